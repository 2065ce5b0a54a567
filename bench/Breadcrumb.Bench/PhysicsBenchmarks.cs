using System.Numerics;
using BenchmarkDotNet.Attributes;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Scene;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Breadcrumb.Bench;

/// <summary>
/// Physics on a scene of 500 dynamic boxes and spheres resting among 50 static boxes on a ground,
/// stepped single-threaded, and 10,000 ray casts of 7 units and sphere overlaps against it. The
/// engine's scene also has 20 trigger volumes (pickups and kill zones), which the library alone has
/// no notion of. The baselines do the same work on the physics library directly, without the
/// engine's bookkeeping (placement sync, triggers, contact reports).
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const int Dynamic = 500;
    private const int Statics = 50;
    private const int Triggers = 20;
    private const int Queries = 10_000;
    private const float Step = 0.02f;
    private const float RayLength = 7f;

    private World world = null!;
    private readonly List<Rigidbody> bodies = [];
    private readonly List<Collider> found = [];
    private Jitter2.World raw = null!;
    private readonly List<RigidBody> rawBodies = [];
    private Vector3[] origins = [];
    private Vector3[] directions = [];

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new WorldOptions { Seed = 3 });
        raw = new Jitter2.World { SubstepCount = 1 };
        SceneObject ground = world.CreateObject("ground");
        ground.IsStatic = true;
        ground.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(80f, 1f, 80f);
        AddRaw(new BoxShape(80f, 1f, 80f), new Vector3(0f, -0.5f, 0f), MotionType.Static);

        WorldRandom r = world.Random;
        for (int i = 0; i < Statics; i++)
        {
            var at = new Vector3(r.Range(-30f, 30f), 1f, r.Range(-30f, 30f));
            var size = new Vector3(r.Range(1f, 4f), 2f, r.Range(1f, 4f));
            SceneObject o = world.CreateObject("wall" + i);
            o.IsStatic = true;
            o.Position = at;
            o.AddComponent<BoxCollider>().size = size;
            AddRaw(new BoxShape(size.ToJitter()), at, MotionType.Static);
        }
        for (int i = 0; i < Triggers; i++)
        {
            SceneObject o = world.CreateObject("zone" + i);
            o.IsStatic = true;
            o.Position = new Vector3(r.Range(-30f, 30f), 1f, r.Range(-30f, 30f));
            BoxCollider zone = o.AddComponent<BoxCollider>();
            zone.size = new Vector3(3f, 2f, 3f);
            zone.isTrigger = true;
        }
        for (int i = 0; i < Dynamic; i++)
        {
            // A 25 x 20 grid, 2.4 apart, dropped from a little height: everything settles on the ground or the walls.
            var at = new Vector3(((i % 25) * 2.4f) - 29f, 3f + (i % 3), ((i / 25) * 2.4f) - 23f);
            SceneObject o = world.CreateObject("body" + i);
            o.Position = at;
            if (i % 2 == 0)
            {
                o.AddComponent<BoxCollider>();
                AddRaw(new BoxShape(1f), at, MotionType.Dynamic);
            }
            else
            {
                o.AddComponent<SphereCollider>();
                AddRaw(new SphereShape(0.5f), at, MotionType.Dynamic);
            }
            bodies.Add(o.AddComponent<Rigidbody>());
        }
        world.RunSteps(200);
        for (int i = 0; i < 200; i++)
        {
            raw.Step(Step, multiThread: false);
        }

        origins = new Vector3[Queries];
        directions = new Vector3[Queries];
        for (int i = 0; i < Queries; i++)
        {
            origins[i] = new Vector3(r.Range(-32f, 32f), r.Range(0.3f, 2.5f), r.Range(-32f, 32f));
            float a = r.Range(0f, MathF.Tau);
            directions[i] = new Vector3(MathF.Sin(a), r.Range(-0.2f, 0.1f), MathF.Cos(a));
        }
        // Warm the query buffers to the scene's size.
        AllRays();
        AllOverlaps();
    }

    private void AddRaw(RigidBodyShape shape, Vector3 at, MotionType motion)
    {
        RigidBody b = raw.CreateRigidBody();
        b.AddShape(shape);
        b.Position = at.ToJitter();
        b.MotionType = motion;
        if (motion == MotionType.Dynamic)
        {
            rawBodies.Add(b);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        world.Physics.Dispose();
        raw.Dispose();
    }

    /// <summary>One step of the settled scene, most bodies asleep: the usual state of a level.</summary>
    [Benchmark]
    public void StepSettled() => world.Physics.Step(Step);

    /// <summary>The library alone stepping the same settled pile.</summary>
    [Benchmark]
    public void RawStepSettled() => raw.Step(Step, multiThread: false);

    /// <summary>One step with every body woken first: the worst case of a pile that never rests.</summary>
    [Benchmark]
    public void StepAwake()
    {
        foreach (Rigidbody b in bodies)
        {
            b.WakeUp();
        }
        world.Physics.Step(Step);
    }

    /// <summary>Baseline: the library alone stepping the same awake pile.</summary>
    [Benchmark(Baseline = true)]
    public void RawStepAwake()
    {
        foreach (RigidBody b in rawBodies)
        {
            b.SetActivationState(true);
        }
        raw.Step(Step, multiThread: false);
    }

    /// <summary>Ray casts of 7 units in random directions at body height (per ray).</summary>
    [Benchmark(OperationsPerInvoke = Queries)]
    public int Raycasts() => AllRays();

    private int AllRays()
    {
        int hits = 0;
        PhysicsWorld p = world.Physics;
        for (int i = 0; i < Queries; i++)
        {
            if (p.Raycast(origins[i], directions[i], out _, RayLength))
            {
                hits++;
            }
        }
        return hits;
    }

    /// <summary>Baseline for the rays: the library's tree cast with no filters.</summary>
    [Benchmark(OperationsPerInvoke = Queries)]
    public int RawRaycasts()
    {
        int hits = 0;
        for (int i = 0; i < Queries; i++)
        {
            Vector3 d = Vector3.Normalize(directions[i]);
            if (raw.DynamicTree.RayCast(origins[i].ToJitter(), d.ToJitter(), RayLength, null, null, out _, out _, out _))
            {
                hits++;
            }
        }
        return hits;
    }

    /// <summary>Sphere overlaps of radius 1.5 into a reused list (per query).</summary>
    [Benchmark(OperationsPerInvoke = Queries)]
    public int Overlaps() => AllOverlaps();

    private int AllOverlaps()
    {
        int n = 0;
        PhysicsWorld p = world.Physics;
        for (int i = 0; i < Queries; i++)
        {
            n += p.OverlapSphere(origins[i], 1.5f, found);
        }
        return n;
    }
}

internal static class BenchVectors
{
    public static JVector ToJitter(this Vector3 v) => new(v.X, v.Y, v.Z);
}
