using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Rendering;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Game.Pathfinding;

namespace Breadcrumb.Bench;

/// <summary>
/// 100 runners roaming a 100 × 100 grid with scattered crates: one frame of 1/60 s (their
/// re-targets, searches, markers and steering, the physics of their bodies), against the same
/// field with the same 100 bodies standing without the runners' components. Both are measured
/// once the runners have settled into roaming.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(ShortConfig))]
public class RunnerBenchmarks
{
    private const float Frame = 1f / 60f;
    private const int Runners = 100;
    private const int Scenery = 14;

    private static readonly Template Marker = new CodeTemplate("Marker", w =>
    {
        SceneObject m = w.CreateObject("Marker");
        m.AddComponent<MeshRenderer>().castShadow = false;
        return m;
    });

    private World roaming = null!;
    private World standing = null!;

    private sealed class ShortConfig : ManualConfig
    {
        public ShortConfig() => AddJob(Job.ShortRun.WithWarmupCount(2).WithIterationCount(5).WithInvocationCount(600).WithUnrollFactor(1));
    }

    [GlobalSetup]
    public void Setup()
    {
        roaming = Build(withRunners: true);
        standing = Build(withRunners: false);
    }

    private static World Build(bool withRunners)
    {
        var w = new World(new WorldOptions { Seed = 5 });
        SceneObject ground = w.CreateObject("Ground");
        ground.IsStatic = true;
        ground.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(110f, 1f, 110f);
        for (int i = 0; i < 120; i++)
        {
            SceneObject crate = w.CreateObject("Crate" + i);
            crate.IsStatic = true;
            crate.Layer = Scenery;
            crate.Position = new Vector3(w.Random.Range(-48f, 48f), 0.75f, w.Random.Range(-48f, 48f));
            crate.AddComponent<BoxCollider>().size = new Vector3(w.Random.Range(1f, 4f), 1.5f, w.Random.Range(1f, 4f));
        }
        w.RunSteps(1);
        SceneObject gridObject = w.CreateObject("GridBase");
        gridObject.Position = new Vector3(0f, 0.05f, 0f);
        GridBase grid = gridObject.AddComponent<GridBase>();
        grid.m_GridSize = new Vector2(100f, 100f);
        grid.m_NodeRadius = 0.5f;
        grid.m_Layer = LayerMask.Of(Scenery);
        grid.drawGizmos = false;
        w.RunSteps(1);
        for (int i = 0; i < Runners; i++)
        {
            Node cell = grid.emptyNode[w.Random.Range(0, grid.emptyNode.Count)];
            SceneObject r = w.CreateObject("Runner" + i);
            r.Layer = 9;
            r.Position = cell.m_WorldPos + new Vector3(0f, 0.3f, 0f);
            r.AddComponent<SphereCollider>().radius = 0.3f;
            r.AddComponent<Rigidbody>().freezeRotation = true;
            SceneObject body = w.CreateObject("Body", r);
            body.AddComponent<MeshRenderer>();
            if (withRunners)
            {
                FindPath path = r.AddComponent<FindPath>();
                path.targetMarker = Marker;
                path.enemyPathMarker = Marker;
                EnemyRun run = r.AddComponent<EnemyRun>();
                run.speed = 20f;
                run.speedMax = 3.5f;
                run.body = body;
            }
        }
        w.RunFor(6f, Frame);
        return w;
    }

    [Benchmark(Baseline = true)]
    public void BodiesStanding() => standing.Tick(Frame);

    [Benchmark]
    public void RunnersRoaming() => roaming.Tick(Frame);
}
