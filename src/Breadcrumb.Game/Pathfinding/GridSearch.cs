using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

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
/// sorts the rest once by estimate (<see cref="SmallSort"/>), puts the few runs of equal estimates
/// in order of joining, and takes them from the end. A cell reached at the level being taken has a
/// lower estimate than the cell it is reached from (same total, more cost so far), and so than any
/// other entry left there: it goes in at the very end, or one before a cell the same expansion put
/// there, and never ties. A cell whose cost drops goes in again under its new, lower total; its old
/// entry is the one dropped. An entry is one number that sorts by estimate and names the cell's
/// place (see <see cref="Entry"/>), so a level is sorted and taken without looking anything up; the
/// order of joining is written into the cell when it joins and read only where estimates tie.</para>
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
/// <para>The loop over a level (<see cref="Expand"/>) reads its arrays through references with no
/// bounds tests (<see cref="Unsafe.Add{T}(ref T, int)"/>): every place it computes is a cell's place
/// or one of its eight neighbours, which the border keeps inside the layout, and every level slot
/// is below the room the levels were given, which keeps a full expansion's worth free. It calls
/// nothing, so that its state stays in registers rather than being saved round calls; taking up
/// the next level and growing the room happen between its runs. Where a choice depends on data
/// that changes from cell to cell (which neighbours improve, whether a cell is new, whether an
/// entry is outdated) it is worked out with arithmetic rather than a branch the processor would
/// often guess wrong.</para>
/// </summary>
internal sealed class GridSearch
{
    /// <summary>A place no search has reached: any cost opens it.</summary>
    private const int Unseen = int.MaxValue;

    /// <summary>A closed or blocked place: no cost opens it, and the sign of the difference says so.</summary>
    private const int Shut = -1;

    /// <summary>Levels in the ring: more than the 29 totals (0 to 28 above the current) that can be open at once.</summary>
    private const int LevelCount = 32;

    private const int LevelMask = LevelCount - 1;

    /// <summary>Each level's first room, as a power of two.</summary>
    private const int FirstRoomShift = 6;

    /// <summary>Free slots every level keeps when a cell is expanded: as many as one expansion can fill.</summary>
    private const int Headroom = 8;

    /// <summary>Column and row offsets of the eight neighbours, in the grid's fixed order.</summary>
    private static readonly (int Column, int Row)[] Neighbours = [(-1, -1), (-1, 0), (-1, 1), (0, -1), (0, 1), (1, -1), (1, 0), (1, 1)];

    /// <summary>The neighbours' column offsets, the first four and the last four.</summary>
    private static readonly Vector128<int> ColumnsLow = Vector128.Create(-1, -1, -1, 0);

    private static readonly Vector128<int> ColumnsHigh = Vector128.Create(0, 1, 1, 1);

    /// <summary>The neighbours' row offsets, the first four and the last four.</summary>
    private static readonly Vector128<int> RowsLow = Vector128.Create(-1, 0, 1, -1);

    private static readonly Vector128<int> RowsHigh = Vector128.Create(1, -1, 0, 1);

    /// <summary>The step costs to the three neighbours in a column beside the cell (and a fourth place, ignored).</summary>
    private static readonly Vector128<int> SideSteps = Vector128.Create(GridCost.Diagonal, GridCost.Straight, GridCost.Diagonal, 0);

    /// <summary>The step costs to the neighbours above and below the cell in its own column (the cell and a fourth place ignored).</summary>
    private static readonly Vector128<int> MiddleSteps = Vector128.Create(GridCost.Straight, 0, GridCost.Straight, 0);

    private readonly CellRecord[] records;

    /// <summary>Places per column of the layout.</summary>
    private readonly int stride;

    /// <summary>Divides a place by <see cref="stride"/> with one multiplication (its column, from the high half).</summary>
    private readonly ulong columnDivider;

    /// <summary>
    /// The search's own numbers, in one array so that the loop reaches them all from one reference:
    /// from <see cref="CostsFrom"/>, per place, the cost so far above the start's, or
    /// <see cref="Unseen"/> or <see cref="Shut"/>; before it, per level, where its next entry goes
    /// in <see cref="levels"/> and from where it is crowded; after the places, the places the
    /// running search opened, in order of joining. The loop reads a cell's neighbours four places
    /// at a time, one place past the last neighbour, which stays inside the array either side.
    /// </summary>
    private readonly int[] state;

    /// <summary>Where the places' costs start in <see cref="state"/>: after two numbers per level.</summary>
    private const int CostsFrom = 2 * LevelCount;

    /// <summary>Where the opened places start, counted from <see cref="CostsFrom"/>: one past the last place.</summary>
    private readonly int openedFrom;

    /// <summary>Room the sort works in.</summary>
    private readonly ulong[] sortWork = new ulong[SmallSort.Longest];

    /// <summary>The neighbours' places relative to the cell's, in the grid's fixed order; held in the workspace so the loop reads them beside its other state.</summary>
    private Eight stepOffsets;

    /// <summary>The neighbours' step costs, in the same order.</summary>
    private Eight stepCosts;

    /// <summary>The levels, each a run of 2^<see cref="roomShift"/> slots.</summary>
    private ulong[] levels = new ulong[LevelCount << FirstRoomShift];

    private int roomShift = FirstRoomShift;

    /// <summary>
    /// The level being taken, from <see cref="SmallSort.Front"/> on, sorted, taken from the end: a
    /// level's entries are moved here when it is taken up. The places before it hold zeros for the
    /// sort, and tell the loop that nothing lies below the first entry.
    /// </summary>
    private ulong[] taking = new ulong[SmallSort.Front + (1 << FirstRoomShift)];

    /// <summary>The place of each entry in <see cref="taking"/>: the next cell to expand is read here, not worked out from its entry.</summary>
    private int[] takingPlaces = new int[1 << FirstRoomShift];

    // The running search, between the loop over a level (Expand) and the rest of it.
    private int total;
    private int top;
    private int joining;
    private bool crowded;
    private int endPlace;
    private int endColumn;
    private int endRow;
    private int baseCost;

    public GridSearch(GridBase grid)
    {
        GridPlaces places = grid.Places;
        int columns = grid.m_GridCountX;
        int rows = grid.m_GridCountY;
        records = places.Records;
        stride = places.Stride;
        columnDivider = (ulong.MaxValue / (ulong)stride) + 1;
        openedFrom = places.Count;
        state = new int[CostsFrom + places.Count + (columns * rows) + 1];
        state.AsSpan(CostsFrom, places.Count).Fill(Shut);
        EmptyLevels();
        for (int k = 0; k < Neighbours.Length; k++)
        {
            (int column, int row) = Neighbours[k];
            stepOffsets[k] = (column * stride) + row;
            stepCosts[k] = column != 0 && row != 0 ? GridCost.Diagonal : GridCost.Straight;
        }
        for (int x = 1; x < columns; x++)
        {
            for (int y = 1; y < rows; y++)
            {
                // The first column and row are never entered; a search may only start there.
                if (grid.m_Grid[x, y].m_CanWalk)
                {
                    state[CostsFrom + places.PlaceOf(x, y)] = Unseen;
                }
            }
        }
    }

    /// <summary>What ended a run of <see cref="Expand"/>.</summary>
    private enum Pause
    {
        /// <summary>The level being taken has no entries left.</summary>
        LevelDone,

        /// <summary>The end was taken.</summary>
        Reached,

        /// <summary>A level is close to its room: it must grow before the next expansion.</summary>
        Crowded,
    }

    /// <summary>
    /// Searches from <paramref name="start"/> to <paramref name="end"/>; true when the end was
    /// reached, its parents then leading back to the start. The start is expanded even when it is
    /// blocked or on the grid's first column or row; no other such cell is ever entered.
    /// </summary>
    public bool Run(Node start, Node end)
    {
        endPlace = end.Place;
        endColumn = end.m_GridX + 1; // the end's column and row in the layout
        endRow = end.m_GridY + 1;

        // Costs are kept above the start's cost so far, which is whatever an earlier search left
        // there; the start's own total is then just its estimate.
        int startPlace = start.Place;
        baseCost = records[startPlace].G;
        int startAt = CostsFrom + startPlace;
        int startWas = state[startAt];
        state[startAt] = 0;
        state[CostsFrom + openedFrom] = startPlace;
        joining = openedFrom + 1;
        total = GridCost.Estimate(start.m_GridX - end.m_GridX, start.m_GridY - end.m_GridY);
        taking[SmallSort.Front] = Entry.Of(total, startPlace);
        takingPlaces[0] = startPlace;
        top = 1;
        bool reached;
        while (true)
        {
            Pause pause = Expand();
            if (pause == Pause.Reached)
            {
                reached = true;
                break;
            }
            if (pause == Pause.Crowded)
            {
                Grow();
                crowded = false;
                continue;
            }
            // Every total is even, and the ring spans more than any open total, so the next level
            // with entries, in even steps round from here, is the next total.
            int next = 2;
            while (next < LevelCount && EntriesIn((total + next) & LevelMask) == 0)
            {
                next += 2;
            }
            if (next == LevelCount)
            {
                reached = false; // no open cell left: the end cannot be reached
                break;
            }
            total += next;
            top = TakeUp(total & LevelMask);
        }

        // Every place the search opened goes back to unseen, and the start to what it was.
        ref int costs = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(state), CostsFrom);
        for (int k = openedFrom; k < joining; k++)
        {
            Unsafe.Add(ref costs, Unsafe.Add(ref costs, k)) = Unseen;
        }
        state[startAt] = startWas;
        EmptyLevels();
        return reached;
    }

    /// <summary>
    /// Expands the cells of the level being taken, from the end of <see cref="taking"/>, until it
    /// is empty, the end is taken or a level nears its room. Kept apart from the rest of the search
    /// and free of calls, so that its state stays in registers.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private Pause Expand()
    {
        ref int costs = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(state), CostsFrom);
        ref CellRecord cells = ref MemoryMarshal.GetArrayDataReference(records);
        ref ulong allLevels = ref MemoryMarshal.GetArrayDataReference(levels);
        ref int levelPlaces = ref MemoryMarshal.GetArrayDataReference(takingPlaces);
        int at0 = total;
        int top = this.top;
        int joining = this.joining;
        Eight estimates = default;
        Pause pause;
        while (true)
        {
            if (top == 0)
            {
                pause = Pause.LevelDone;
                break;
            }
            // The place comes from its own array rather than from the entry: when the cell was put
            // there by the cell just expanded, its entry is the last thing that cell works out.
            int c = Unsafe.Add(ref levelPlaces, --top);
            ref int here = ref Unsafe.Add(ref costs, c);
            // The costs round the cell, four places down each of the three columns from the row
            // above it, read before the cell's own place is written so that no read waits on that
            // write (a wide read over a narrow write still in flight would).
            ref int left = ref Unsafe.Subtract(ref here, stride);
            ref int right = ref Unsafe.Add(ref here, stride);
            Vector128<int> leftColumn = Vector128.LoadUnsafe(ref Unsafe.Subtract(ref left, 1));
            Vector128<int> ownColumn = Vector128.LoadUnsafe(ref Unsafe.Subtract(ref here, 1));
            Vector128<int> rightColumn = Vector128.LoadUnsafe(ref Unsafe.Subtract(ref right, 1));
            int g = here;
            Debug.Assert(g >= 0, "a level holds only open cells once taken up");
            here = Shut;
            if (c == endPlace)
            {
                pause = Pause.Reached;
                break;
            }

            // Which neighbours this cell gives a lower cost, one bit each in the grid's fixed
            // order (column offset outer, row offset inner): a column compared at once. Most are
            // closed, blocked or open at no more cost; comparing all eight costs less than guessing.
            var gs = Vector128.Create(g);
            uint sides = Vector128.LessThan(gs + SideSteps, leftColumn).ExtractMostSignificantBits()
                | (Vector128.LessThan(gs + SideSteps, rightColumn).ExtractMostSignificantBits() << 5);
            uint middle = Vector128.LessThan(gs + MiddleSteps, ownColumn).ExtractMostSignificantBits();
            uint better = (sides & 0b1110_0111) | ((middle & 0b001) << 3) | ((middle & 0b100) << 2);
            if (better == 0)
            {
                continue;
            }
            // The estimates of all eight neighbours at once, from the cell's offset to the end,
            // worked out from its place rather than read from the cell, whose memory is further away.
            int column = (int)HighHalf(columnDivider, (uint)c);
            EstimatesOf(column - endColumn, c - (column * stride) - endRow, ref estimates[0]);
            do
            {
                int k = BitOperations.TrailingZeroCount(better);
                better &= better - 1;
                int n = c + Unsafe.Add(ref stepOffsets[0], k);
                int ng = g + Unsafe.Add(ref stepCosts[0], k);
                ref int place = ref Unsafe.Add(ref costs, n);
                // A cell seen for the first time joins the open cells now; one whose cost drops
                // keeps its place in the order of joining.
                int first = place == Unseen ? 1 : 0;
                place = ng;
                // Its order of joining is only read where estimates tie, when a level is taken up,
                // so it is written, never read here: a cell seen before writes it to the border.
                Unsafe.Add(ref cells, n & -first).Joined = joining;
                Unsafe.Add(ref costs, joining) = n;
                joining += first;
                int estimate = Unsafe.Add(ref estimates[0], k);
                ref CellRecord cell = ref Unsafe.Add(ref cells, n);
                cell.G = baseCost + ng;
                cell.H = estimate;
                cell.Parent = c;
                ulong key = Entry.Of(estimate, n);
                int at = ng + estimate;
                if (at == at0)
                {
                    // Into the level being taken. The cell taken had its lowest estimate and this
                    // one's is lower still, so it goes above every entry there but perhaps one this
                    // cell has just put there; below the first entry lies a zero.
                    ref ulong slot = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(taking), SmallSort.Front + top);
                    ref int slotPlace = ref Unsafe.Add(ref levelPlaces, top);
                    top++;
                    ulong below = Unsafe.Subtract(ref slot, 1);
                    if (below > key)
                    {
                        slot = below;
                        slotPlace = Unsafe.Subtract(ref slotPlace, 1);
                        slot = ref Unsafe.Subtract(ref slot, 1);
                        slotPlace = ref Unsafe.Subtract(ref slotPlace, 1);
                    }
                    slot = key;
                    slotPlace = n;
                    if (top > takingCrowded)
                    {
                        crowded = true; // the room grows before the next expansion
                    }
                }
                else
                {
                    Debug.Assert(at > at0 && at - at0 < LevelCount, "a step raises the total by 0 to 28");
                    ref int end = ref Unsafe.Add(ref costs, (2 * (at & LevelMask)) - CostsFrom);
                    int slot = end;
                    Unsafe.Add(ref allLevels, slot) = key;
                    end = slot + 1;
                    if (slot >= Unsafe.Add(ref end, 1))
                    {
                        crowded = true;
                    }
                }
            }
            while (better != 0);
            if (crowded)
            {
                pause = Pause.Crowded;
                break;
            }
        }
        this.top = top;
        this.joining = joining;
        return pause;
    }

    /// <summary>
    /// The estimates from the eight neighbours of a cell <paramref name="dx"/> columns and
    /// <paramref name="dy"/> rows from the end, in the grid's fixed order, into
    /// <paramref name="to"/>: four at a time, the same sums as <see cref="GridCost.Estimate(int, int)"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void EstimatesOf(int dx, int dy, ref int to)
    {
        Vector128<int> x = Vector128.Create(dx);
        Vector128<int> y = Vector128.Create(dy);
        Estimates(x + ColumnsLow, y + RowsLow).StoreUnsafe(ref to);
        Estimates(x + ColumnsHigh, y + RowsHigh).StoreUnsafe(ref to, 4);
    }

    /// <summary>
    /// The estimates for four offsets: a straight step's 10 for each step along the longer offset,
    /// and the 4 more that a diagonal costs for each along the shorter, by shifts and adds.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<int> Estimates(Vector128<int> dx, Vector128<int> dy)
    {
        Vector128<int> ax = Vector128.Abs(dx);
        Vector128<int> ay = Vector128.Abs(dy);
        Vector128<int> longer = Vector128.Max(ax, ay);
        Vector128<int> shorter = Vector128.Min(ax, ay);
        return ((longer << 2) + longer + (shorter << 1)) << 1;
    }

    /// <summary>The high half of the product of <paramref name="a"/> and <paramref name="b"/>, without keeping the low half anywhere.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong HighHalf(ulong a, ulong b) =>
        Bmi2.X64.IsSupported ? Bmi2.X64.MultiplyNoFlags(a, b) : Math.BigMul(a, b, out _);

    /// <summary>
    /// Readies level <paramref name="l"/> to be taken: moves the entries of open cells to
    /// <see cref="taking"/>, dropping those of closed cells, sorts them, notes their places and
    /// returns how many there are. Kept out of line: the search loop is better off without it.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private int TakeUp(int l)
    {
        int count = EntriesIn(l);
        state[2 * l] = l << roomShift;
        ref int costs = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(state), CostsFrom);
        ref ulong from = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(levels), l << roomShift);
        // A level holds at most its room, and the level being taken has at least as much.
        ref ulong to = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(taking), SmallSort.Front);
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            // Written every time and kept only for an open cell: the closed ones are too many to guess.
            ulong key = Unsafe.Add(ref from, i);
            Unsafe.Add(ref to, kept) = key;
            kept += (int)((uint)~Unsafe.Add(ref costs, Entry.PlaceIn(key)) >> 31);
        }
        SmallSort.Sort(ref to, kept, ref MemoryMarshal.GetArrayDataReference(sortWork));
        ref int places = ref MemoryMarshal.GetArrayDataReference(takingPlaces);
        bool ties = false;
        ulong previous = 0; // below every entry's estimate part: the first entry ties with nothing
        for (int i = 0; i < kept; i++)
        {
            ulong key = Unsafe.Add(ref to, i);
            Unsafe.Add(ref places, i) = Entry.PlaceIn(key);
            ties |= Entry.SameEstimate(key, previous);
            previous = key;
        }
        if (ties)
        {
            PutTiesInOrderOfJoining(ref to, ref places, kept);
        }
        return kept;
    }

    /// <summary>
    /// Among the sorted entries of a level, puts each run of equal estimates in order of joining,
    /// the earliest last so that it is taken first. Such ties are rare, so the order of joining is
    /// read from the cells only here.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void PutTiesInOrderOfJoining(ref ulong entries, ref int places, int count)
    {
        int first = 0;
        while (first < count)
        {
            int past = first + 1;
            while (past < count && Entry.SameEstimate(Unsafe.Add(ref entries, past), Unsafe.Add(ref entries, first)))
            {
                past++;
            }
            // Insertion by order of joining, latest first; a run is two or three entries at most, nearly always.
            for (int i = first + 1; i < past; i++)
            {
                int place = Unsafe.Add(ref places, i);
                ulong key = Unsafe.Add(ref entries, i);
                int joined = records[place].Joined;
                int j = i;
                while (j > first && records[Unsafe.Add(ref places, j - 1)].Joined < joined)
                {
                    Unsafe.Add(ref places, j) = Unsafe.Add(ref places, j - 1);
                    Unsafe.Add(ref entries, j) = Unsafe.Add(ref entries, j - 1);
                    j--;
                }
                Unsafe.Add(ref places, j) = place;
                Unsafe.Add(ref entries, j) = key;
            }
            first = past;
        }
    }

    /// <summary>Doubles every level's room, the level being taken's too.</summary>
    private void Grow()
    {
        int room = 1 << roomShift;
        var wider = new ulong[levels.Length * 2];
        for (int l = 0; l < LevelCount; l++)
        {
            int count = EntriesIn(l);
            levels.AsSpan(l * room, count).CopyTo(wider.AsSpan(l * room * 2));
            state[2 * l] = (l * room * 2) + count;
        }
        levels = wider;
        var longer = new ulong[SmallSort.Front + (room * 2)];
        taking.AsSpan().CopyTo(longer);
        taking = longer;
        var morePlaces = new int[room * 2];
        takingPlaces.AsSpan().CopyTo(morePlaces);
        takingPlaces = morePlaces;
        roomShift++;
        SetCrowdedMarks();
    }

    /// <summary>Entries in level <paramref name="l"/>, other than the one being taken.</summary>
    private int EntriesIn(int l) => state[2 * l] - (l << roomShift);

    /// <summary>Every level empty, with its crowded mark.</summary>
    private void EmptyLevels()
    {
        for (int l = 0; l < LevelCount; l++)
        {
            state[2 * l] = l << roomShift;
        }
        SetCrowdedMarks();
    }

    /// <summary>
    /// Marks where each level, and the level being taken, has less than <see cref="Headroom"/>
    /// slots left: an expansion that goes past the mark has the room grow before the next one.
    /// </summary>
    private void SetCrowdedMarks()
    {
        int room = 1 << roomShift;
        for (int l = 0; l < LevelCount; l++)
        {
            state[(2 * l) + 1] = (l << roomShift) + room - Headroom;
        }
        takingCrowded = room - Headroom;
    }

    private int takingCrowded;

    /// <summary>Eight numbers, one per neighbour, held in place.</summary>
    [InlineArray(8)]
    private struct Eight
    {
        private int first;
    }

    /// <summary>
    /// How an open cell's entry packs into one number: the estimate, turned round so that a higher
    /// number is a cell to take sooner, in the high half, and the place in the low half. Estimates
    /// and places are below 2^31, so every entry is below 2^63, which the sort of a level
    /// (<see cref="SmallSort"/>) needs. Entries of equal estimate are then in order of place, and
    /// the level's take-up puts them in order of joining.
    /// </summary>
    internal static class Entry
    {
        public static ulong Of(int estimate, int place) => ((ulong)(uint)(int.MaxValue - estimate) << 32) | (uint)place;

        public static int PlaceIn(ulong entry) => (int)(uint)entry;

        /// <summary>Whether two entries are of cells with the same estimate.</summary>
        public static bool SameEstimate(ulong a, ulong b) => (a ^ b) <= uint.MaxValue;
    }
}
