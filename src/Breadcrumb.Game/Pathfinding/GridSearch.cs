using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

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
/// taken. When the search gets to the next level it drops the entries of cells already closed,
/// sorts the rest once, by estimate and then by order of joining (<see cref="SmallSort"/>), and
/// takes them from the end. A
/// cell reached at the level being taken has a lower estimate than the cell it is reached from
/// (same total, more cost so far), so it goes in at the very end of that level with a step or two
/// of insertion. A cell whose cost drops goes in again under its new, lower total; its old entry
/// is the one dropped. An entry is one number that sorts in that order and names the cell's place
/// (see <see cref="KeyLayout"/>), so a level is sorted and taken without looking anything up.</para>
///
/// <para>The search's own state is a cost per place of the grid's layout
/// (<see cref="GridPlaces"/>). A place's cost holds the cost so far of an open cell above the
/// start's, <see cref="Unseen"/> for a cell the search has not reached, and <see cref="Shut"/> for
/// a closed or blocked one, the grid's first column and row and the border included: one
/// comparison of the new cost with the place decides whether a neighbour is opened or improved,
/// or left alone. The search puts the places it opened back to <see cref="Unseen"/> when it ends.
/// The levels keep their room, so a search allocates nothing once they have grown. One workspace
/// serves all the runners of a grid: a search runs to its end inside the call that starts it, so
/// two never overlap. The grid is built once, so which cells are walkable is read once, when the
/// workspace is made.</para>
///
/// <para>The loop reads its arrays through references with no bounds tests
/// (<see cref="Unsafe.Add{T}(ref T, int)"/>): every place it computes is a cell's place or one of
/// its eight neighbours, which the border keeps inside the layout, and every level slot is below
/// the room the levels were given. Where a choice depends on data that changes from cell to cell
/// (which neighbours improve, whether a cell is new, whether an entry is outdated) it is worked
/// out with arithmetic rather than a branch the processor would often guess wrong.</para>
/// </summary>
internal sealed class GridSearch
{
    /// <summary>A place no search has reached: any cost opens it.</summary>
    private const int Unseen = int.MaxValue;

    /// <summary>A closed or blocked place: no cost opens it.</summary>
    private const int Shut = int.MinValue;

    /// <summary>Levels in the ring: more than the 29 totals (0 to 28 above the current) that can be open at once.</summary>
    private const int LevelCount = 32;

    private const int LevelMask = LevelCount - 1;

    /// <summary>Each level's first room, as a power of two.</summary>
    private const int FirstRoomShift = 6;

    /// <summary>Column and row offsets of the eight neighbours, in the grid's fixed order.</summary>
    private static readonly (int Column, int Row)[] Neighbours = [(-1, -1), (-1, 0), (-1, 1), (0, -1), (0, 1), (1, -1), (1, 0), (1, 1)];

    private readonly CellRecord[] records;

    /// <summary>Places per column of the layout.</summary>
    private readonly int stride;

    /// <summary>Divides a place by <see cref="stride"/> with one multiplication (its column, from the high half).</summary>
    private readonly ulong columnDivider;

    /// <summary>Per place, during a search: the cost so far above the start's, or <see cref="Unseen"/> or <see cref="Shut"/>.</summary>
    private readonly int[] cost;

    /// <summary>The places opened by the running search, in order of joining.</summary>
    private readonly int[] opened;

    private readonly KeyLayout keys;

    /// <summary>The eight neighbours, in the grid's fixed order.</summary>
    private readonly Step[] steps;

    /// <summary>The levels, each a run of 2^<see cref="roomShift"/> slots.</summary>
    private ulong[] levels = new ulong[LevelCount << FirstRoomShift];

    private int roomShift = FirstRoomShift;

    /// <summary>
    /// The level being taken, from <see cref="SmallSort.Front"/> on, sorted, taken from the end: a
    /// level's entries are moved here when it is taken up. The places before it hold zeros for the sort.
    /// </summary>
    private ulong[] taking = new ulong[SmallSort.Front + (1 << FirstRoomShift)];

    /// <summary>The place of each entry in <see cref="taking"/>, from 0: the next cell to expand is read here, not worked out from its entry.</summary>
    private int[] takingPlaces = new int[1 << FirstRoomShift];

    /// <summary>Room the sort works in.</summary>
    private readonly ulong[] sortWork = new ulong[SmallSort.Longest];

    /// <summary>Entries in each level other than the one being taken.</summary>
    private readonly int[] levelSize = new int[LevelCount];

    public GridSearch(GridBase grid)
    {
        GridPlaces places = grid.Places;
        int columns = grid.m_GridCountX;
        int rows = grid.m_GridCountY;
        records = places.Records;
        stride = places.Stride;
        columnDivider = (ulong.MaxValue / (ulong)stride) + 1;
        keys = new KeyLayout(columns, rows);
        cost = new int[places.Count];
        opened = new int[(columns * rows) + 1];
        Array.Fill(cost, Shut);
        steps = new Step[Neighbours.Length];
        for (int k = 0; k < steps.Length; k++)
        {
            (int column, int row) = Neighbours[k];
            steps[k] = new Step((column * stride) + row, column != 0 && row != 0 ? GridCost.Diagonal : GridCost.Straight, column, row);
        }
        for (int x = 1; x < columns; x++)
        {
            for (int y = 1; y < rows; y++)
            {
                // The first column and row are never entered; a search may only start there.
                if (grid.m_Grid[x, y].m_CanWalk)
                {
                    cost[places.PlaceOf(x, y)] = Unseen;
                }
            }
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
        ref int costs = ref MemoryMarshal.GetArrayDataReference(cost);
        ref CellRecord cells = ref MemoryMarshal.GetArrayDataReference(records);
        ref int order = ref MemoryMarshal.GetArrayDataReference(opened);
        ref int sizes = ref MemoryMarshal.GetArrayDataReference(levelSize);
        ref Step steps = ref MemoryMarshal.GetArrayDataReference(this.steps);
        int s = stride;
        int endPlace = end.Place;
        int endColumn = end.m_GridX + 1; // the end's column and row in the layout
        int endRow = end.m_GridY + 1;
        int expanded = 0;
        bool reached = false;

        // Costs are kept above the start's cost so far, which is whatever an earlier search left
        // there; the start's own total is then just its estimate.
        int startPlace = start.Place;
        int baseCost = records[startPlace].G;
        int startWas = cost[startPlace];
        cost[startPlace] = 0;
        opened[0] = startPlace;
        int openedCount = 1;
        int total = GridCost.Estimate(start.m_GridX - end.m_GridX, start.m_GridY - end.m_GridY);
        int current = total & LevelMask;
        int shift = roomShift;
        int room = 1 << shift;
        ref ulong allLevels = ref MemoryMarshal.GetArrayDataReference(levels);
        ref ulong level = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(taking), SmallSort.Front); // the level being taken
        ref int levelPlaces = ref MemoryMarshal.GetArrayDataReference(takingPlaces);
        level = keys.Key(total, 0, startPlace);
        levelPlaces = startPlace;
        int top = 1; // its entries
        uint waiting = 0; // the levels above it that hold entries, one bit each

        while (true)
        {
            if (top == 0)
            {
                if (waiting == 0)
                {
                    break; // no open cell left: the end cannot be reached
                }
                // The ring spans more than any open total, so the next waiting level round from
                // here is the next total.
                total += 1 + BitOperations.TrailingZeroCount(BitOperations.RotateRight(waiting, (total + 1) & LevelMask));
                current = total & LevelMask;
                waiting &= ~(1u << current);
                top = TakeUp(current);
                level = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(taking), SmallSort.Front);
                levelPlaces = ref MemoryMarshal.GetArrayDataReference(takingPlaces);
                continue;
            }
            // The place comes from its own array rather than from the entry: when the cell was put
            // there by the cell just expanded, its entry is the last thing that cell works out.
            int c = Unsafe.Add(ref levelPlaces, --top);
            ref int here = ref Unsafe.Add(ref costs, c);
            int g = here;
            Debug.Assert(g >= 0, "a level holds only open cells once taken up");
            here = Shut;
            expanded++;
            if (c == endPlace)
            {
                reached = true;
                break;
            }

            // Which neighbours this cell gives a lower cost, one bit each in the grid's fixed
            // order (column offset outer, row offset inner). Most are closed, blocked or open at
            // no more cost; comparing all eight without branching costs less than guessing.
            int straight = g + GridCost.Straight;
            int diagonal = g + GridCost.Diagonal;
            uint better = Lower(diagonal, Unsafe.Add(ref costs, c - s - 1), 0)
                | Lower(straight, Unsafe.Add(ref costs, c - s), 1)
                | Lower(diagonal, Unsafe.Add(ref costs, c - s + 1), 2)
                | Lower(straight, Unsafe.Add(ref costs, c - 1), 3)
                | Lower(straight, Unsafe.Add(ref costs, c + 1), 4)
                | Lower(diagonal, Unsafe.Add(ref costs, c + s - 1), 5)
                | Lower(straight, Unsafe.Add(ref costs, c + s), 6)
                | Lower(diagonal, Unsafe.Add(ref costs, c + s + 1), 7);
            // The cell's offset from the end, from its place rather than from the cell itself,
            // whose memory is further away.
            int column = (int)Math.BigMul(columnDivider, (uint)c, out _);
            int dx = column - endColumn;
            int dy = c - (column * s) - endRow;
            while (better != 0)
            {
                ref Step step = ref Unsafe.Add(ref steps, BitOperations.TrailingZeroCount(better));
                better &= better - 1;
                int n = c + step.Offset;
                int ng = g + step.Cost;
                ref int place = ref Unsafe.Add(ref costs, n);
                // A cell seen for the first time joins the open cells now; one whose cost drops
                // keeps its place in the order of joining.
                int first = place == Unseen ? 1 : 0;
                ref CellRecord cell = ref Unsafe.Add(ref cells, n);
                int earlier = cell.Joined;
                int joined = earlier ^ ((earlier ^ openedCount) & -first);
                cell.Joined = joined;
                Unsafe.Add(ref order, openedCount) = n;
                openedCount += first;
                place = ng;
                int estimate = GridCost.Estimate(dx + step.Column, dy + step.Row);
                cell.G = baseCost + ng;
                cell.H = estimate;
                cell.Parent = c;
                ulong key = keys.Key(estimate, joined, n);
                int at = ng + estimate;
                if (at == total)
                {
                    // Into the level being taken: its lowest estimate so far, so nearly always
                    // its very end, after any other cell this one has just put there.
                    if (top == room)
                    {
                        shift = Grow();
                        room = 1 << shift;
                        allLevels = ref MemoryMarshal.GetArrayDataReference(levels);
                        level = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(taking), SmallSort.Front);
                        levelPlaces = ref MemoryMarshal.GetArrayDataReference(takingPlaces);
                    }
                    int i = top++;
                    while (i > 0 && Unsafe.Add(ref level, i - 1) > key)
                    {
                        Unsafe.Add(ref level, i) = Unsafe.Add(ref level, i - 1);
                        Unsafe.Add(ref levelPlaces, i) = Unsafe.Add(ref levelPlaces, i - 1);
                        i--;
                    }
                    Unsafe.Add(ref level, i) = key;
                    Unsafe.Add(ref levelPlaces, i) = n;
                }
                else
                {
                    Debug.Assert(at > total && at - total < LevelCount, "a step raises the total by 0 to 28");
                    int l = at & LevelMask;
                    ref int size = ref Unsafe.Add(ref sizes, l);
                    if (size == room)
                    {
                        shift = Grow();
                        room = 1 << shift;
                        allLevels = ref MemoryMarshal.GetArrayDataReference(levels);
                        level = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(taking), SmallSort.Front);
                        levelPlaces = ref MemoryMarshal.GetArrayDataReference(takingPlaces);
                    }
                    Unsafe.Add(ref allLevels, (l << shift) + size) = key;
                    size++;
                    waiting |= 1u << l;
                }
            }
        }

        // Every place the search opened goes back to unseen, and the start to what it was.
        for (int k = 0; k < openedCount; k++)
        {
            Unsafe.Add(ref costs, Unsafe.Add(ref order, k)) = Unseen;
        }
        cost[startPlace] = startWas;
        Array.Clear(levelSize);
        LastExpanded = expanded;
        return reached;
    }

    /// <summary>Bit <paramref name="bit"/> set when <paramref name="g"/> is below <paramref name="was"/>, without a branch.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Lower(int g, int was, int bit) => (uint)(((long)g - was) >>> 63) << bit;

    /// <summary>
    /// Readies level <paramref name="l"/> to be taken: moves the entries of open cells to
    /// <see cref="taking"/>, dropping those of closed cells, sorts them, notes their places and
    /// returns how many there are. Kept out of line: the search loop is better off without it.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private int TakeUp(int l)
    {
        int count = levelSize[l];
        levelSize[l] = 0;
        ref int costs = ref MemoryMarshal.GetArrayDataReference(cost);
        ref ulong from = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(levels), l << roomShift);
        // A level holds at most its room, and the level being taken has at least as much.
        ref ulong to = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(taking), SmallSort.Front);
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            // Written every time and kept only for an open cell: the closed ones are too many to guess.
            ulong key = Unsafe.Add(ref from, i);
            Unsafe.Add(ref to, kept) = key;
            kept += (int)((uint)~Unsafe.Add(ref costs, keys.PlaceIn(key)) >> 31);
        }
        SmallSort.Sort(ref to, kept, ref MemoryMarshal.GetArrayDataReference(sortWork));
        ref int places = ref MemoryMarshal.GetArrayDataReference(takingPlaces);
        for (int i = 0; i < kept; i++)
        {
            Unsafe.Add(ref places, i) = keys.PlaceIn(Unsafe.Add(ref to, i));
        }
        return kept;
    }

    /// <summary>Doubles every level's room, the level being taken's too; returns the new room's power of two.</summary>
    private int Grow()
    {
        int room = 1 << roomShift;
        var wider = new ulong[levels.Length * 2];
        for (int l = 0; l < LevelCount; l++)
        {
            levels.AsSpan(l * room, room).CopyTo(wider.AsSpan(l * room * 2));
        }
        levels = wider;
        var longer = new ulong[SmallSort.Front + (room * 2)];
        taking.AsSpan().CopyTo(longer);
        taking = longer;
        var morePlaces = new int[room * 2];
        takingPlaces.AsSpan().CopyTo(morePlaces);
        takingPlaces = morePlaces;
        return ++roomShift;
    }

    /// <summary>A step to a neighbour: its place relative to the cell's, its cost, its column and row offsets.</summary>
    private readonly record struct Step(int Offset, int Cost, int Column, int Row);

    /// <summary>
    /// How an open cell's entry packs into one number: the estimate, then the order of joining,
    /// both turned round so that a higher number is a cell to take sooner, then the place. Each
    /// part has as many bits as the grid's largest value of it needs; every grid the cell limit
    /// allows fits in 63, which the sort of a level (<see cref="SmallSort"/>) needs.
    /// </summary>
    internal readonly struct KeyLayout
    {
        private readonly int joinShift;
        private readonly int estimateShift;
        private readonly ulong placeMask;
        private readonly ulong highest;

        public KeyLayout(int columns, int rows)
        {
            int places = (columns + 2) * (rows + 2);
            int joins = 1 + (Math.Max(0, columns - 1) * Math.Max(0, rows - 1)); // the start and every cell that may be entered
            int placeBits = BitsFor(places - 1);
            int joinBits = BitsFor(joins - 1);
            int estimateBits = BitsFor(GridCost.Estimate(columns - 1, rows - 1));
            Bits = placeBits + joinBits + estimateBits;
            if (Bits > 63)
            {
                throw new ArgumentException($"a grid of {columns} × {rows} cells is too large for the search");
            }
            joinShift = placeBits;
            estimateShift = placeBits + joinBits;
            placeMask = (1ul << placeBits) - 1;
            highest = (((1ul << estimateBits) - 1) << estimateShift) | (((1ul << joinBits) - 1) << joinShift);
        }

        /// <summary>Bits an entry uses.</summary>
        public int Bits { get; }

        /// <summary>The entry: the highest estimate and joining parts less the cell's own, which borrow nothing from each other.</summary>
        public ulong Key(int estimate, int joined, int place) =>
            highest - ((ulong)(uint)estimate << estimateShift) - ((ulong)(uint)joined << joinShift) + (uint)place;

        public int PlaceIn(ulong key) => (int)(key & placeMask);

        private static int BitsFor(int value) => 32 - BitOperations.LeadingZeroCount((uint)value);
    }
}
