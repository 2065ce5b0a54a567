using System.Numerics;

namespace Breadcrumb.Game.Pathfinding;

/// <summary>
/// One square cell of the walkability grid. The grid makes the cells once; every search writes
/// the cell's costs and parent, and all runners share them, so a cell's costs and parent are those
/// of the last search that reached it. Those three live in the grid's record of the cell rather
/// than in the cell object: the search writes thousands of them in a row, and side by side in
/// one array they cost it far less than scattered over as many objects.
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

    private readonly GridPlaces places;

    internal Node(bool canWalk, Vector3 position, int gridX, int gridY, GridPlaces places)
    {
        m_CanWalk = canWalk;
        m_WorldPos = position;
        m_GridX = gridX;
        m_GridY = gridY;
        this.places = places;
        Place = places.PlaceOf(gridX, gridY);
        places.NodeAt[Place] = this;
    }

    /// <summary>Cost of the best known way from the search's start, in tenths of a cell edge.</summary>
    public int m_gCost
    {
        get => places.Records[Place].G;
        set => places.Records[Place].G = value;
    }

    /// <summary>Estimated cost from here to the search's end.</summary>
    public int m_hCost
    {
        get => places.Records[Place].H;
        set => places.Records[Place].H = value;
    }

    /// <summary>The cell this one is reached from on the best known way; a cell of the same grid.</summary>
    public Node? m_Parent
    {
        get => places.NodeAt[places.Records[Place].Parent];
        set
        {
            if (value is not null && value.places != places)
            {
                throw new ArgumentException($"cell {this} cannot take cell {value} of another grid as its parent", nameof(value));
            }
            places.Records[Place].Parent = value?.Place ?? GridPlaces.NoParent;
        }
    }

    public int FCost => m_gCost + m_hCost;

    /// <summary>The cell's place in its grid's search layout (<see cref="GridPlaces"/>).</summary>
    internal int Place { get; }

    public override string ToString() => $"[{m_GridX}, {m_GridY}]";
}
