using System.Numerics;

namespace Breadcrumb.Game.Pathfinding;

/// <summary>
/// One square cell of the walkability grid. The grid makes the cells once; every search writes
/// the last three fields, and all runners share them, so a cell's costs and parent are those of
/// the last search that reached it.
/// </summary>
public sealed class Node
{
    public bool m_CanWalk;

    /// <summary>The cell's centre, at the grid object's height.</summary>
    public Vector3 m_WorldPos;

    /// <summary>Column, along world x.</summary>
    public int m_GridX;

    /// <summary>Row, along world z.</summary>
    public int m_GridY;

    /// <summary>Cost of the best known way from the search's start, in tenths of a cell edge.</summary>
    public int m_gCost;

    /// <summary>Estimated cost from here to the search's end.</summary>
    public int m_hCost;

    /// <summary>The cell this one is reached from on the best known way.</summary>
    public Node? m_Parent;

    public Node(bool canWalk, Vector3 position, int gridX, int gridY)
    {
        m_CanWalk = canWalk;
        m_WorldPos = position;
        m_GridX = gridX;
        m_GridY = gridY;
    }

    public int FCost => m_gCost + m_hCost;

    /// <summary>The cell's place in its grid's flat arrays (column × rows + row), set by the grid.</summary>
    internal int Index { get; init; }

    public override string ToString() => $"[{m_GridX}, {m_GridY}]";
}
