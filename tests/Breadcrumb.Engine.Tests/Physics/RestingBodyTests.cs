using System.Numerics;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Tests.Physics;

/// <summary>
/// Bodies, contacts and triggers at rest are passed over between steps. Every way of changing a
/// resting body from code must still reach the simulation in the same step, and nothing asleep may
/// lose its contacts or its place in a trigger: the same scene, played with everything visited every
/// step, must come out bit for bit the same.
/// </summary>
public class RestingBodyTests
{
    private const int Bodies = 60;

    /// <summary>
    /// What code does to a body of the pile that sleeps at the time; a few steps later a ball is
    /// dropped on it, so that the library (not the code) wakes it and must meet the change.
    /// </summary>
    private static readonly Action<Rigidbody>[] Changes =
    [
        rb => rb.mass = 5f,
        rb => rb.friction = 0f,
        rb => rb.drag = 2f,
        rb => rb.angularDrag = 3f,
        rb => rb.useGravity = false,
        rb => rb.constraints = RigidbodyConstraints.FreezePositionX,
        rb => rb.freezeRotation = true,
        rb => rb.isKinematic = true,
        rb => rb.Object.Position += new Vector3(0.3f, 0f, 0f),
        rb => rb.Object.LocalScale = new Vector3(1.5f),
        rb => rb.Object.GetComponent<Collider>()!.Enabled = false,
        rb => rb.Object.Layer = 8,
        rb => rb.Object.SetActive(false),
        rb => rb.AddImpulse(new Vector3(0f, 3f, 1f)),
        rb => rb.MovePosition(rb.Object.Position + new Vector3(0.5f, 0f, 0f)),
        rb => rb.Velocity = new Vector3(1f, 0f, 0f),
        rb => rb.AddForce(new Vector3(0f, 400f, 0f)),
        rb => rb.WakeUp(),
        // Moves and switches that reach the body through the hierarchy, not through its own object.
        rb =>
        {
            SceneObject holder = rb.World.CreateObject("holder");
            rb.Object.SetParent(holder);
            holder.Position += new Vector3(0.25f, 0f, 0f);
        },
        rb => Knob(rb).LocalPosition += new Vector3(0.2f, 0f, 0f),
        rb => Knob(rb).SetActive(false),
        rb => Knob(rb).Layer = 8,
    ];

    /// <summary>The child collider that some bodies of the pile carry (null on the others).</summary>
    private static SceneObject Knob(Rigidbody rb) => rb.Object.GetChild(0);

    private static bool HasKnob(Rigidbody rb) => rb.Object.ChildCount > 0;

    /// <summary>The changes that need a body with a child collider.</summary>
    private static bool NeedsKnob(int change) => change >= Changes.Length - 3;

    private const int FirstChange = 300;
    private const int StepsPerChange = 20;

    private sealed record Pile(World World, List<SceneObject> Objects, List<Rigidbody> Rigidbodies, SceneObject Zone, SceneObject Paddle, List<ContactLog> Logs);

    private static Pile Build(bool skipsWhatRests)
    {
        var settings = new ProjectSettings();
        settings.SetLayersCollide(0, 8, false);
        var w = new World(new WorldOptions { Seed = 11, Settings = settings });
        w.Physics.SkipsWhatRests = skipsWhatRests;
        PhysicsScene.Ground(w);
        PhysicsScene.StaticBox(w, new Vector3(7f, 1f, 0f), new Vector3(1f, 2f, 8f));
        SceneObject zone = PhysicsScene.Trigger(w, new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f));
        SceneObject farZone = PhysicsScene.Trigger(w, new Vector3(-2.5f, 0.5f, 2.5f), new Vector3(2f, 1f, 2f), "far zone");
        var logs = new List<ContactLog> { zone.AddComponent<ContactLog>(), farZone.AddComponent<ContactLog>() };
        // Moving scenery without a rigid body: a kinematic paddle that code sweeps through the pile later.
        SceneObject paddle = w.CreateObject("paddle");
        paddle.Position = new Vector3(-8f, 0.5f, 0f);
        paddle.AddComponent<BoxCollider>().size = new Vector3(0.5f, 1f, 6f);
        var objects = new List<SceneObject>();
        var rigidbodies = new List<Rigidbody>();
        for (int i = 0; i < Bodies; i++)
        {
            // A loose grid, a few touching their neighbours: most bodies come to rest on their own within seconds.
            var at = new Vector3(((i % 8) * 1.3f) - 4.55f + w.Random.Range(-0.2f, 0.2f), 0.6f + ((i % 3) * 0.3f), ((i / 8) * 1.3f) - 4.55f);
            (SceneObject o, Rigidbody rb) = i % 2 == 0 ? PhysicsScene.DynamicBox(w, at, $"b{i}") : PhysicsScene.DynamicSphere(w, at, $"s{i}");
            if (i % 4 == 0)
            {
                // A knob on top, its own collider on a child: the body carries two shapes.
                SceneObject knob = w.CreateObject("knob", o);
                knob.LocalPosition = new Vector3(0f, 0.55f, 0f);
                knob.AddComponent<SphereCollider>().radius = 0.2f;
            }
            logs.Add(o.AddComponent<ContactLog>());
            objects.Add(o);
            rigidbodies.Add(rb);
        }
        return new Pile(w, objects, rigidbodies, zone, paddle, logs);
    }

    private static List<string> Play(bool skipsWhatRests, out int asleepBeforeChanges)
    {
        Pile pile = Build(skipsWhatRests);
        var seen = new List<string>();
        var used = new HashSet<Rigidbody>();
        Rigidbody? target = null;
        SceneObject? away = null;
        asleepBeforeChanges = 0;
        int last = FirstChange + (Changes.Length * StepsPerChange) + 200;
        for (int step = 1; step <= last; step++)
        {
            int k = (step - FirstChange) / StepsPerChange;
            int phase = (step - FirstChange) % StepsPerChange;
            if (step >= FirstChange && k < Changes.Length && phase == 0)
            {
                target = pile.Rigidbodies.FirstOrDefault(r => r.IsSleeping && !used.Contains(r) && NeedsKnob(k) == HasKnob(r));
                Assert.True(target is not null, $"change {k}: no sleeping body left; knobs asleep {pile.Rigidbodies.Count(r => r.IsSleeping && HasKnob(r))}, used {used.Count(HasKnob)}");
                used.Add(target);
                Changes[k](target);
            }
            if (step >= FirstChange && k < Changes.Length && phase == 5 && target is not null)
            {
                (SceneObject ball, _) = PhysicsScene.DynamicSphere(pile.World, target.Object.Position + new Vector3(0.1f, 1.5f, 0f), $"drop{k}", 0.3f);
                pile.Logs.Add(ball.AddComponent<ContactLog>());
                pile.Objects.Add(ball);
            }
            if (step is >= 650 and < 750)
            {
                pile.Paddle.Position += new Vector3(0.1f, 0f, 0f);
            }
            if (step == 760)
            {
                pile.Zone.Position += new Vector3(1.5f, 0f, 0f);
            }
            if (step == 270)
            {
                // One that rests in the volume is taken far out, then put back: it enters again.
                away = pile.Logs[0].Triggers.Select(t => pile.Objects.Find(o => o.Name == t.Other))
                    .First(o => o is not null && o.GetComponent<Rigidbody>()!.IsSleeping);
                away!.Position += new Vector3(0f, 0f, 15f);
            }
            if (step == 285)
            {
                away!.Position -= new Vector3(0f, 0f, 15f);
            }
            pile.World.RunSteps(1);
            if (step == FirstChange - 1)
            {
                asleepBeforeChanges = pile.Rigidbodies.Count(r => r.IsSleeping);
            }
            if (step % 5 == 0)
            {
                foreach (SceneObject o in pile.Objects)
                {
                    Vector3 p = o.Position;
                    Quaternion q = o.Rotation;
                    seen.Add($"{step} {o.Name} {Bits(p.X)} {Bits(p.Y)} {Bits(p.Z)} {Bits(q.X)} {Bits(q.Y)} {Bits(q.Z)} {Bits(q.W)} {o.GetComponent<Rigidbody>()!.IsSleeping}");
                }
            }
        }
        foreach (ContactLog l in pile.Logs)
        {
            seen.Add($"{l.Object.Name}: {string.Join(",", l.Triggers)} | {string.Join(",", l.Collisions.Select(c => $"{c.Step}:{c.Collision.Object.Name}:{c.Collision.RelativeVelocity}"))}");
        }
        return seen;
    }

    private static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString("x8");

    /// <summary>
    /// A resting body on a child object of another body, apart from it: when the parent body is pushed, each of
    /// its write-backs carries the child's object along, and the child's body must follow it
    /// there, though nothing but the parent's write-back moved it.
    /// </summary>
    private static List<string> Ride(bool skipsWhatRests)
    {
        var w = new World(new WorldOptions { Seed = 5 });
        w.Physics.SkipsWhatRests = skipsWhatRests;
        PhysicsScene.Ground(w);
        (SceneObject carrier, Rigidbody carrierBody) = PhysicsScene.DynamicBox(w, new Vector3(0f, 0.5f, 0f), "carrier", 2f);
        SceneObject rider = w.CreateObject("rider", carrier);
        rider.LocalPosition = new Vector3(3f, -0.6f, 0f);
        rider.AddComponent<SphereCollider>().radius = 0.3f;
        Rigidbody riderBody = rider.AddComponent<Rigidbody>();
        var seen = new List<string>();
        for (int step = 1; step <= 400; step++)
        {
            if (step == 200)
            {
                carrierBody.AddImpulse(new Vector3(6f, 0f, 0f));
            }
            if (step == 300)
            {
                riderBody.WakeUp();
            }
            w.RunSteps(1);
            Vector3 p = rider.Position;
            seen.Add($"{step} {Bits(p.X)} {Bits(p.Y)} {Bits(p.Z)} {riderBody.IsSleeping} {carrierBody.IsSleeping}");
        }
        return seen;
    }

    /// <summary>
    /// What code does to a standing kinematic body (a zombie that waits) once it sleeps, one body
    /// each; some changes come through the hierarchy, and two bodies are only visited by others: a
    /// ball dropped on one, a trigger volume moved over another.
    /// </summary>
    private static readonly Action<Rigidbody, World>[] KinematicChanges =
    [
        (rb, _) => rb.Object.Position += new Vector3(0.4f, 0f, 0f),
        (rb, _) => rb.Object.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f) * rb.Object.Rotation,
        (rb, _) => rb.MovePosition(rb.Object.Position + new Vector3(0f, 0f, 0.5f)),
        (rb, _) => rb.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f)),
        (rb, _) => rb.Object.Position += new Vector3(30f, 0f, 0f),
        (rb, _) => rb.isKinematic = false,
        (rb, _) => rb.Velocity = new Vector3(0f, 2f, 0f),
        (rb, _) => rb.Object.GetComponent<Collider>()!.Enabled = false,
        (rb, _) => rb.Object.Parent!.Position += new Vector3(0f, 0f, -0.3f),
        (rb, w) => PhysicsScene.DynamicSphere(w, rb.Object.Position + new Vector3(0.2f, 2f, 0f), "drop", 0.3f),
        (rb, w) => PhysicsScene.Trigger(w, rb.Object.Position + new Vector3(0f, 0f, 3f), new Vector3(1f, 2f, 1f), "late zone").Position = rb.Object.Position,
    ];

    private static List<string> Stand(bool skipsWhatRests, out int asleepBeforeChanges)
    {
        var w = new World(new WorldOptions { Seed = 3 });
        w.Physics.SkipsWhatRests = skipsWhatRests;
        PhysicsScene.Ground(w);
        var bodies = new List<Rigidbody>();
        var logs = new List<ContactLog>();
        for (int i = 0; i < KinematicChanges.Length; i++)
        {
            // Every other one stands under a holder (the body that the holder's move reaches is one of them).
            SceneObject? holder = i % 2 == 0 ? w.CreateObject($"holder{i}") : null;
            SceneObject o = w.CreateObject($"k{i}", holder);
            o.Position = new Vector3((i * 2.5f) - 12f, 0.5f, 0f);
            o.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.7f);
            o.AddComponent<SphereCollider>().radius = 0.5f;
            var rb = new Rigidbody { isKinematic = true };
            o.AddComponent(rb);
            bodies.Add(rb);
            logs.Add(o.AddComponent<ContactLog>());
        }
        var seen = new List<string>();
        asleepBeforeChanges = 0;
        const int first = 200;
        const int every = 30;
        for (int step = 1; step <= first + (KinematicChanges.Length * every) + 100; step++)
        {
            int k = (step - first) / every;
            if (step >= first && (step - first) % every == 0 && k < KinematicChanges.Length)
            {
                KinematicChanges[k](bodies[k], w);
            }
            w.RunSteps(1);
            if (step == first - 1)
            {
                asleepBeforeChanges = bodies.Count(b => b.IsSleeping);
            }
            foreach (Rigidbody b in bodies)
            {
                Vector3 p = b.Object.Position;
                Quaternion q = b.Object.Rotation;
                Vector3 v = b.Velocity;
                seen.Add($"{step} {b.Object.Name} {Bits(p.X)} {Bits(p.Y)} {Bits(p.Z)} {Bits(q.Y)} {Bits(q.W)} {Bits(v.X)} {Bits(v.Y)} {Bits(v.Z)} {b.IsSleeping}");
            }
        }
        foreach (ContactLog l in logs)
        {
            seen.Add($"{l.Object.Name}: {string.Join(",", l.Triggers)} | {string.Join(",", l.Collisions.Select(c => $"{c.Step}:{c.Collision.Object.Name}"))}");
        }
        return seen;
    }

    [Fact]
    public void Standing_kinematic_bodies_passed_over_while_they_sleep_move_as_when_every_body_is_visited()
    {
        List<string> skipping = Stand(skipsWhatRests: true, out int asleep);
        Assert.Equal(KinematicChanges.Length, asleep);
        Assert.Equal(Stand(skipsWhatRests: false, out _), skipping);
    }

    [Fact]
    public void A_resting_body_carried_by_its_parent_body_follows_it_as_when_every_body_is_visited()
    {
        List<string> skipping = Ride(skipsWhatRests: true);
        Assert.Contains("199", skipping[198].Split(' ')[0]);
        Assert.EndsWith("True True", skipping[198]);
        Assert.Equal(Ride(skipsWhatRests: false), skipping);
    }

    [Fact]
    public void A_pile_played_with_resting_bodies_passed_over_is_bit_identical_to_visiting_every_body()
    {
        List<string> skipping = Play(skipsWhatRests: true, out int asleep);
        List<string> visiting = Play(skipsWhatRests: false, out _);
        Assert.True(asleep >= Bodies / 2, $"only {asleep} of {Bodies} bodies slept before the changes began");
        Assert.Equal(visiting, skipping);
    }
}
