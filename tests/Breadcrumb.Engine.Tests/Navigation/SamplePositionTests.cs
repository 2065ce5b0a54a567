using System.Numerics;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Navigation;

namespace Breadcrumb.Engine.Tests.Navigation;

public class SamplePositionTests
{
    private static World Field()
    {
        var w = new World();
        // Ground 20 × 20 at height 0; a pillar in the middle; a road (area 3) along z = 6.
        w.Navigation.Bake(
            [
                NavBakeShape.Box(new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f)),
                NavBakeShape.Box(new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f)),
            ],
            [new NavAreaBox(NavBakeShape.Box(new Vector3(0f, 0f, 6f), new Vector3(20f, 1f, 2f)), 3)]);
        return w;
    }

    public static TheoryData<Vector3, float, int, bool, Vector3> Cases => new()
    {
        // On open ground: the point below.
        { new Vector3(3f, 1f, -4f), 2f, ~0, true, new Vector3(3f, 0f, -4f) },
        // Too high above the ground for the radius.
        { new Vector3(3f, 2.5f, -4f), 2f, ~0, false, default },
        // Inside the pillar: the nearest edge of the area around it (its side plus the agent radius).
        { new Vector3(0.2f, 0f, 0f), 3f, ~0, true, new Vector3(1.25f, 0f, 0f) },
        { new Vector3(0.2f, 0f, 0f), 0.5f, ~0, false, default },
        // Only the road: from z = 2 the nearest road cell edge is at z = 5.
        { new Vector3(4f, 0f, 2f), 4f, 1 << 3, true, new Vector3(4f, 0f, 5f) },
        { new Vector3(4f, 0f, 2f), 2.5f, 1 << 3, false, default },
        // The road is not in the walkable area's own bit.
        { new Vector3(4f, 0f, 6f), 0.5f, 1, false, default },
        // Outside the grid altogether.
        { new Vector3(40f, 0f, 0f), 5f, ~0, false, default },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Finds_the_nearest_walkable_point_of_the_mask_within_the_radius(Vector3 position, float radius, int mask, bool found, Vector3 expected)
    {
        World w = Field();
        Assert.Equal(found, w.Navigation.SamplePosition(position, radius, mask, out Vector3 hit));
        if (found)
        {
            Assert.True(Vector3.Distance(expected, hit) < 0.2f, $"expected near {expected}, got {hit}");
            Assert.True(Vector3.Distance(position, hit) <= radius);
        }
    }

    [Fact]
    public void The_point_found_lies_on_a_walkable_cell_of_the_mask_even_beside_a_cell_edge()
    {
        World w = Field();
        NavGrid g = w.Navigation.Grid!;
        for (int i = 0; i < 400; i++)
        {
            // Points inside the pillar and across the road's edges: the nearest point sits on a cell edge.
            var p = new Vector3(w.Random.Range(-2f, 2f), 0f, w.Random.Range(-2f, 8f));
            int mask = i % 2 == 0 ? ~0 : 1 << 3;
            if (w.Navigation.SamplePosition(p, 5f, mask, out Vector3 hit))
            {
                int cell = g.CellAt(hit.X, hit.Z);
                Assert.True(cell >= 0 && g.IsWalkable(cell, mask), $"{p} gave {hit}, off the area");
            }
        }
    }

    [Theory]
    [InlineData(-5f, 0f, 0f)]   // from the ground: the nearest ground point, at the box's foot
    [InlineData(0f, 1.5f, 1.5f)] // from the box top: the top itself
    public void A_reachable_point_is_looked_for_only_in_the_walker_s_own_region(float fromX, float fromY, float expectedY)
    {
        var w = new World();
        // Ground 20 × 20 and a box 4 × 1.5 × 4 on it: its top has room above and is walkable, but
        // a step of 1.5 leads up to it, so it is a region of its own.
        w.Navigation.Bake(
        [
            NavBakeShape.Box(new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f)),
            NavBakeShape.Box(new Vector3(0f, 0.75f, 0f), new Vector3(4f, 1.5f, 4f)),
        ]);
        var onTop = new Vector3(0.5f, 1.5f, 0.5f);
        Assert.True(w.Navigation.SamplePosition(onTop, 0.5f, ~0, out _), "the box top is walkable");

        Assert.True(w.Navigation.SampleReachablePosition(new Vector3(fromX, fromY, 0f), onTop, 5f, ~0, out Vector3 hit));

        Assert.Equal(expectedY, hit.Y, 3);
        NavGrid g = w.Navigation.Grid!;
        int fromCell = g.CellAt(fromX, 0f);
        Assert.Equal(g.RegionOf(fromCell), g.RegionOf(g.CellAt(hit.X, hit.Z)));
    }

    [Fact]
    public void A_walker_off_the_area_has_no_reachable_point()
    {
        World w = Field();
        Assert.False(w.Navigation.SampleReachablePosition(new Vector3(40f, 0f, 0f), Vector3.Zero, 10f, ~0, out _));
        Assert.False(new World().Navigation.SampleReachablePosition(Vector3.Zero, Vector3.Zero, 10f, ~0, out _));
    }

    [Fact]
    public void Nothing_is_found_before_a_bake_or_on_an_empty_scene()
    {
        var w = new World();
        Assert.False(w.Navigation.SamplePosition(Vector3.Zero, 100f, ~0, out _));
        w.Navigation.Bake([]);
        Assert.True(w.Navigation.IsBaked);
        Assert.False(w.Navigation.SamplePosition(Vector3.Zero, 100f, ~0, out _));
    }
}
