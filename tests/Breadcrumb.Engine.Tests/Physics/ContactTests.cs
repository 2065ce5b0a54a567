/*
 * Checks when trigger and collision entries are reported, to whom and with what data. Scenes come
 * from the shared physics builders, and a logging component on the objects records each entry with
 * its step, so the tests step the world and then compare the logs. The first class covers entries,
 * sleep, layers and handlers that destroy or create objects. The second covers bullets fast enough
 * to jump over a target between steps, and the third covers touches too brief to leave a contact
 * at the end of a step.
 */
using System.Numerics;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void A_trigger_fires_once_per_entry_and_again_after_leaving_and_coming_back()
    {
        // Without gravity the ball keeps to the x axis and its speed alone decides when it crosses
        // the zone.
        var w = new World(new WorldOptions { Settings = new ProjectSettings { Gravity = Vector3.Zero } });
        SceneObject zone = PhysicsScene.Trigger(w, Vector3.Zero, new Vector3(2f));
        ContactLog zoneLog = zone.AddComponent<ContactLog>();
        (SceneObject ball, Rigidbody rb) = PhysicsScene.DynamicSphere(w, new Vector3(-5f, 0f, 0f));
        ContactLog ballLog = ball.AddComponent<ContactLog>();

        rb.Velocity = new Vector3(5f, 0f, 0f);
        w.RunSteps(100); // through the zone and out the other side
        Assert.Equal(["ball"], zoneLog.Triggers.Select(t => t.Other));
        Assert.Equal(["zone"], ballLog.Triggers.Select(t => t.Other));
        Assert.Empty(zoneLog.Collisions);

        rb.Velocity = new Vector3(-5f, 0f, 0f);
        // Half the steps at the same speed take the ball about halfway back along its first path,
        // so it stops in the zone instead of crossing it again.
        w.RunSteps(50); // back in, and stopped inside
        rb.Velocity = Vector3.Zero;
        w.RunSteps(200); // it falls asleep inside the volume
        Assert.True(rb.IsSleeping);
        // Falling asleep inside must count neither as leaving nor as a new entry, so the total
        // stays at one per visit.
        Assert.Equal(2, zoneLog.Triggers.Count);
        Assert.Equal(2, ballLog.Triggers.Count);
    }

    [Fact]
    public void A_body_asleep_in_a_volume_is_seen_again_when_the_volume_or_its_layer_is_switched()
    {
        var settings = new ProjectSettings();
        settings.SetLayersCollide(0, 8, false);
        var w = new World(new WorldOptions { Settings = settings });
        PhysicsScene.Ground(w);
        // Reaches from y = 0 to 2, so the crate resting at y = 0.5 lies fully inside.
        SceneObject zone = PhysicsScene.Trigger(w, new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f));
        ContactLog log = zone.AddComponent<ContactLog>();
        (SceneObject crate, Rigidbody rb) = PhysicsScene.DynamicBox(w, new Vector3(0f, 0.5f, 0f), "crate");
        w.RunSteps(150);
        Assert.True(rb.IsSleeping);
        Assert.Single(log.Triggers);

        BoxCollider volume = zone.GetComponent<BoxCollider>()!;
        // The crate sleeps and does not move, so the new entry has to come from the volume being
        // switched off and on. The steps in between let the world see the pair apart first.
        volume.Enabled = false;
        w.RunSteps(5);
        volume.Enabled = true;
        w.RunSteps(5);
        Assert.Equal(2, log.Triggers.Count);

        // The ground is on layer 0 too, so the crate also loses its support here. Keeping this to
        // a few steps leaves it inside the volume when the layer is put back.
        crate.Layer = 8; // stops counting for the volume
        w.RunSteps(5);
        crate.Layer = 0;
        w.RunSteps(5);
        Assert.Equal(3, log.Triggers.Count);
        w.RunSteps(100);
        Assert.True(rb.IsSleeping);
        rb.WakeUp(); // tested again after many untested steps: still inside, no new entry
        w.RunSteps(3);
        Assert.Equal(3, log.Triggers.Count);
    }

    [Fact]
    public void A_moving_trigger_on_a_body_reports_static_scenery_and_a_body_falling_into_a_static_trigger_is_reported()
    {
        var w = new World();
        PhysicsScene.Ground(w);
        SceneObject pit = PhysicsScene.Trigger(w, new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 2f), "pit");
        ContactLog pitLog = pit.AddComponent<ContactLog>();
        (SceneObject box, _) = PhysicsScene.DynamicBox(w, new Vector3(0f, 4f, 0f));

        SceneObject probe = w.CreateObject("probe");
        probe.Position = new Vector3(10f, 3f, 0f);
        // This body has no solid collider, just the trigger on its child, so nothing holds it up.
        // The sensor passes through the ground on the way down and must report it although the
        // ground is static.
        probe.AddComponent<Rigidbody>();
        SceneObject sensor = w.CreateObject("sensor", probe);
        SphereCollider s = sensor.AddComponent<SphereCollider>();
        s.isTrigger = true;
        ContactLog sensorLog = sensor.AddComponent<ContactLog>();
        ContactLog probeLog = probe.AddComponent<ContactLog>();

        w.RunSteps(150);

        Assert.Equal(["box"], pitLog.Triggers.Select(t => t.Other));
        Assert.Equal(["ground"], sensorLog.Triggers.Select(t => t.Other));
        Assert.Equal(["ground"], probeLog.Triggers.Select(t => t.Other)); // the body's object hears of its child's trigger
        Assert.True(probe.Position.Y < -10f, "a body with only a trigger falls through the ground");
        // The box rests on the ground at half its height, so the pit reported it without holding
        // it up. The range allows a slight sinking into the ground.
        Assert.InRange(box.Position.Y, 0.48f, 0.501f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_collision_entry_is_reported_once_per_new_pair_with_point_normal_and_relative_velocity(bool groundFirst)
    {
        var w = new World();
        // The two objects are created in either order, so that neither the direction of the normal
        // nor the sign of the velocity may depend on which came first.
        SceneObject? ground = groundFirst ? PhysicsScene.Ground(w) : null;
        (SceneObject box, _) = PhysicsScene.DynamicBox(w, new Vector3(0f, 2f, 0f));
        ground ??= PhysicsScene.Ground(w);
        ContactLog groundLog = ground.AddComponent<ContactLog>();
        ContactLog boxLog = box.AddComponent<ContactLog>();

        w.RunSteps(200);

        (int step, Collision c) = Assert.Single(boxLog.Collisions);
        Assert.Same(ground, c.Object);
        Assert.Same(ground.GetComponent<BoxCollider>(), c.Collider);
        Assert.InRange(c.Point.Y, -0.15f, 0.05f);
        Assert.True(c.Normal.Y > 0.99f, $"normal {c.Normal}"); // pointing out of the ground toward the box
        // This is the speed of the approach, not the speed after the impact, which would be near
        // zero. For g = 9.81 the fall of 1.5 units gives about 5.4, just beyond the bound.
        Assert.True(c.RelativeVelocity.Y < -5f, $"relative velocity {c.RelativeVelocity}"); // about sqrt(2 g 1.5)
        (int groundStep, Collision g) = Assert.Single(groundLog.Collisions);
        // Both sides hear of the touch in the same step, and each gets the other object and a
        // normal turned toward itself.
        Assert.Equal(step, groundStep);
        Assert.Same(box, g.Object);
        Assert.True(g.Normal.Y < -0.99f);
    }

    [Fact]
    public void Layers_that_do_not_collide_pass_through_and_a_layer_change_counts_from_the_next_step()
    {
        var settings = new ProjectSettings();
        // Both layers still collide with layer 0, so each box lands on the ground while they
        // ignore each other.
        settings.SetLayersCollide(8, 9, false);
        var w = new World(new WorldOptions { Settings = settings });
        PhysicsScene.Ground(w);
        (SceneObject ghost, _) = PhysicsScene.DynamicBox(w, new Vector3(0f, 0.5f, 0f), "ghost");
        ghost.Layer = 9;
        (SceneObject solid, _) = PhysicsScene.DynamicBox(w, new Vector3(0f, 3f, 0f), "solid");
        solid.Layer = 8;
        w.RunSteps(100);
        Assert.InRange(solid.Position.Y, 0.48f, 0.501f); // fell through the ghost onto the ground
        Assert.InRange(ghost.Position.Y, 0.48f, 0.501f);

        solid.Position = new Vector3(0f, 3f, 0f);
        solid.Layer = 0;
        w.RunSteps(100);
        // The ghost's top is at y = 1, so a box of size 1 resting on it has its centre at 1.5.
        Assert.InRange(solid.Position.Y, 1.47f, 1.51f); // now it lands on the ghost
    }

    /// <summary>
    /// Changes the world from inside contact callbacks: it destroys its own object, perhaps the
    /// other one, and may create a new body.
    /// </summary>
    private sealed class DestroyOnContact : Component
    {
        public bool destroyOther;
        public Template? spawn;

        protected internal override void OnCollisionEnter(Collision collision)
        {
            // The code below still reads this object's position and world, so they must stay
            // usable after the call until the handler is done.
            Object.Destroy();
            if (destroyOther)
            {
                collision.Object.Destroy();
            }
            if (spawn is not null)
            {
                // Starts 3 units above the contact, clear of it, and is pushed at once, so a body
                // made inside a callback must accept impulses straight away.
                SceneObject o = World.Instantiate(spawn, Object.Position + new Vector3(0f, 3f, 0f), Quaternion.Identity);
                o.GetComponent<Rigidbody>()!.AddImpulse(new Vector3(0f, 1f, 0f));
            }
        }

        protected internal override void OnTriggerEnter(Collider other) => other.Object.Destroy();
    }

    [Fact]
    public void Handlers_may_destroy_either_object_and_create_new_ones()
    {
        var w = new World();
        PhysicsScene.Ground(w);
        SceneObject zone = PhysicsScene.Trigger(w, new Vector3(5f, 1f, 0f), new Vector3(2f));
        zone.AddComponent<DestroyOnContact>();
        // Sparks carry no contact handler, so they pile up on the ground instead of setting off
        // more spawns.
        var template = new CodeTemplate("spark", world =>
        {
            SceneObject o = world.CreateObject("spark");
            o.AddComponent<SphereCollider>().radius = 0.2f;
            o.AddComponent<Rigidbody>();
            return o;
        });
        SceneObject target = PhysicsScene.StaticBox(w, new Vector3(0f, 0.5f, 0f), Vector3.One, "target");
        var bullets = new List<SceneObject>();
        for (int i = 0; i < 3; i++)
        {
            // bullet1 lands on the target and destroys it too; the others land on the ground.
            (SceneObject b, _) = PhysicsScene.DynamicSphere(w, new Vector3((i * 2f) - 2f, 2f + i, 0f), $"bullet{i}", 0.2f);
            DestroyOnContact d = b.AddComponent<DestroyOnContact>();
            // The bullets start at x = -2, 0 and 2, and the target stands at x = 0, so the middle
            // one is the one that lands on it.
            d.destroyOther = i == 1;
            d.spawn = template;
            bullets.Add(b);
        }
        (SceneObject intruder, Rigidbody irb) = PhysicsScene.DynamicSphere(w, new Vector3(5f, 5f, 0f), "intruder");

        w.RunSteps(300);

        Assert.All(bullets, b => Assert.False(b.Exists()));
        Assert.False(target.Exists());
        Assert.False(intruder.Exists());
        Assert.True(w.Find("spark") is not null);
        // Looks straight down where bullet0 landed. It must meet a spark or the ground, since a
        // destroyed object's collider may not linger in ray queries.
        Assert.True(w.Physics.Raycast(new Vector3(-2f, 10f, 0f), -Vector3.UnitY, out RaycastHit hit));
        Assert.NotEqual("bullet0", hit.Object.Name);
        Assert.NotNull(irb);
    }
}

/// <summary>
/// Bullet and target overlap for just 2 × (0.3 + 0.05) = 0.7 units of the flight. At 80 units a
/// second that is under 0.009 seconds, so a longer step can jump over it unless the motion in
/// between is tested.
/// </summary>
public class FastBodyTests
{
    [Theory]
    [InlineData(20f)]
    [InlineData(40f)]
    [InlineData(80f)]
    public void A_fast_small_bullet_hits_a_thin_target_instead_of_passing_through(float speed)
    {
        var w = new World(new WorldOptions { Settings = new ProjectSettings { Gravity = Vector3.Zero } });
        SceneObject target = w.CreateObject("zombie");
        target.Position = new Vector3(0f, 1f, 5f);
        target.AddComponent<CapsuleCollider>().radius = 0.3f;
        // Kinematic, so the hit does not push it away and z = 5 stays a valid mark for the bullet
        // not having passed.
        target.AddComponent<Rigidbody>().isKinematic = true;
        ContactLog log = target.AddComponent<ContactLog>();
        (SceneObject bullet, Rigidbody rb) = PhysicsScene.DynamicSphere(w, new Vector3(0f, 1f, 0f), "bullet", 0.05f);
        rb.mass = 0.05f;
        rb.Velocity = new Vector3(0f, 0f, speed);

        w.RunSteps(25);

        Assert.Single(log.Collisions);
        Assert.True(bullet.Position.Z < 5f, $"bullet at {bullet.Position}");
    }
}

public class GlancingContactTests
{
    /// <summary>
    /// Sets the velocity anew in every fixed step, so neither friction nor the knock against the
    /// capsule slows or turns the ball.
    /// </summary>
    private sealed class Drive : Component
    {
        public Vector3 velocity;

        protected internal override void FixedUpdate() => Object.GetComponent<Rigidbody>()!.Velocity = velocity;
    }

    /// <summary>
    /// A ball rolls past a small capsule lying on the ground, closer or farther to the side. Whenever
    /// the capsule was pushed the pair touched and must be reported; a near miss is not. Brushing
    /// past often leaves no contact at the end of the step.
    /// </summary>
    [Theory]
    [InlineData(0, 0.20f)]
    [InlineData(0, 0.40f)]
    [InlineData(0, 0.45f)]
    [InlineData(0, 0.60f)]
    [InlineData(2, 0.00f)]
    [InlineData(2, 0.30f)]
    [InlineData(2, 0.35f)]
    [InlineData(2, 0.50f)]
    public void A_body_brushed_in_passing_hears_of_the_touch_and_a_miss_is_not_reported(int axis, float aside)
    {
        var w = new World();
        PhysicsScene.Ground(w);
        SceneObject capsule = w.CreateObject("capsule");
        // The height equals the radius, so the capsule starts touching the ground. The ball, 0.5
        // in radius, touches a lengthwise capsule up to sqrt(0.57² - 0.43²), about 0.37 to the
        // side: 0.35 brushes it and 0.50 misses.
        capsule.Position = new Vector3(aside, 0.07f, 0f);
        CapsuleCollider shape = capsule.AddComponent<CapsuleCollider>();
        (shape.radius, shape.height, shape.direction) = (0.07f, 0.3f, axis);
        capsule.AddComponent<Rigidbody>().mass = 2f;
        // Lets the capsule settle before its place is noted, or its own settling could later pass
        // for a push.
        w.RunSteps(120);
        Vector3 rest = capsule.Position;

        (SceneObject ball, Rigidbody body) = PhysicsScene.DynamicSphere(w, new Vector3(0f, 0.5f, -3f), "ball", 0.5f);
        (body.mass, body.freezeRotation) = (60f, true);
        ball.AddComponent<Drive>().velocity = new Vector3(0f, 0f, 5f);
        ContactLog log = ball.AddComponent<ContactLog>();
        w.RunSteps(80);

        // The expected outcome is read from the capsule's movement instead of being fixed per
        // case, so a report without a push fails just as a push without a report does.
        bool pushed = Vector3.Distance(rest, capsule.Position) > 0.01f;
        List<int> steps = log.Collisions.Where(c => c.Collision.Object == capsule).Select(c => c.Step).ToList();
        Assert.True(pushed == (steps.Count > 0), $"pushed {pushed}, reported at steps {string.Join(",", steps)}");
        // The capsule may be knocked ahead and met again; a touch that lasts is not told twice.
        Assert.All(steps.Zip(steps.Skip(1)), p => Assert.True(p.Second - p.First > 2, $"reported again at {p.First} and {p.Second}"));
    }
}
