using System.Numerics;
using Breadcrumb.Desktop.Drawing;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Rendering;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Desktop.Tests.Rendering;

/// <summary>
/// A blob shadow finds the static top under it through a hint it keeps from frame to frame, which
/// also remembers the answer for the heights it holds for: a thing climbing, falling and crossing
/// cells must get from the kept hint what a fresh look-up gives.
/// </summary>
public sealed class GroundHeightsTests
{
    [Fact]
    public void A_kept_hint_gives_what_a_fresh_look_up_gives_as_a_thing_moves_up_down_and_across()
    {
        var world = new World();
        // A floor, a crate on it and a shelf above, all over the cells around x = 0.5, z = 0.5.
        foreach ((float y, float height) in new[] { (-0.5f, 1f), (0.5f, 1f), (2.5f, 0.2f) })
        {
            SceneObject o = world.CreateObject("Piece");
            o.IsStatic = true;
            o.Position = new Vector3(0.5f, y, 0.5f);
            o.LocalScale = new Vector3(3f, height, 3f);
            o.AddComponent<MeshRenderer>();
        }
        var ground = new GroundHeights();
        ground.Rebuild(world.Rendering.MeshRenderers);
        var kept = default(GroundHeights.CellHint);
        (float X, float Y)[] path =
        [
            (0.5f, 3f), (0.5f, 2.55f), (0.5f, 2.6f), (0.5f, 1.5f), (0.5f, 0.96f), (0.5f, 0.94f), (0.5f, 1.04f),
            (0.5f, -1f), (0.5f, 5f), (1.5f, 5f), (1.5f, 0.5f), (2.5f, 0.5f), (9.5f, 0.5f), (0.5f, float.NaN), (0.5f, 2f),
        ];
        var seen = new List<float?>();
        foreach ((float x, float y) in path)
        {
            var at = new Vector3(x, y, 0.5f);
            var fresh = default(GroundHeights.CellHint);
            float? expected = ground.Below(at, ref fresh);
            Assert.Equal(expected, ground.Below(at, ref kept));
            seen.Add(expected);
        }
        Assert.Equal([2.6f, 2.6f, 2.6f, 1f, 1f, 0f, 1f, null, 2.6f, 2.6f, 0f, 0f, null, null, 1f], seen);
    }
}
