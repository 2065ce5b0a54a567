using System.Diagnostics;
using System.Numerics;

namespace Breadcrumb.Game.Pathfinding;

/// <summary>
/// The A* search over a grid's cells. It takes the cell with the lowest total cost next; among
/// equal totals the one with the lowest estimate; among full ties the one that joined the open
/// cells first. Like any search on the grid it writes its results into the shared cells as it
/// goes: every cell it reaches gets its cost so far, its estimate and its parent. Nothing is reset
/// first: the start keeps the cost left from an earlier search, which shifts every cost of this
/// one by the same amount and so changes no choice.
///
/// <para>The open cells are kept by total in a ring of levels, not in a heap. The estimate never
/// drops by more than a step costs, so a step raises the total by 0 to twice the step's cost, 28
/// at most: the totals taken never fall, and every open cell lies within 28 of the level being
/// taken. Each level is an array. When the search gets to the next level it drops the entries of
/// cells already closed, sorts the rest once, by estimate and then by order of joining, and takes
/// them from the end. A cell reached at the level being taken has a lower estimate than the cell
/// it is reached from (same total, more cost so far), so it goes in at the very end of that level
/// with a step or two of insertion. A cell whose cost drops goes in again under its new, lower
/// total; its old entry is the one dropped.</para>
///
/// <para>The search's own state is one cost per place in a flat array with a border of blocked
/// places round the cells, so that the eight neighbours of a cell are eight fixed offsets with no
/// bounds to test. A place holds the cost so far of an open cell, <see cref="Unseen"/> for a cell
/// the search has not reached, and <see cref="Shut"/> for a closed or blocked one, the grid's
/// first column and row and the border included: one comparison of the new cost with the place
/// decides whether a neighbour is opened or improved, or left alone. The search puts the places it
/// opened back to <see cref="Unseen"/> when it ends. The levels keep their room, so a search
/// allocates nothing once they have grown. One workspace serves all the runners of a grid: a
/// search runs to its end inside the call that starts it, so two never overlap. The grid is built
/// once, so which cells are walkable is read once, when the workspace is made.</para>
/// </summary>
internal sealed class GridSearch
{
    /// <summary>A place no search has reached: any cost opens it.</summary>
    private const int Unseen = int.MaxValue;

    /// <summary>A closed or blocked place: no cost opens it.</summary>
    private const int Shut = int.MinValue;

    /// <summary>Levels in the ring: more than the 29 totals (0 to 28 above the current) that can be open at once.</summary>
    private const int LevelCount = 32;

    private const int FirstCapacity = 64;

    /// <summary>One bit per neighbour, in the order below, set for a straight step.</summary>
    private const int StraightSteps = 0b0101_1010;

    private static readonly int[] ColumnStep = [-1, -1, -1, 0, 0, 1, 1, 1];

    private static readonly int[] RowStep = [-1, 0, 1, -1, 1, -1, 0, 1];

    /// <summary>The place of each neighbour relative to the cell's own, in the grid's fixed order.</summary>
    private readonly int[] offsets = new int[8];

    /// <summary>Places per column of the bordered layout: the rows and a border place at each end.</summary>
    private readonly int stride;

    /// <summary>Per place: the cell there (null on the border).</summary>
    private readonly Node?[] nodeAt;

    /// <summary>Per place, during a search: the cost so far above the start's, or <see cref="Unseen"/> or <see cref="Shut"/>.</summary>
    private readonly int[] cost;

    /// <summary>Per place: when it joined the open cells, in the search that last opened it.</summary>
    private readonly int[] joined;

    /// <summary>Per place in the order of joining the open cells: which place.</summary>
    private readonly int[] placeAt;

    private readonly ulong[][] levels = new ulong[LevelCount][];
    private readonly int[] levelSize = new int[LevelCount];

    public GridSearch(GridBase grid)
    {
        int columns = grid.m_GridCountX;
        int rows = grid.m_GridCountY;
        stride = rows + 2;
        int count = (columns + 2) * stride;
        nodeAt = new Node?[count];
        cost = new int[count];
        joined = new int[count];
        placeAt = new int[(columns * rows) + 1];
        Array.Fill(cost, Shut);
        for (int x = 0; x < columns; x++)
        {
            for (int y = 0; y < rows; y++)
            {
                Node cell = grid.m_Grid[x, y];
                int at = PlaceOf(cell);
                nodeAt[at] = cell;
                // The first column and row are never entered; a search may only start there.
                if (cell.m_CanWalk && x >= 1 && y >= 1)
                {
                    cost[at] = Unseen;
                }
            }
        }
        for (int k = 0; k < 8; k++)
        {
            offsets[k] = (ColumnStep[k] * stride) + RowStep[k];
        }
        for (int l = 0; l < LevelCount; l++)
        {
            levels[l] = new ulong[FirstCapacity];
        }
    }

    /// <summary>Cells expanded by the last search.</summary>
    public int LastExpanded { get; private set; }

    /// <summary>
    /// Searches from <paramref name="start"/> to <paramref name="end"/>; true when the end was
    /// reached, its parents then leading back to the start. The start is expanded even when it is
    /// blocked or on the grid's first column or row; no other such cell is ever entered.
    /// </summary>
    public bool Run(Node start, Node end)
    {
        int[] costs = cost;
        int[] order = placeAt;
        int endX = end.m_GridX;
        int endY = end.m_GridY;
        int endColumn = endX + 1; // the end's column and row in the bordered layout
        int endRow = endY + 1;
        int endPlace = PlaceOf(end);
        int expanded = 0;
        bool reached = false;

        // Costs are kept above the start's cost so far, which is whatever an earlier search left
        // there; the start's own total is then just its estimate.
        int startPlace = PlaceOf(start);
        int baseCost = start.m_gCost;
        int startWas = costs[startPlace];
        costs[startPlace] = 0;
        joined[startPlace] = 0;
        order[0] = startPlace;
        int opened = 1;
        int total = GridCost.Estimate(start.m_GridX - endX, start.m_GridY - endY);
        int current = total & (LevelCount - 1);
        levels[current][0] = Rank(total, 0);
        levelSize[current] = 1;
        uint waiting = 0; // the levels above the current one that hold entries, one bit each

        while (true)
        {
            if (levelSize[current] == 0)
            {
                if (waiting == 0)
                {
                    break; // no open cell left: the end cannot be reached
                }
                // The next level up that holds entries; the ring spans more than any open total.
                total += 1 + BitOperations.TrailingZeroCount(BitOperations.RotateRight(waiting, (total + 1) & (LevelCount - 1)));
                current = total & (LevelCount - 1);
                waiting &= ~(1u << current);
                TakeUp(current);
                continue;
            }
            int c = order[OrderOf(levels[current][--levelSize[current]])];
            int bestCost = costs[c];
            if (bestCost == Shut)
            {
                continue; // an entry left behind when the cell's cost dropped
            }
            costs[c] = Shut;
            expanded++;
            if (c == endPlace)
            {
                reached = true;
                break;
            }
            Node bestNode = nodeAt[c]!;
            // The cell's offset from the end, from its place rather than from the cell itself,
            // whose memory is further away.
            int column = c / stride;
            int dx = column - endColumn;
            int dy = c - (column * stride) - endRow;
            // Neighbours in the grid's fixed order: column offset outer, row offset inner.
            ReadOnlySpan<int> offset = offsets;
            for (int k = 0; k < 8; k++)
            {
                int n = c + offset[k];
                int was = costs[n];
                int g = bestCost + (((StraightSteps >> k) & 1) != 0 ? GridCost.Straight : GridCost.Diagonal);
                if (g >= was)
                {
                    continue; // closed, blocked, or already open at no more cost
                }
                costs[n] = g;
                int joinedOrder;
                if (was == Unseen)
                {
                    joinedOrder = opened;
                    joined[n] = opened;
                    order[opened++] = n;
                }
                else
                {
                    joinedOrder = joined[n];
                }
                int estimate = GridCost.Estimate(dx + ColumnStep[k], dy + RowStep[k]);
                Node cell = nodeAt[n]!;
                cell.m_gCost = baseCost + g;
                cell.m_hCost = estimate;
                cell.m_Parent = bestNode;
                int at = g + estimate;
                ulong rank = Rank(estimate, joinedOrder);
                if (at == total)
                {
                    InsertAtTop(current, rank);
                }
                else
                {
                    Debug.Assert(at > total && at - total < LevelCount, "a step raises the total by 0 to 28");
                    int l = at & (LevelCount - 1);
                    Append(l, rank);
                    waiting |= 1u << l;
                }
            }
        }

        // Every place the search opened goes back to unseen, and the start to what it was.
        for (int k = 0; k < opened; k++)
        {
            costs[order[k]] = Unseen;
        }
        costs[startPlace] = startWas;
        Array.Clear(levelSize);
        LastExpanded = expanded;
        return reached;
    }

    private int PlaceOf(Node cell) => ((cell.m_GridX + 1) * stride) + cell.m_GridY + 1;

    /// <summary>
    /// An entry of a level: higher for a lower estimate, then for an earlier joining, so that a
    /// level sorted upwards has its best cell last. The low half is the joining order, inverted.
    /// </summary>
    private static ulong Rank(int estimate, int joinedOrder) =>
        ((ulong)~(uint)estimate << 32) | ~(uint)joinedOrder;

    private static int OrderOf(ulong rank) => (int)~(uint)rank;

    /// <summary>Readies level <paramref name="l"/> to be taken: drops the entries of closed cells and sorts the rest.</summary>
    private void TakeUp(int l)
    {
        ulong[] level = levels[l];
        int[] costs = cost;
        int[] order = placeAt;
        int kept = 0;
        for (int i = 0; i < levelSize[l]; i++)
        {
            ulong rank = level[i];
            if (costs[order[OrderOf(rank)]] != Shut)
            {
                level[kept++] = rank;
            }
        }
        levelSize[l] = kept;
        level.AsSpan(0, kept).Sort();
    }

    private void Append(int l, ulong rank)
    {
        int size = levelSize[l];
        if (size == levels[l].Length)
        {
            Array.Resize(ref levels[l], size * 2);
        }
        levels[l][size] = rank;
        levelSize[l] = size + 1;
    }

    /// <summary>Puts an entry into the level being taken, keeping it sorted; it nearly always goes last.</summary>
    private void InsertAtTop(int l, ulong rank)
    {
        Append(l, rank);
        ulong[] level = levels[l];
        int at = levelSize[l] - 1;
        while (at > 0 && level[at - 1] > rank)
        {
            level[at] = level[at - 1];
            at--;
        }
        level[at] = rank;
    }
}
