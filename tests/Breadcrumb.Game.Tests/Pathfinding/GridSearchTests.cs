using Breadcrumb.Engine.Core;
using Breadcrumb.Game.Pathfinding;

namespace Breadcrumb.Game.Tests.Pathfinding;

public class GridSearchTests
{
    [Theory]
    [InlineData(2, 2, 5, 3, 34)]
    [InlineData(2, 2, 2, 7, 50)]
    [InlineData(2, 2, 6, 6, 56)]
    [InlineData(5, 3, 2, 2, 34)] // either way round
    [InlineData(4, 4, 4, 4, 0)]
    public void The_estimate_is_diagonals_then_straight_steps(int ax, int ay, int bx, int by, int cost)
    {
        GridBase grid = GridFixtures.Build(8, 8);
        Assert.Equal(cost, GridCost.Estimate(grid.m_Grid[ax, ay], grid.m_Grid[bx, by]));
    }

    /// <summary>
    /// On random grids, random pairs of cells (blocked ones, the first column and row, the start
    /// itself and walled-in cells among them) searched one after another on twin grids: the fast
    /// search and the plain one must leave every cell with the same cost, estimate and parent, and
    /// agree on whether the end was reached. The searches run in a row on the same cells, so the
    /// costs that each leaves behind for the next are compared too.
    /// </summary>
    [Fact]
    public void The_fast_search_leaves_exactly_what_the_plain_search_leaves_in_every_cell()
    {
        var random = new WorldRandom(2024);
        int searches = 0;
        int reached = 0;
        for (int g = 0; g < 60; g++)
        {
            int columns = random.Range(2, 36);
            int rows = random.Range(2, 36);
            bool[,] map = GridFixtures.Scattered(columns, rows, random.Range(0f, 0.4f), (ulong)g + 1);
            GridBase fast = GridFixtures.Build(map);
            var plain = new PlainGrid(fast);
            var reference = new PlainGridSearch(plain);
            for (int s = 0; s < 30; s++)
            {
                int sx = random.Range(0, columns);
                int sy = random.Range(0, rows);
                // Now and then the start cell itself, and often a free cell, as runners draw them.
                (int ex, int ey) = random.Value < 0.1f ? (sx, sy)
                    : random.Value < 0.6f && fast.emptyNode.Count > 0 ? Free(fast, random)
                    : (random.Range(0, columns), random.Range(0, rows));
                bool a = fast.Search.Run(fast.m_Grid[sx, sy], fast.m_Grid[ex, ey]);
                bool b = reference.FindingPath(plain.m_Grid[sx, sy], plain.m_Grid[ex, ey]);
                Assert.True(a == b, $"grid {g} search {s}: [{sx}, {sy}] to [{ex}, {ey}] reached {a} against {b}");
                AssertSameCells(fast, plain, $"grid {g} search {s}");
                searches++;
                reached += a ? 1 : 0;
            }
        }
        // The cases must include plenty of both outcomes to mean anything.
        Assert.InRange(reached, searches / 3, searches - (searches / 10));
    }

    [Fact]
    public void A_zone_sized_grid_with_long_winding_paths_agrees_too()
    {
        // Walls across most of the width, alternating sides: every path zigzags the whole grid.
        const int Size = 40;
        GridBase fast = GridFixtures.Build(Size, Size, Serpentine);
        var plain = new PlainGrid(fast);
        var reference = new PlainGridSearch(plain);
        var random = new WorldRandom(5);
        for (int s = 0; s < 20; s++)
        {
            (int sx, int sy) = Free(fast, random);
            (int ex, int ey) = Free(fast, random);
            Assert.Equal(reference.FindingPath(plain.m_Grid[sx, sy], plain.m_Grid[ex, ey]), fast.Search.Run(fast.m_Grid[sx, sy], fast.m_Grid[ex, ey]));
            AssertSameCells(fast, plain, $"search {s}");
        }

        static bool Serpentine(int x, int y) => y % 8 == 4 && (y % 16 == 4 ? x < Size - 3 : x > 3);
    }

    [Fact]
    public void Long_searches_across_a_wide_grid_agree_too()
    {
        // Hundreds of cost levels and crowded ones: the open cells' room must grow, and cells
        // reached again at a lower cost are common.
        bool[,] map = GridFixtures.Scattered(150, 150, 0.2f, 17);
        GridBase fast = GridFixtures.Build(map);
        var plain = new PlainGrid(fast);
        var reference = new PlainGridSearch(plain);
        var random = new WorldRandom(8);
        for (int s = 0; s < 8; s++)
        {
            (int sx, int sy) = Free(fast, random);
            (int ex, int ey) = Free(fast, random);
            Assert.Equal(reference.FindingPath(plain.m_Grid[sx, sy], plain.m_Grid[ex, ey]), fast.Search.Run(fast.m_Grid[sx, sy], fast.m_Grid[ex, ey]));
            AssertSameCells(fast, plain, $"search {s}");
        }
    }

    [Fact]
    public void A_search_allocates_nothing_once_its_room_has_grown()
    {
        bool[,] map = GridFixtures.Scattered(60, 60, 0.2f, 9);
        GridBase grid = GridFixtures.Build(map);
        var random = new WorldRandom(3);
        var pairs = new (Node, Node)[50];
        for (int i = 0; i < pairs.Length; i++)
        {
            pairs[i] = (grid.emptyNode[random.Range(0, grid.emptyNode.Count)], grid.emptyNode[random.Range(0, grid.emptyNode.Count)]);
        }
        // The first round lets the open cells' room grow to what these searches need.
        foreach ((Node from, Node to) in pairs)
        {
            grid.Search.Run(from, to);
        }
        // The runtime itself may allocate on this thread once in a while (a method being swapped
        // for its optimised code mid-loop), so the fewest bytes over three rounds is what counts:
        // a search that allocated would show in every round.
        long fewest = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            foreach ((Node from, Node to) in pairs)
            {
                grid.Search.Run(from, to);
            }
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
    }

    [Fact]
    public void A_cell_keeps_what_is_written_into_it_and_takes_parents_only_from_its_own_grid()
    {
        GridBase grid = GridFixtures.Build(6, 5);
        GridBase other = GridFixtures.Build(6, 5);
        Node a = grid.m_Grid[2, 3];
        Node b = grid.m_Grid[3, 4];
        a.m_gCost = 42;
        a.m_hCost = 7;
        a.m_Parent = b;
        // Neighbouring cells, the last row and the corner cells share nothing.
        Assert.Equal((42, 7, 49, b), (a.m_gCost, a.m_hCost, a.FCost, a.m_Parent));
        Assert.All(grid.Cells.Where(n => n != a), n => Assert.Equal((0, 0, (Node?)null), (n.m_gCost, n.m_hCost, n.m_Parent)));
        Assert.Throws<ArgumentException>(() => a.m_Parent = other.m_Grid[3, 4]);
        Assert.Equal(b, a.m_Parent);
        a.m_Parent = null;
        Assert.Null(a.m_Parent);
    }

    [Fact]
    public void Open_cells_entries_rank_lower_estimates_first_and_stay_below_the_sorts_limit()
    {
        // The longest, thinnest grid has the largest estimate and places; its entries must stay
        // below 2^63 for the sort of a level.
        int places = (GridBase.MaxCells + 2) * 3;
        ulong widest = GridSearch.Entry.Of(0, places - 1);
        Assert.True(widest < 1ul << 63);
        Assert.Equal(places - 1, GridSearch.Entry.PlaceIn(widest));
        Assert.True(GridSearch.Entry.Of(GridCost.Estimate(GridBase.MaxCells - 1, 0), 0) > 0);

        Assert.True(GridSearch.Entry.Of(30, 900) > GridSearch.Entry.Of(34, 5)); // lower estimate: taken sooner
        Assert.True(GridSearch.Entry.Of(30, 900) > GridSearch.Entry.Of(30, 5)); // a tie falls back on the place
        Assert.True(GridSearch.Entry.SameEstimate(GridSearch.Entry.Of(30, 900), GridSearch.Entry.Of(30, 5)));
        Assert.False(GridSearch.Entry.SameEstimate(GridSearch.Entry.Of(30, 5), GridSearch.Entry.Of(32, 5)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // where the processor has the wide registers
    public void The_sort_of_a_level_orders_runs_of_every_length_and_leaves_the_zeros_before_them(bool wide)
    {
        if (wide && !System.Runtime.Intrinsics.X86.Avx2.IsSupported)
        {
            return;
        }
        var random = new Random(7);
        var work = new ulong[SmallSort.Longest];
        for (int count = 0; count <= (2 * SmallSort.Longest) + 3; count++)
        {
            for (int trial = 0; trial < 20; trial++)
            {
                var room = new ulong[SmallSort.Front + count + 1]; // one past the end, so the first place exists when there are none
                var entries = new HashSet<ulong>();
                while (entries.Count < count)
                {
                    // Distinct, below 2^63, and now and then at the very ends of that range.
                    ulong value = trial == 0 ? (ulong)long.MaxValue - (ulong)entries.Count : (ulong)random.NextInt64(1, long.MaxValue);
                    entries.Add(trial == 1 ? (ulong)(entries.Count + 1) : value);
                }
                entries.CopyTo(room, SmallSort.Front);
                ulong[] expected = [.. entries.Order()];
                SmallSort.Sort(ref room[SmallSort.Front], count, ref work[0], wide);
                Assert.Equal(expected, room[SmallSort.Front..^1]);
                Assert.All(room[..SmallSort.Front], zero => Assert.Equal(0ul, zero));
            }
        }
    }

    private static (int, int) Free(GridBase grid, WorldRandom random)
    {
        Node n = grid.emptyNode[random.Range(0, grid.emptyNode.Count)];
        return (n.m_GridX, n.m_GridY);
    }

    private static void AssertSameCells(GridBase fast, PlainGrid plain, string where)
    {
        for (int x = 0; x < fast.m_GridCountX; x++)
        {
            for (int y = 0; y < fast.m_GridCountY; y++)
            {
                Node a = fast.m_Grid[x, y];
                PlainCell b = plain.m_Grid[x, y];
                if (a.m_gCost != b.m_gCost || a.m_hCost != b.m_hCost || a.m_Parent?.ToString() != b.m_Parent?.ToString())
                {
                    Assert.Fail($"{where}: cell [{x}, {y}] has g {a.m_gCost}, h {a.m_hCost}, parent {a.m_Parent} against g {b.m_gCost}, h {b.m_hCost}, parent {b.m_Parent}");
                }
            }
        }
    }
}
