using System.Numerics;
using BenchmarkDotNet.Attributes;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Navigation;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Bench;

/// <summary>A 50 × 50 unit field (200 × 200 cells of 0.25) with scattered boxes, and random points on it.</summary>
internal static class NavField
{
    public static World Build(bool obstacles, ulong seed = 7)
    {
        var w = new World(new WorldOptions { Seed = seed });
        var solids = new List<NavBakeShape> { NavBakeShape.Box(new Vector3(0f, -0.5f, 0f), new Vector3(50f, 1f, 50f)) };
        if (obstacles)
        {
            for (int i = 0; i < 160; i++)
            {
                var at = new Vector3(w.Random.Range(-24f, 24f), 1f, w.Random.Range(-24f, 24f));
                var size = new Vector3(w.Random.Range(0.5f, 3f), 2f, w.Random.Range(0.5f, 3f));
                solids.Add(NavBakeShape.Box(at, size, Quaternion.CreateFromAxisAngle(Vector3.UnitY, w.Random.Range(0f, 3.14f))));
            }
        }
        w.Navigation.Bake(solids);
        return w;
    }

    /// <summary>Walkable points that all lie in the field's largest region, so that every pair has a path.</summary>
    public static Vector3[] Points(World w, int count)
    {
        NavGrid g = w.Navigation.Grid!;
        var sizes = new int[g.RegionCount];
        for (int c = 0; c < g.CellCount; c++)
        {
            if (g.RegionOf(c) >= 0)
            {
                sizes[g.RegionOf(c)]++;
            }
        }
        int main = Array.IndexOf(sizes, sizes.Max());
        var points = new List<Vector3>();
        while (points.Count < count)
        {
            var p = new Vector3(w.Random.Range(-24f, 24f), 0f, w.Random.Range(-24f, 24f));
            int cell = g.CellAt(p.X, p.Z);
            if (cell >= 0 && g.AreaOf(cell) != 0 && g.RegionOf(cell) == main)
            {
                points.Add(p);
            }
        }
        return [.. points];
    }
}

/// <summary>Path searches between random pairs of points: per search, on scattered obstacles against an open field.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class NavigationBenchmarks
{
    private const int Pairs = 512;
    private World open = null!;
    private World scattered = null!;
    private Vector3[] openPoints = [];
    private Vector3[] scatteredPoints = [];
    private readonly List<Vector3> corners = new(64);

    [GlobalSetup]
    public void Setup()
    {
        open = NavField.Build(obstacles: false);
        scattered = NavField.Build(obstacles: true);
        openPoints = NavField.Points(open, Pairs * 2);
        scatteredPoints = NavField.Points(scattered, Pairs * 2);
        // Warm the search buffers, and make sure every pair really has a path.
        for (int i = 0; i < Pairs; i++)
        {
            if (!scattered.Navigation.FindPath(scatteredPoints[2 * i], scatteredPoints[(2 * i) + 1], ~0, corners))
            {
                throw new InvalidOperationException($"pair {i} has no path");
            }
            open.Navigation.FindPath(openPoints[2 * i], openPoints[(2 * i) + 1], ~0, corners);
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Pairs)]
    public int OpenFieldSearch() => Run(open, openPoints);

    [Benchmark(OperationsPerInvoke = Pairs)]
    public int ScatteredObstaclesSearch() => Run(scattered, scatteredPoints);

    private int Run(World w, Vector3[] points)
    {
        int n = 0;
        for (int i = 0; i < Pairs; i++)
        {
            if (w.Navigation.FindPath(points[2 * i], points[(2 * i) + 1], ~0, corners))
            {
                n += corners.Count;
            }
        }
        return n;
    }
}

/// <summary>300 agents on the scattered field, each sent to a new random point every half second: one frame at 60 per second.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class NavAgentBenchmarks
{
    private World crowd = null!;
    private World empty = null!;

    /// <summary>Picks a new destination every half second, like a wandering zombie.</summary>
    public sealed class Wanderer : Component
    {
        public Vector3[] points = [];
        public float timer;
        private NavAgent agent = null!;

        protected internal override void Start() => agent = GetComponent<NavAgent>()!;

        protected internal override void Update()
        {
            timer += 2f * Time.DeltaTime;
            if (timer >= 1f)
            {
                timer -= 1f;
                agent.SetDestination(points[World.Random.Range(0, points.Length)]);
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        crowd = NavField.Build(obstacles: true);
        Vector3[] points = NavField.Points(crowd, 600);
        for (int i = 0; i < 300; i++)
        {
            SceneObject o = crowd.CreateObject("zombie" + i);
            o.Position = points[i];
            NavAgent a = o.AddComponent<NavAgent>();
            a.radius = 0.4f;
            Wanderer w = o.AddComponent<Wanderer>();
            w.points = points;
            w.timer = crowd.Random.Value;
        }
        crowd.RunFor(3f);
        empty = NavField.Build(obstacles: true);
        empty.RunFor(1f);
    }

    /// <summary>Baseline: a frame of the same field without agents.</summary>
    [Benchmark(Baseline = true)]
    public void EmptyFrame() => empty.Tick(1f / 60f);

    [Benchmark]
    public void CrowdFrame() => crowd.Tick(1f / 60f);
}
