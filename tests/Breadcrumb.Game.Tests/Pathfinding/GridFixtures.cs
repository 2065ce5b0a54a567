using System.Numerics;
using Breadcrumb.Engine.Core;
using Breadcrumb.Game.Pathfinding;

namespace Breadcrumb.Game.Tests.Pathfinding;

/// <summary>Grids of cells a unit wide centred on the origin, built without a world: walkability comes from a map.</summary>
internal static class GridFixtures
{
    /// <summary>A grid of <paramref name="columns"/> × <paramref name="rows"/> cells, blocked where <paramref name="blocked"/> says.</summary>
    public static GridBase Build(int columns, int rows, Func<int, int, bool>? blocked = null)
    {
        var grid = new GridBase { m_GridSize = new Vector2(columns, rows), m_NodeRadius = 0.5f };
        grid.Size();
        grid.CreateGrid(Vector3.Zero, centre =>
        {
            int x = (int)MathF.Round(centre.X + (columns * 0.5f) - 0.5f);
            int y = (int)MathF.Round(centre.Z + (rows * 0.5f) - 0.5f);
            return blocked?.Invoke(x, y) ?? false;
        });
        return grid;
    }

    /// <summary>
    /// Scattered obstacles: single blocked cells at <paramref name="density"/> and a few walls of
    /// random length, so that searches must go round things, and some cells are walled in.
    /// </summary>
    public static bool[,] Scattered(int columns, int rows, float density, ulong seed)
    {
        var random = new WorldRandom(seed);
        var map = new bool[columns, rows];
        for (int x = 0; x < columns; x++)
        {
            for (int y = 0; y < rows; y++)
            {
                map[x, y] = random.Value < density;
            }
        }
        int walls = Math.Max(1, columns * rows / 200);
        for (int w = 0; w < walls; w++)
        {
            int x = random.Range(0, columns);
            int y = random.Range(0, rows);
            int length = random.Range(2, Math.Max(3, columns / 4));
            bool across = random.Value < 0.5f;
            for (int i = 0; i < length; i++)
            {
                int cx = across ? x + i : x;
                int cy = across ? y : y + i;
                if (cx < columns && cy < rows)
                {
                    map[cx, cy] = true;
                }
            }
        }
        return map;
    }

    public static GridBase Build(bool[,] blocked) =>
        Build(blocked.GetLength(0), blocked.GetLength(1), (x, y) => blocked[x, y]);
}
