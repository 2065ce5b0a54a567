/*
 * Checks the geometry of the sight fan: how many edges it has, where they point and how its
 * triangles are indexed.
 */
using System.Numerics;
using Breadcrumb.Game.Zombies;

namespace Breadcrumb.Game.Tests.Zombies;

public class VisionFanTests
{
    /// <summary>
    /// The step is angle / precision, and the fan starts at half the angle cut to whole degrees.
    /// For 45 and 60 the step is 0.75, from -22 to 21.5, since 22.25 would pass 22: 59 edges.
    /// </summary>
    [Theory]
    [InlineData(90f, 60, 61, -45f, 45f)]
    [InlineData(45f, 60, 59, -22f, 21.5f)]
    [InlineData(100f, 60, 60, -50f, 48.333f)]
    [InlineData(90f, 0, 3, -45f, 45f)]
    [InlineData(30f, 7, 8, -15f, 15f)]
    [InlineData(1f, 60, 1, 0f, 0f)]
    [InlineData(0.5f, 60, 1, 0f, 0f)]
    public void Edge_count_and_outer_edges(float angle, int precision, int edges, float first, float last)
    {
        Assert.Equal(edges, VisionFan.EdgeCount(angle, precision));
        var buffer = new Vector3[edges];
        Assert.Equal(edges, VisionFan.FillEdges(angle, precision, 7f, buffer));
        Assert.Equal(first, HeadingOf(buffer[0]), 2);
        Assert.Equal(last, HeadingOf(buffer[^1]), 2);
        foreach (Vector3 e in buffer)
        {
            Assert.Equal(7f, e.Length(), 4);
            Assert.Equal(0f, e.Y);
        }
    }

    [Fact]
    public void Negative_angles_lie_on_the_right_and_triangles_wind_from_the_centre()
    {
        Vector3 right = VisionFan.Edge(-45f, 1f);
        Assert.True(right.X > 0.7f && right.Z > 0.7f);
        Assert.Equal(Vector3.UnitZ.Z, VisionFan.Edge(0f, 1f).Z, 5);

        // Vertex 0 is the centre, so three edges give two triangles and one edge gives none.
        var triangles = new int[VisionFan.TriangleIndexCount(3)];
        VisionFan.FillTriangles(3, triangles);
        Assert.Equal([0, 2, 1, 0, 3, 2], triangles);
        Assert.Equal(0, VisionFan.TriangleIndexCount(1));
    }

    [Fact]
    public void A_step_too_small_to_move_a_huge_angle_still_ends_the_fan()
    {
        // The step is 0.2, but floats near 1e8 lie 8 apart, so adding it changes nothing.
        Assert.Equal(1, VisionFan.EdgeCount(2e8f, 1_000_000_000));
    }

    /// <summary>The edge's angle in degrees, negative to the right of forward.</summary>
    private static float HeadingOf(Vector3 edge) => -MathF.Atan2(edge.X, edge.Z) * 57.29578f;
}
