namespace Breadcrumb.Game.Pathfinding;

/// <summary>
/// A grid's cells laid out for its searches: column by column, with a border of empty places
/// round them, so that the eight neighbours of a cell are eight fixed offsets from its place with
/// no bounds to test. Each place holds the record of the costs and parent that the searches leave
/// in its cell, and which the cell's members read and write.
/// </summary>
internal sealed class GridPlaces
{
    /// <summary>The parent of a cell that has none: a place on the border, where no cell is.</summary>
    public const int NoParent = 0;

    /// <summary>Places per column: the rows and a border place at each end.</summary>
    public readonly int Stride;

    /// <summary>Per place: the costs and parent of the cell there (unused on the border).</summary>
    public readonly CellRecord[] Records;

    /// <summary>Per place: the cell there, null on the border.</summary>
    public readonly Node?[] NodeAt;

    public GridPlaces(int columns, int rows)
    {
        Stride = rows + 2;
        Records = new CellRecord[(columns + 2) * Stride];
        NodeAt = new Node?[Records.Length];
    }

    public int Count => Records.Length;

    public int PlaceOf(int column, int row) => ((column + 1) * Stride) + row + 1;
}

/// <summary>What the searches leave in one cell, and one thing a search keeps there while it runs.</summary>
internal struct CellRecord
{
    /// <summary>Cost so far, as <see cref="Node.m_gCost"/>.</summary>
    public int G;

    /// <summary>Estimate to the end, as <see cref="Node.m_hCost"/>.</summary>
    public int H;

    /// <summary>The place of the parent, or <see cref="GridPlaces.NoParent"/>.</summary>
    public int Parent;

    /// <summary>
    /// When the cell joined the open cells, in the search that last opened it: the search's own
    /// bookkeeping, kept beside the rest because it is written where they are. The search also
    /// writes it on the border place <see cref="GridPlaces.NoParent"/> when a cell seen before
    /// comes round again, rather than branch; nothing reads it there.
    /// </summary>
    public int Joined;
}
