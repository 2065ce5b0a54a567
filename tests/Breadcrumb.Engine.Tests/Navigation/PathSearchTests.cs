using System.Numerics;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Navigation;

namespace Breadcrumb.Engine.Tests.Navigation;

public class PathSearchTests
{
    private static readonly NavBakeShape Ground = NavBakeShape.Box(new Vector3(0f, -0.5f, 0f), new Vector3(30f, 1f, 30f));

    private static NavBakeShape Wall(float x0, float z0, float x1, float z1) =>
        NavBakeShape.Box(new Vector3((x0 + x1) / 2f, 1f, (z0 + z1) / 2f), new Vector3(MathF.Abs(x1 - x0), 2f, MathF.Abs(z1 - z0)));

    /// <summary>Grids by name; each has a ground 30 × 30 at height 0 and walls 0.5 thick, 2 high.</summary>
    private static NavBakeShape[] Layout(string name) => name switch
    {
        "open field" => [Ground],
        // A wall across x = 0 with a gap between z = 3 and z = 5.
        "wall with a gap" => [Ground, Wall(-0.25f, -15f, 0.25f, 3f), Wall(-0.25f, 5f, 0.25f, 15f)],
        // A cup open toward -z: sides at x = ±3, back at z = 3.
        "U-shaped obstacle" => [Ground, Wall(-3.25f, -3f, -2.75f, 3.25f), Wall(2.75f, -3f, 3.25f, 3.25f), Wall(-3.25f, 2.75f, 3.25f, 3.25f)],
        // A closed room around (8, 8).
        "unreachable goal" => [Ground, Wall(5f, 5f, 11f, 5.5f), Wall(5f, 10.5f, 11f, 11f), Wall(5f, 5f, 5.5f, 11f), Wall(10.5f, 5f, 11f, 11f)],
        "start = goal" => [Ground],
        // A pillar 2 × 2 around the start.
        "start inside a blocked cell" => [Ground, Wall(-1f, -1f, 1f, 1f)],
        _ => throw new ArgumentException(name),
    };

    private static World Baked(string layout)
    {
        var w = new World();
        w.Navigation.Bake(Layout(layout));
        return w;
    }

    private static float Length(List<Vector3> corners)
    {
        float d = 0f;
        for (int i = 1; i < corners.Count; i++)
        {
            d += Vector3.Distance(corners[i - 1], corners[i]);
        }
        return d;
    }

    // Expected lengths: straight lines, or the way around the obstacle's corners grown by the agent
    // radius (0.4), within a tolerance of about two cells for the grid's coarseness.
    [Theory]
    [InlineData("open field", -8f, 0f, 8f, 0f, true, 16f)]
    [InlineData("wall with a gap", -5f, 0f, 5f, 0f, true, 12.35f)]
    [InlineData("U-shaped obstacle", 0f, -2f, 0f, 6f, true, 15.4f)]
    [InlineData("unreachable goal", 0f, 0f, 8f, 8f, false, 0f)]
    [InlineData("start = goal", 2f, 2f, 2f, 2f, true, 0f)]
    [InlineData("start inside a blocked cell", 0f, 0f, 6f, 0f, true, 4.6f)]
    public void Paths_have_the_expected_length_and_stay_on_the_walkable_area(string layout, float x0, float z0, float x1, float z1, bool found, float length)
    {
        World w = Baked(layout);
        var corners = new List<Vector3>();
        bool ok = w.Navigation.FindPath(new Vector3(x0, 0f, z0), new Vector3(x1, 0f, z1), ~0, corners);

        Assert.Equal(found, ok);
        if (!found)
        {
            Assert.Empty(corners);
            return;
        }
        Assert.InRange(Length(corners), length - 0.5f, length + 0.5f);
        Assert.True(w.Navigation.IsWalkablePath(corners, ~0));
        Assert.All(corners, c => Assert.Equal(0f, c.Y, 3));
    }

    [Fact]
    public void Smoothing_keeps_only_the_corners_that_turn()
    {
        World w = Baked("open field");
        var corners = new List<Vector3>();
        Assert.True(w.Navigation.FindPath(new Vector3(-10f, 0f, -3f), new Vector3(9f, 0f, 7f), ~0, corners));
        Assert.Equal(2, corners.Count);

        w = Baked("wall with a gap");
        Assert.True(w.Navigation.FindPath(new Vector3(-5f, 0f, 0f), new Vector3(5f, 0f, 0f), ~0, corners));
        Assert.InRange(corners.Count, 3, 4);
        Assert.All(corners.Skip(1).SkipLast(1), c => Assert.InRange(c.Z, 3f, 5f));
    }

    [Fact]
    public void An_area_mask_keeps_paths_off_other_areas()
    {
        // A band of area 3 across the field: with a mask without it the band is a wall with no gap.
        var w = new World();
        w.Navigation.Bake([Ground], [new NavAreaBox(NavBakeShape.Box(new Vector3(0f, 0f, 0f), new Vector3(2f, 1f, 30f)), 3)]);
        var corners = new List<Vector3>();
        Assert.True(w.Navigation.FindPath(new Vector3(-5f, 0f, 0f), new Vector3(5f, 0f, 0f), ~0, corners));
        Assert.False(w.Navigation.FindPath(new Vector3(-5f, 0f, 0f), new Vector3(5f, 0f, 0f), 1, corners));
    }

    [Fact]
    public void Steps_up_a_low_box_and_not_onto_a_tall_one()
    {
        var w = new World();
        // A platform 0.3 high (walkable step) and a block 1 high (a wall) side by side.
        w.Navigation.Bake([Ground, NavBakeShape.Box(new Vector3(0f, 0.15f, -5f), new Vector3(4f, 0.3f, 4f)), NavBakeShape.Box(new Vector3(0f, 0.5f, 5f), new Vector3(4f, 1f, 4f))]);
        Assert.True(w.Navigation.SamplePosition(new Vector3(0f, 0f, -5f), 1f, ~0, out Vector3 onStep));
        Assert.Equal(0.3f, onStep.Y, 3);
        var corners = new List<Vector3>();
        Assert.True(w.Navigation.FindPath(new Vector3(-6f, 0f, -5f), new Vector3(0f, 0.3f, -5f), ~0, corners));
        Assert.False(w.Navigation.FindPath(new Vector3(-6f, 0f, 5f), new Vector3(0f, 1f, 5f), ~0, corners));
    }
}

public class JumpPointSearchTests
{
    /// <summary>Random boxes on a field: the jump point search must find paths exactly as short as the plain search.</summary>
    [Theory]
    [InlineData(1UL, 40)]
    [InlineData(2UL, 60)]
    [InlineData(3UL, 90)]
    public void Finds_the_same_shortest_paths_as_the_plain_search(ulong seed, int boxes)
    {
        var w = new World(new WorldOptions { Seed = seed });
        // 40 × 40 units with cells of 0.25: 160 cells a side, so rows span several 64-bit words.
        var solids = new List<NavBakeShape> { NavBakeShape.Box(new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f)) };
        for (int i = 0; i < boxes; i++)
        {
            var at = new Vector3(w.Random.Range(-19f, 19f), 1f, w.Random.Range(-19f, 19f));
            solids.Add(NavBakeShape.Box(at, new Vector3(w.Random.Range(0.3f, 4f), 2f, w.Random.Range(0.3f, 4f)), Quaternion.CreateFromAxisAngle(Vector3.UnitY, w.Random.Range(0f, 3f))));
        }
        w.Navigation.Bake(solids);
        NavGrid g = w.Navigation.Grid!;
        Assert.True(g.UniformLinks);
        var jump = new PathSearch();
        var plain = new PathSearch { UseJumpPoints = false };
        var a = new List<Vector3>();
        var b = new List<Vector3>();
        int compared = 0;
        for (int i = 0; i < 200; i++)
        {
            var from = new Vector3(w.Random.Range(-19f, 19f), 0f, w.Random.Range(-19f, 19f));
            var to = new Vector3(w.Random.Range(-19f, 19f), 0f, w.Random.Range(-19f, 19f));
            PathResult rj = jump.Find(g, from, to, ~0, false, a);
            PathResult rp = plain.Find(g, from, to, ~0, false, b);
            Assert.Equal(rp, rj);
            if (rj != PathResult.Complete || jump.LastExpanded == 0)
            {
                continue;
            }
            compared++;
            Assert.Equal(plain.LastCost, jump.LastCost, plain.LastCost * 0.002f);
            Assert.True(w.Navigation.IsWalkablePath(a, ~0));
        }
        Assert.True(compared > 20, $"only {compared} pairs needed a search");
    }
}
