using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Game.Pathfinding;
using Breadcrumb.Game.Session;

namespace Breadcrumb.Bench;

/// <summary>
/// 100 runners roaming a 100 × 100 grid with scattered crates: one frame of 1/60 s (their
/// re-targets, searches, markers and steering, their gallop, the physics of their bodies, the
/// recording of what is drawn). They are the zones' own runners: the shipped template with its
/// model, animation, bite and life, laying the shipped markers, in a world with the project's
/// settings (50 physics steps a second, the zones' layers). The baseline is the same field
/// with the same 100 runners standing, their legs off. Both are measured once the runners have
/// settled into roaming.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(ShortConfig))]
public class RunnerBenchmarks
{
    private const float Frame = 1f / 60f;
    private const int Runners = 100;

    private World roaming = null!;
    private World standing = null!;

    private sealed class ShortConfig : ManualConfig
    {
        public ShortConfig() => AddJob(Job.ShortRun.WithWarmupCount(2).WithIterationCount(5).WithInvocationCount(600).WithUnrollFactor(1));
    }

    [GlobalSetup]
    public void Setup()
    {
        ContentLibrary content = GameContent.OpenShipped();
        roaming = Build(content, legs: true);
        standing = Build(content, legs: false);
    }

    private static World Build(ContentLibrary content, bool legs)
    {
        var w = new World(new WorldOptions { Seed = 5, Settings = content.Settings, Scenes = content });
        int scenery = content.Settings.LayerIndex("Scenery");
        SceneObject ground = w.CreateObject("Ground");
        ground.IsStatic = true;
        ground.Layer = content.Settings.LayerIndex("Ground");
        ground.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(110f, 1f, 110f);
        for (int i = 0; i < 120; i++)
        {
            SceneObject crate = w.CreateObject("Crate" + i);
            crate.IsStatic = true;
            crate.Layer = scenery;
            crate.Position = new Vector3(w.Random.Range(-48f, 48f), 0.75f, w.Random.Range(-48f, 48f));
            crate.AddComponent<BoxCollider>().size = new Vector3(w.Random.Range(1f, 4f), 1.5f, w.Random.Range(1f, 4f));
        }
        w.RunSteps(1);
        SceneObject gridObject = w.CreateObject("GridBase");
        gridObject.Position = new Vector3(0f, 0.05f, 0f);
        GridBase grid = gridObject.AddComponent<GridBase>();
        grid.m_GridSize = new Vector2(100f, 100f);
        grid.m_NodeRadius = 0.5f;
        grid.m_Layer = LayerMask.Of(scenery);
        grid.drawGizmos = false;
        w.RunSteps(1);
        ContentTemplate runner = content.GetTemplate("Runner");
        for (int i = 0; i < Runners; i++)
        {
            Node cell = grid.emptyNode[w.Random.Range(0, grid.emptyNode.Count)];
            SceneObject r = w.Instantiate(runner, cell.m_WorldPos, Quaternion.Identity);
            r.Name = "Runner" + i;
            r.Position += new Vector3(0f, r.GetComponent<SphereCollider>()!.radius, 0f); // resting on the ground
            r.GetComponent<EnemyRun>()!.Enabled = legs;
        }
        w.RunFor(6f, Frame);
        return w;
    }

    [Benchmark(Baseline = true)]
    public void RunnersStanding() => standing.Tick(Frame);

    [Benchmark]
    public void RunnersRoaming() => roaming.Tick(Frame);
}
