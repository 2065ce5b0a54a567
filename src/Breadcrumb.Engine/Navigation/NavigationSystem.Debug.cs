/*
 * Scans the baked grid row by row into flat tinted boxes and hands them to the debug drawer. The
 * boxes are built on first read and kept in debugRuns, so code that changes the grid must set that
 * field to null for the drawing to follow.
 */
using System.Numerics;
using Breadcrumb.Engine.Mathematics;

namespace Breadcrumb.Engine.Navigation;

/// <summary>Debug drawing of the baked area: one flat box per run of equal cells along a row, tinted by area.</summary>
public sealed partial class NavigationSystem
{
    private List<(Vector3 Center, Vector3 Size, Color Color)>? debugRuns;

    private static readonly Color[] AreaTints =
    [
        new(0.2f, 0.6f, 1f, 0.35f),
        new(1f, 0.2f, 0.2f, 0.35f),
        new(1f, 0.8f, 0.2f, 0.35f),
        new(0.3f, 1f, 0.4f, 0.35f),
        new(0.8f, 0.4f, 1f, 0.35f),
        new(1f, 0.5f, 0.1f, 0.35f),
    ];

    /// <summary>The flat boxes that show the walkable cells (computed once per bake).</summary>
    public IReadOnlyList<(Vector3 Center, Vector3 Size, Color Color)> DebugAreaBoxes => debugRuns ??= BuildRuns();

    private void DrawArea()
    {
        foreach ((Vector3 center, Vector3 size, Color color) in DebugAreaBoxes)
        {
            world.Debug.DrawBox(center, size, color);
        }
    }

    private List<(Vector3, Vector3, Color)> BuildRuns()
    {
        var runs = new List<(Vector3, Vector3, Color)>();
        // Without a grid the empty list is cached as well, and stays until debugRuns is cleared.
        if (grid is null)
        {
            return runs;
        }
        NavGrid g = grid;
        float cs = g.CellSize;
        for (int z = 0; z < g.Depth; z++)
        {
            int x = 0;
            while (x < g.Width)
            {
                int c = x + (z * g.Width);
                uint area = g.Areas[c];
                if (area == 0)
                {
                    x++;
                    continue;
                }
                float h = g.Heights[c];
                int end = x + 1;
                // Heights are compared with the run's first cell, not the previous one, so a
                // gentle slope cannot drift: at 0.0004 per cell, the fourth cell (0.0012) starts a
                // new run.
                while (end < g.Width && g.Areas[end + (z * g.Width)] == area && MathF.Abs(g.Heights[end + (z * g.Width)] - h) < 1e-3f)
                {
                    end++;
                }
                // The lowest set bit picks the tint, wrapping past the table: bit 7 takes entry 1.
                int bit = System.Numerics.BitOperations.TrailingZeroCount(area);
                // As end is exclusive, cells 2 to 4 give (2 + 5) / 2 = 3.5 cells from the origin.
                var center = new Vector3(g.OriginX + ((x + end) * 0.5f * cs), h + 0.02f, g.OriginZ + ((z + 0.5f) * cs));
                runs.Add((center, new Vector3((end - x) * cs, 0.02f, cs * 0.9f), AreaTints[bit % AreaTints.Length]));
                x = end;
            }
        }
        return runs;
    }
}
