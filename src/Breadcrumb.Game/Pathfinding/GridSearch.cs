namespace Breadcrumb.Game.Pathfinding;

/// <summary>
/// The A* search over a grid's cells. It takes the cell with the lowest total cost next; among
/// equal totals the one with the lowest estimate; among full ties the one that joined the open
/// cells first. Open cells sit in a binary heap of single 64-bit keys that sort in exactly that
/// order; a cell whose cost drops is pushed again under its new key, and its old entry is passed
/// over when it comes up, since by then the cell is closed. Membership of the open and closed
/// sets is a search stamp per cell, so nothing is cleared between searches, and the heap keeps its
/// room, so a search allocates nothing once the heap has grown. The search works in one small
/// record per cell, apart from the cells themselves, and writes its results into the cells it
/// reached once it ends: the same values, since a cell's cost and parent only change while it is
/// open and every cell ever opened is written.
///
/// Like any search on the grid it writes its results into the shared cells: every cell it reaches
/// gets its cost so far, its estimate and its parent. Nothing is reset first: the start keeps the
/// cost left from an earlier search, which shifts every cost of this one by the same amount and so
/// changes no choice. One workspace serves all the runners of a grid: a search runs to its end
/// inside the call that starts it, so two never overlap. The grid is built once, so which cells are
/// walkable is read once, when the workspace is made.
/// </summary>
internal sealed class GridSearch
{
    /// <summary>The longest side a grid may have: every estimate then fits the key's 16 bits.</summary>
    internal const int MaxSide = 4096;

    private const int Blocked = -1;
    private const int OrderBits = 24;
    private const int EstimateBits = 16;
    private const ulong OrderMask = (1UL << OrderBits) - 1;

    private readonly Node[] cells;
    private readonly int rows;
    private readonly int columns;
    private readonly CellState[] state;

    // Per place in the order of joining the open cells: which cell.
    private readonly int[] cellAt;

    // Per cell: the index of the cell it is reached from, in the search that last opened it.
    private readonly int[] parent;
    private ulong[] heap;
    private int stamp;

    private struct CellState
    {
        /// <summary>Blocked, or 2 × stamp while open and 2 × stamp + 1 once closed in that search.</summary>
        public int Mark;

        /// <summary>Cost so far, in the search that opened the cell.</summary>
        public int Cost;

        /// <summary>When the cell joined the open cells.</summary>
        public int Order;

        /// <summary>Column above row, sixteen bits each, so that no step needs a division.</summary>
        public int Place;
    }

    public GridSearch(GridBase grid)
    {
        cells = grid.Cells;
        columns = grid.m_GridCountX;
        rows = grid.m_GridCountY;
        state = new CellState[cells.Length];
        cellAt = new int[cells.Length];
        parent = new int[cells.Length];
        for (int i = 0; i < cells.Length; i++)
        {
            state[i].Mark = cells[i].m_CanWalk ? 0 : Blocked;
            state[i].Place = (cells[i].m_GridX << 16) | cells[i].m_GridY;
        }
        heap = new ulong[Math.Max(16, cells.Length)];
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
        NextStamp();
        int open = 2 * stamp;
        int closed = open + 1;
        CellState[] st = state;
        int[] order = cellAt;
        int[] parents = parent;
        int rowCount = rows;
        int columnCount = columns;
        int endX = end.m_GridX;
        int endY = end.m_GridY;
        int endIndex = end.Index;
        int expanded = 0;
        bool reached = false;

        // The start is the only open cell at first, so its key does not matter. Totals are kept
        // above the start's cost so far: with an estimate that never overshoots a step no total
        // falls below it, and what is left fits the key.
        int startIndex = start.Index;
        int baseCost = start.m_gCost;
        bool startBlocked = st[startIndex].Mark == Blocked;
        st[startIndex].Mark = open;
        st[startIndex].Cost = baseCost;
        st[startIndex].Order = 0;
        order[0] = startIndex;
        int opened = 1;
        ulong[] h = heap;
        int size = 0;
        Push(ref h, ref size, 0);
        while (size > 0)
        {
            int c = order[(int)(Pop(h, ref size) & OrderMask)];
            ref CellState current = ref st[c];
            if (current.Mark == closed)
            {
                continue; // an entry left behind when the cell's cost dropped
            }
            current.Mark = closed;
            expanded++;
            if (c == endIndex)
            {
                reached = true;
                break;
            }
            int bx = current.Place >> 16;
            int by = current.Place & 0xFFFF;
            int bestCost = current.Cost;
            // Neighbours in the grid's fixed order: column offset outer, row offset inner; the
            // first column and row are never entered.
            int xFrom = Math.Max(bx - 1, 1);
            int xTo = Math.Min(bx + 1, columnCount - 1);
            int yFrom = Math.Max(by - 1, 1);
            int yTo = Math.Min(by + 1, rowCount - 1);
            for (int x = xFrom; x <= xTo; x++)
            {
                int column = x * rowCount;
                int step = x != bx ? GridCost.Diagonal : GridCost.Straight;
                for (int y = yFrom; y <= yTo; y++)
                {
                    int i = column + y;
                    ref CellState next = ref st[i];
                    int m = next.Mark;
                    if (m == closed || m == Blocked || i == c)
                    {
                        continue;
                    }
                    int g = bestCost + (y != by ? step : GridCost.Straight);
                    if (m == open)
                    {
                        if (g >= next.Cost)
                        {
                            continue;
                        }
                    }
                    else
                    {
                        next.Mark = open;
                        next.Order = opened;
                        order[opened++] = i;
                    }
                    next.Cost = g;
                    parents[i] = c;
                    int estimate = GridCost.Estimate(x - endX, y - endY);
                    ulong total = (ulong)(uint)(g - baseCost + estimate);
                    Push(ref h, ref size, (total << (OrderBits + EstimateBits)) | ((ulong)(uint)estimate << OrderBits) | (uint)next.Order);
                }
            }
        }
        heap = h;
        LastExpanded = expanded;
        WriteBack(opened, endX, endY);
        if (startBlocked)
        {
            st[startIndex].Mark = Blocked;
        }
        return reached;
    }

    /// <summary>Every cell opened by the search, the start aside, takes its cost, estimate and parent.</summary>
    private void WriteBack(int opened, int endX, int endY)
    {
        Node[] n = cells;
        CellState[] st = state;
        int[] order = cellAt;
        for (int k = 1; k < opened; k++)
        {
            int i = order[k];
            Node cell = n[i];
            cell.m_gCost = st[i].Cost;
            cell.m_hCost = GridCost.Estimate(cell.m_GridX - endX, cell.m_GridY - endY);
            cell.m_Parent = n[parent[i]];
        }
    }

    private void NextStamp()
    {
        if (stamp >= (int.MaxValue / 2) - 1)
        {
            for (int i = 0; i < state.Length; i++)
            {
                if (state[i].Mark != Blocked)
                {
                    state[i].Mark = 0;
                }
            }
            stamp = 0;
        }
        stamp++;
    }

    private static void Push(ref ulong[] heap, ref int count, ulong key)
    {
        if (count == heap.Length)
        {
            Array.Resize(ref heap, heap.Length * 2);
        }
        ulong[] h = heap;
        int at = count++;
        while (at > 0)
        {
            int parent = (at - 1) >> 1;
            ulong p = h[parent];
            if (key >= p)
            {
                break;
            }
            h[at] = p;
            at = parent;
        }
        h[at] = key;
    }

    /// <summary>
    /// Takes the smallest key off. The hole at the top goes down to a leaf along the smaller
    /// children, and the last key then climbs from there: it nearly always belongs near the
    /// bottom, so this costs one comparison per level where the usual way costs two.
    /// </summary>
    private static ulong Pop(ulong[] h, ref int count)
    {
        ulong top = h[0];
        int last = --count;
        if (last == 0)
        {
            return top;
        }
        ulong e = h[last];
        int at = 0;
        int child = 1;
        while (child + 1 < last)
        {
            ulong cv = h[child];
            ulong rv = h[child + 1];
            int pick = rv < cv ? 1 : 0;
            child += pick;
            h[at] = pick != 0 ? rv : cv;
            at = child;
            child = (2 * at) + 1;
        }
        if (child < last)
        {
            h[at] = h[child];
            at = child;
        }
        while (at > 0)
        {
            int up = (at - 1) >> 1;
            ulong p = h[up];
            if (e >= p)
            {
                break;
            }
            h[at] = p;
            at = up;
        }
        h[at] = e;
        return top;
    }

}
