using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Breadcrumb.Engine.Core;
using Breadcrumb.Game.Pathfinding;
using Breadcrumb.Game.Tests.Pathfinding;

namespace Breadcrumb.Bench;

/// <summary>
/// Runner path searches between random pairs of free cells that have a path, on a 200 × 200 grid
/// and on a 40 × 40 one the size of a zone's plaza, both with scattered obstacles: the game's
/// search against the plain open-list search on a twin grid. Figures are per search, timed in
/// the CPU time of the benchmark's thread where it can be read (<see cref="ThreadCpuClock"/>):
/// on a shared machine, waits for a core would otherwise swell the two searches unevenly.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(SearchConfig))]
public class GridSearchBenchmarks
{
    private sealed class SearchConfig : ManualConfig
    {
        public SearchConfig() => AddJob(ThreadCpuClock.Instance.IsAvailable ? Job.ShortRun.WithClock(ThreadCpuClock.Instance) : Job.ShortRun);
    }

    private const int Pairs = 24;

    private GridBase fastGrid = null!;
    private PlainGrid plainGrid = null!;
    private PlainGridSearch plain = null!;
    private (int X, int Y, int ToX, int ToY)[] pairs = [];

    [Params(200, 40)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        bool[,] map = GridFixtures.Scattered(Size, Size, 0.15f, 11);
        fastGrid = GridFixtures.Build(map);
        plainGrid = new PlainGrid(fastGrid);
        plain = new PlainGridSearch(plainGrid);
        var random = new WorldRandom(3);
        var chosen = new List<(int, int, int, int)>();
        List<Node> free = fastGrid.emptyNode;
        while (chosen.Count < Pairs)
        {
            Node a = free[random.Range(0, free.Count)];
            Node b = free[random.Range(0, free.Count)];
            if (a != b && fastGrid.Search.Run(a, b))
            {
                chosen.Add((a.m_GridX, a.m_GridY, b.m_GridX, b.m_GridY));
            }
        }
        pairs = [.. chosen];
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Pairs)]
    public int PlainListSearch()
    {
        int reached = 0;
        foreach ((int x, int y, int toX, int toY) in pairs)
        {
            reached += plain.FindingPath(plainGrid.m_Grid[x, y], plainGrid.m_Grid[toX, toY]) ? 1 : 0;
        }
        return reached;
    }

    [Benchmark(OperationsPerInvoke = Pairs)]
    public int GameSearch()
    {
        int reached = 0;
        GridSearch search = fastGrid.Search;
        foreach ((int x, int y, int toX, int toY) in pairs)
        {
            reached += search.Run(fastGrid.m_Grid[x, y], fastGrid.m_Grid[toX, toY]) ? 1 : 0;
        }
        return reached;
    }
}
