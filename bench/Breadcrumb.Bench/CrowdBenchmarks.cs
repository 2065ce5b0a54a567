using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Navigation;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Game.Hero;
using Breadcrumb.Game.Zombies;

namespace Breadcrumb.Bench;

/// <summary>
/// How a crowd scales: a square yard holding N zombies, one per 16 square units, standing,
/// turning, patrolling and wandering, and the hero walking a circle behind a wall where none can
/// see him. One frame of it per operation; the cost per zombie should stay flat as N grows.
/// The baseline is the same yard with no zombie.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(ShortConfig))]
public class CrowdBenchmarks
{
    private const float Frame = 1f / 60f;
    private const float Spacing = 4f;

    private World world = null!;

    [Params(0, 100, 300, 1000, 3000)]
    public int Zombies { get; set; }

    private sealed class ShortConfig : ManualConfig
    {
        public ShortConfig() => AddJob(Job.ShortRun.WithWarmupCount(2).WithIterationCount(5).WithInvocationCount(120).WithUnrollFactor(1));
    }

    [GlobalSetup]
    public void Setup()
    {
        // Each case runs in a process of its own, and a small yard's few warm-up frames take a few
        // milliseconds: too short for the runtime to finish compiling the frame's code at full
        // optimisation, so 100 or 300 zombies were timed partly on unoptimised code. A busy yard
        // played for a while first leaves every case timed on the same, fully compiled code.
        Yard(300).RunFor(30f, Frame);
        world = Yard(Zombies);
        world.RunFor(3f, Frame);
    }

    [Benchmark]
    public void CrowdFrame() => world.Tick(Frame);

    private static World Yard(int zombies)
    {
        var world = new World(new WorldOptions { Seed = 5 });
        int side = Math.Max(1, (int)Math.Ceiling(Math.Sqrt(Math.Max(1, zombies))));
        float extent = (side * Spacing) + 8f;
        var solids = new List<NavBakeShape>();
        ZombieBenchmarks.Static(world, solids, new Vector3((extent / 2f) + 15f, -0.5f, 0f), new Vector3(extent + 30f, 1f, extent));
        // The hero's strip, x beyond the yard, behind a wall the zombies' sight does not pass.
        float wallX = extent + 1f;
        ZombieBenchmarks.Static(world, solids, new Vector3(wallX, 1f, 0f), new Vector3(1f, 2f, extent));
        world.Navigation.Bake(solids);

        world.CreateObject("StepContainer");
        world.CreateObject("FollowContainer");
        SceneObject player = world.CreateObject("Player");
        player.Tag = "Player";
        player.Layer = 11;
        player.Position = new Vector3(wallX + 12f, 0.5f, 0f);
        player.AddComponent(new Rigidbody { useGravity = false, freezeRotation = true });
        player.AddComponent<SphereCollider>();
        player.AddComponent(new HeroLife { life = int.MaxValue });
        player.AddComponent(new ZombieBenchmarks.CircleWalker { center = player.Position, radius = 6f });

        var routes = new List<SceneObject>();
        for (int r = 0; r < 8; r++)
        {
            SceneObject route = world.CreateObject("Route" + r);
            for (int p = 0; p < 3; p++)
            {
                world.CreateObject("P" + p, route).Position = new Vector3(8f + (r * extent / 9f), 0.5f, (p * 4f) - (extent / 3f));
            }
            routes.Add(route);
        }
        for (int i = 0; i < zombies; i++)
        {
            // Standing, turning, patrolling and wandering in turn: every mode that keeps to its own ground.
            var mode = (EnemyType)(i % 4);
            var at = new Vector3(4f + (i % side * Spacing), 0.5f, (-extent / 2f) + 4f + (i / side * Spacing));
            ZombieBenchmarks.Zombie(world, at, i * 37f, mode, routes[i % routes.Count]);
        }
        return world;
    }
}
