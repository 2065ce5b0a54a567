using System.Numerics;
using Breadcrumb.Game.Pathfinding;

namespace Breadcrumb.Game.Tests.Pathfinding;

/// <summary>
/// A cell for the plain search: the same members as the game's cell, all plain fields, so that
/// the yardstick runs on the simplest objects rather than on the game's layout.
/// </summary>
internal sealed class PlainCell(bool canWalk, Vector3 position, int gridX, int gridY)
{
    public bool m_CanWalk = canWalk;
    public Vector3 m_WorldPos = position;
    public int m_GridX = gridX;
    public int m_GridY = gridY;
    public int m_gCost;
    public int m_hCost;
    public PlainCell? m_Parent;

    public int FCost => m_gCost + m_hCost;

    public override string ToString() => $"[{m_GridX}, {m_GridY}]";
}

/// <summary>A twin of a game grid in plain cells: the same walkability, cell by cell.</summary>
internal sealed class PlainGrid
{
    public PlainGrid(GridBase grid)
    {
        m_GridCountX = grid.m_GridCountX;
        m_GridCountY = grid.m_GridCountY;
        m_Grid = new PlainCell[m_GridCountX, m_GridCountY];
        for (int x = 0; x < m_GridCountX; x++)
        {
            for (int y = 0; y < m_GridCountY; y++)
            {
                Node n = grid.m_Grid[x, y];
                m_Grid[x, y] = new PlainCell(n.m_CanWalk, n.m_WorldPos, x, y);
            }
        }
    }

    public PlainCell[,] m_Grid { get; }

    public int m_GridCountX { get; }

    public int m_GridCountY { get; }

    /// <summary>A new list of the cell's neighbours, blocked ones included, in the game grid's order and with its bounds.</summary>
    public List<PlainCell> GetNeighor(PlainCell node)
    {
        var list = new List<PlainCell>(8);
        for (int dx = -1; dx <= 1; dx++)
        {
            for (int dy = -1; dy <= 1; dy++)
            {
                if (dx == 0 && dy == 0)
                {
                    continue;
                }
                int x = node.m_GridX + dx;
                int y = node.m_GridY + dy;
                if (x >= 1 && y >= 1 && x < m_GridCountX && y < m_GridCountY)
                {
                    list.Add(m_Grid[x, y]);
                }
            }
        }
        return list;
    }
}
