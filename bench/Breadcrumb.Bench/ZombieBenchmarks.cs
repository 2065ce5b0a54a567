/*
 * Setup builds five small worlds in code and plays each for five seconds, so that the timed
 * methods start from a settled state. Four benchmarks then advance one world by a single tick per
 * call, and RaysAlone casts rays into a world of bare walls without ticking it. A world is not
 * reset between calls, so each frame carries on from the one before, and Report reads the totals
 * at the end. Zone and ConeYard lay out the worlds, with the small builders below them supplying
 * solids, people and zombies.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Breadcrumb.Engine.Animation;
using Breadcrumb.Engine.Audio;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Navigation;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Rendering;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Game.Hero;
using Breadcrumb.Game.Rescue;
using Breadcrumb.Game.Zombies;

namespace Breadcrumb.Bench;

/// <summary>
/// A crowded zone: 300 zombies in every mode (standing, turning, patrolling, wandering and
/// chasing a lure round the yard) on a walled walkable area, and apart from them the hero walking
/// a circle with 20 rescued people trailing behind him. One frame is game logic, physics and
/// navigation together. The vision cones are measured on their own (they are switched off here,
/// as the roof turret does): 300 cones refreshed every 0.1 s among walls.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(ShortConfig))]
public class ZombieBenchmarks
{
    private const float Frame = 1f / 60f;
    private const int Zombies = 300;
    private const int Followers = 20;
    private const int Cones = 300;

    private static readonly string[] States = ["Stop", "Walk", "Run", "Attack", "Hit", "Wait"];

    private World horde = null!;
    private World quiet = null!;
    private World cones = null!;
    private World watchedCones = null!;
    private readonly List<EnemyVision> watchedVisions = [];
    private World bareRays = null!;
    private readonly List<EnemyVision> visions = [];
    /// <summary>
    /// Set once in Setup, so the loop in RaysAlone does the same amount of work on each call.
    /// </summary>
    private int raysPerFrame;

    private sealed class ShortConfig : ManualConfig
    {
        /// <summary>
        /// At 600 calls of one frame each, an iteration covers 10 s of game time. The unroll factor
        /// has to divide the invocation count, and BenchmarkDotNet's usual 16 does not divide 600,
        /// hence the 1.
        /// </summary>
        public ShortConfig() => AddJob(Job.ShortRun.WithWarmupCount(2).WithIterationCount(5).WithInvocationCount(600).WithUnrollFactor(1));
    }

    /// <summary>Walks its object round a circle by setting the velocity of its body.</summary>
    public sealed class CircleWalker : Component
    {
        public Vector3 center;
        public float radius = 6f;
        public float speed = 4f;
        /// <summary>
        /// Stays null on an object without a Rigidbody, such as the lure and the cones; FixedUpdate
        /// then moves the object itself.
        /// </summary>
        private Rigidbody? body;
        private float angle;

        protected internal override void Start() => body = GetComponent<Rigidbody>();

        protected internal override void FixedUpdate()
        {
            // Arc length over radius gives radians, so speed is in units per second along the
            // circle. The hero's speed 4 on radius 8 is 0.5 radians a second, a full turn in about
            // 12.6 s. The radius must not be zero.
            angle += speed / radius * Time.DeltaTime;
            Vector3 goal = center + new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
            Vector3 to = goal - Object.Position;
            // Height is left out of the correction, so the object keeps its own Y, and a body is
            // given no vertical velocity.
            to.Y = 0f;
            if (body is not null)
            {
                // The velocity is meant to close the whole gap in one step, so an error left by
                // the last step is made up in the next. An object placed at the centre therefore
                // leaps out to the circle on its first step.
                body.Velocity = to / Time.DeltaTime;
            }
            else
            {
                Object.Position += to;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        horde = Zone(withZombies: true);
        quiet = Zone(withZombies: false);
        cones = ConeYard(visions);
        watchedCones = ConeYard(watchedVisions);
        SceneObject eye = watchedCones.CreateObject("Camera");
        eye.Position = new Vector3(-35f, 11f, -24f); // a zone camera over the yard's west end
        eye.Rotation = Angles.FromEuler(50f, 0f, 0f);
        eye.AddComponent<Camera>();
        // The 10 matches the 0.1 s refresh set in ConeYard and must be changed with it. The
        // product is 183,000 rays a second, or 3,050 a frame; single-precision 1/60 lies slightly
        // above the true value, so the ceiling gives 3,051.
        raysPerFrame = (int)Math.Ceiling(Cones * 61 * 10 * Frame);
        bareRays = ConeYard(null);
        foreach (World w in new[] { horde, quiet, cones, watchedCones, bareRays })
        {
            w.RunFor(5f, Frame); // starts done, paths planned, followers in line
        }
    }

    /// <summary>Baseline: the same zone with the hero and his followers but no zombie.</summary>
    [Benchmark(Baseline = true)]
    public void HeroAndFollowersOnly() => quiet.Tick(Frame);

    /// <summary>One frame of the zone with 300 zombies, the hero and 20 followers.</summary>
    [Benchmark]
    public void HordeFrame() => horde.Tick(Frame);

    /// <summary>One frame of 300 vision cones refreshed every 0.1 s (about 3,000 rays a frame).</summary>
    [Benchmark]
    public void VisionConesFrame() => cones.Tick(Frame);

    /// <summary>The same 300 cones seen by a zone camera: only the cones in its view cast their rays.</summary>
    [Benchmark]
    public void VisionConesUnderACamera() => watchedCones.Tick(Frame);

    /// <summary>The same number of rays a frame cast straight from a loop, against the same walls.</summary>
    [Benchmark]
    public int RaysAlone()
    {
        // Counting and returning the hits keeps the casts from being optimised away as unused
        // work.
        int hits = 0;
        for (int i = 0; i < raysPerFrame; i++)
        {
            float a = i * 0.37f;
            // These are the cones' own places in ConeYard, 30 to a row and 10 rows, repeating
            // after 300 rays. Ray 31, for example, starts at x = -42, z = -12.
            var from = new Vector3((i % 30) * 3f - 45f, 0.05f, (i / 30 % 10) * 3f - 15f);
            // The reach of 7 is the one ConeYard passes to StartView, so the two ray costs stay
            // comparable.
            if (bareRays.Physics.Raycast(from, new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)), out _, 7f, 1))
            {
                hits++;
            }
        }
        return hits;
    }

    /// <summary>Rays per second that the cones cast while the benchmark ran.</summary>
    [GlobalCleanup]
    public void Report()
    {
        // The count and the clock both include the five seconds played in Setup, so the quotient
        // is a fair rate. BenchmarkDotNet runs setup and cleanup for each benchmark separately, so
        // a world that the current benchmark does not tick reports those five seconds alone.
        long rays = visions.Sum(v => v.RaysCast);
        double seconds = cones.Clock.Time;
        Console.WriteLine($"// vision cones: {rays} rays in {seconds:F1} s of game time = {rays / seconds:F0} rays per game second");
        long watched = watchedVisions.Sum(v => v.RaysCast);
        double watchedSeconds = watchedCones.Clock.Time;
        Console.WriteLine($"// vision cones under a camera: {watched / watchedSeconds:F0} rays per game second, {watchedVisions.Count(v => v.IsSeen())} of {watchedVisions.Count} in view");
        Console.WriteLine($"// horde: {horde.Roots.Count} roots, followers left {horde.Find("FollowContainer")?.ChildCount}");
    }

    private static World Zone(bool withZombies)
    {
        // The fixed seed gives the horde and quiet worlds the same random start on every run.
        var world = new World(new WorldOptions { Seed = 7 });
        var solids = new List<NavBakeShape>();
        // The floor is one unit thick and centred at -0.5, which puts its top at y = 0. It spans x
        // from -70 to 70 and z from -30 to 30.
        Static(world, solids, new Vector3(0f, -0.5f, 0f), new Vector3(140f, 1f, 60f));
        // A long wall keeps the hero's yard (x above 40) apart from the zombies' side.
        Static(world, solids, new Vector3(38f, 1f, 0f), new Vector3(1f, 2f, 60f));
        for (int i = 0; i < 12; i++)
        {
            // The blocks stand 8 apart from x = -60 to 28, alternately at z = 10 and z = -10, so
            // paths along the yard have to weave.
            Static(world, solids, new Vector3(-60f + (i * 8f), 1f, (i % 2 == 0) ? 10f : -10f), new Vector3(2f, 2f, 6f));
        }
        // The bake takes the list as it stands, so a solid added after this line would have a
        // collider but no place in the navigation data.
        world.Navigation.Bake(solids);

        SceneObject steps = world.CreateObject("StepContainer");
        SceneObject followers = world.CreateObject("FollowContainer");
        SceneObject player = world.CreateObject("Player");
        player.Tag = "Player";
        player.Layer = 11;
        player.Position = new Vector3(52f, 0.5f, 0f);
        player.AddComponent(new Rigidbody { useGravity = false, freezeRotation = true });
        player.AddComponent<SphereCollider>();
        player.AddComponent(new HeroLife { life = int.MaxValue });
        // The circle reaches from x = 44 to 60, clear of the dividing wall, whose near face is at
        // 38.5.
        player.AddComponent(new CircleWalker { center = new Vector3(52f, 0.5f, 0f), radius = 8f });
        player.AddComponent(new Steps { containerSteps = steps, stepObj = Piece("Step", rigid: false) });
        for (int i = 0; i < Followers; i++)
        {
            // Four rows of five: x runs from 44 to 52 and z from -8 to -2, inside the hero's yard.
            People p = Person(world, new Vector3(44f + (i % 5 * 2f), 0.5f, -8f + (i / 5 * 2f)));
            p.Object.SetParent(followers);
            p.Object.Tag = "People";
            p.follow = true;
            p.GetComponent<NavAgent>()!.Enabled = true;
        }
        // Everything above is common to both worlds, so the gap between the two benchmarks comes
        // from the lure, the routes and the zombies. Anything added above this line enters the
        // baseline too.
        if (!withZombies)
        {
            return world;
        }

        SceneObject lure = world.CreateObject("Lure");
        lure.Position = new Vector3(-10f, 0.5f, 0f);
        // The lure has neither body nor collider, so it is moved directly and passes through the
        // blocks while its chasers must go round them.
        lure.AddComponent(new CircleWalker { center = new Vector3(-10f, 0.5f, 0f), radius = 15f, speed = 3f });
        var routes = new List<SceneObject>();
        for (int r = 0; r < 6; r++)
        {
            SceneObject route = world.CreateObject("Route" + r);
            for (int p = 0; p < 3; p++)
            {
                world.CreateObject("P" + p, route).Position = new Vector3(-55f + (r * 15f) + (p * 4f), 0.5f, 20f);
            }
            routes.Add(route);
        }
        for (int i = 0; i < Zombies; i++)
        {
            // The remainder gives 60 zombies to each of the enum values 0 to 4. With six routes
            // and five modes sharing no factor, each mode is spread over all the routes.
            var mode = (EnemyType)(i % 5);
            // Twelve rows of 25, from x = -62 to 34 and z = -24 to 20, which keeps them all on the
            // zombies' side of the wall.
            var at = new Vector3(-62f + (i % 25 * 4f), 0.5f, -24f + (i / 25 * 4f));
            EnemySimple z = Zombie(world, at, i * 37f, mode, routes[i % routes.Count]);
            if (mode == EnemyType.follow)
            {
                z.memory = float.MaxValue; // chases the lure for the whole run
                z.currentTarget = lure;
                // Set by hand along with the target, because Zombie leaves the vision object
                // inactive.
                z.seeTarget = true;
            }
        }
        return world;
    }

    /// <summary>
    /// Passing null yields the walls alone, for RaysAlone; otherwise each new cone is appended to
    /// the caller's list. No navigation is baked here: the solids list exists only because Static
    /// needs one.
    /// </summary>
    private static World ConeYard(List<EnemyVision>? visions)
    {
        var world = new World(new WorldOptions { Seed = 11 });
        var solids = new List<NavBakeShape>();
        Static(world, solids, new Vector3(0f, -0.5f, 0f), new Vector3(120f, 1f, 60f));
        for (int i = 0; i < 40; i++)
        {
            Static(world, solids, new Vector3(-50f + (i % 10 * 10f), 1f, -20f + (i / 10 * 12f)), new Vector3(1f, 2f, 4f));
        }
        if (visions is null)
        {
            return world;
        }
        for (int i = 0; i < Cones; i++)
        {
            SceneObject o = world.CreateObject("Cone" + i);
            o.Position = new Vector3((i % 30 * 3f) - 45f, 0.05f, (i / 30 % 10 * 3f) - 15f);
            // Each cone circles within 0.01 of its place at 2 radians a second, so its position
            // keeps changing while the layout stays that of the grid.
            o.AddComponent(new CircleWalker { center = o.Position, radius = 0.01f, speed = 0.02f });
            o.AddComponent(new MeshRenderer { transparent = true });
            EnemyVision v = Add(o, new EnemyVision { refresh_rate = 0.1f, layerObstacle = LayerMask.Of(0) });
            v.StartView(90f, 7f);
            visions.Add(v);
        }
        return world;
    }

    internal static T Add<T>(SceneObject o, T component) where T : Component
    {
        o.AddComponent(component);
        return component;
    }

    /// <summary>
    /// The collider and the navigation shape are made from the same centre and full size, so
    /// physics and path planning agree about where the solid is.
    /// </summary>
    internal static void Static(World world, List<NavBakeShape> solids, Vector3 center, Vector3 size)
    {
        SceneObject o = world.CreateObject("Solid");
        o.IsStatic = true;
        o.Position = center;
        o.AddComponent(new BoxCollider { size = size });
        solids.Add(NavBakeShape.Box(center, size));
    }

    /// <summary>
    /// Returns a recipe, not an object: the lambda builds a fresh piece in whichever world it is
    /// handed.
    /// </summary>
    private static CodeTemplate Piece(string name, bool rigid) => new CodeTemplate(name, w =>
    {
        SceneObject o = w.CreateObject(name);
        o.AddComponent<MeshRenderer>();
        if (rigid)
        {
            o.AddComponent<Rigidbody>();
        }
        return o;
    });

    /// <summary>
    /// The same animator is attached to the object and handed to PlayerAnimations, with one state
    /// for each name in States.
    /// </summary>
    private static PlayerAnimations Gate(SceneObject o)
    {
        var animator = new Animator
        {
            states = [.. States.Select(s => new AnimatorState { name = s })],
        };
        o.AddComponent(animator);
        return Add(o, new PlayerAnimations { animator = animator });
    }

    internal static People Person(World world, Vector3 at)
    {
        SceneObject o = world.CreateObject("Person");
        o.Layer = 10;
        o.Position = at;
        o.AddComponent(new SphereCollider { radius = 0.4f });
        o.AddComponent(new Rigidbody { isKinematic = true });
        o.AddComponent(new NavAgent { speed = 4f, baseOffset = 0.5f });
        o.AddComponent<AudioSource>();
        PlayerAnimations pa = Gate(o);
        return Add(o, new People { pa = pa });
    }

    internal static EnemySimple Zombie(World world, Vector3 at, float heading, EnemyType mode, SceneObject route)
    {
        SceneObject o = world.CreateObject("Zombie");
        o.Tag = "enemy";
        o.Layer = 9;
        o.Position = at;
        o.Rotation = Angles.FromEuler(0f, heading, 0f);
        o.AddComponent(new SphereCollider { radius = 0.5f });
        o.AddComponent(new Rigidbody { isKinematic = true });
        o.AddComponent(new NavAgent { speed = 1.5f, baseOffset = 0.5f });
        o.AddComponent<AudioSource>();
        PlayerAnimations pa = Gate(o);
        SceneObject visionObject = world.CreateObject("Vision", o);
        visionObject.AddComponent<MeshRenderer>();
        EnemyVision vision = Add(visionObject, new EnemyVision { refresh_rate = 0.1f, layerObstacle = LayerMask.Of(0) });
        visionObject.SetActive(false);
        SceneObject head = world.CreateObject("Head", o);
        head.AddComponent<MeshRenderer>();
        var life = new LifeScript();
        // The handlers are bound by object and method name, so EnemySimple must sit on this same
        // object; it is attached at the end of the method. Using nameof keeps the names in step
        // with a rename.
        life.destroyPartsFunction.Add(o, nameof(EnemySimple.DestroyParts));
        life.playHitAnimation.Add(o, nameof(EnemySimple.PlayHitAnimation));
        life.playDestroyFinction.Add(o, nameof(EnemySimple.DestroyFunction));
        o.AddComponent(life);
        // Its layer mask takes in 0, 10 and 11: the layer the cones treat as obstacles, the one
        // Person sets and the one Zone gives the hero.
        return Add(o, new EnemySimple
        {
            eType = mode,
            roundTargets = route,
            stayRotationSpeed = 1f,
            layers = LayerMask.Of(0, 10, 11),
            enemyVisionGO = visionObject,
            enemyVision = vision,
            pa = pa,
            heroParts = [head],
            heroPartsFly = [Piece("Head", rigid: true)],
            hitDistance = 1f,
            hitStopDelay = 1f,
        });
    }
}
