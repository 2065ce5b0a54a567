/*
 * Plays rigid bodies in a small World and checks the motion that results: falling and sleeping,
 * impulses and forces, kinematic pushing, constraints, teleports, and which body carries a
 * collider when objects are reparented, switched off or loaded again. The tests set state through
 * Rigidbody or SceneObject, call RunSteps, and read the outcome back from the object, since a step
 * writes the simulated pose to it. Fifty steps are one second, and the expected distances rest on
 * that. The class at the end gives the sphere overlap query a list-returning form, which
 * QueryTests uses too.
 */
using System.Numerics;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Scene;
using Jitter2.LinearMath;

namespace Breadcrumb.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void A_dropped_box_comes_to_rest_on_the_ground_and_sleeps()
    {
        var w = new World();
        PhysicsScene.Ground(w);
        (SceneObject box, Rigidbody rb) = PhysicsScene.DynamicBox(w, new Vector3(0f, 3f, 0f));

        w.RunSteps(300);

        // A unit box rests with its centre at 0.5. The range is uneven because contacts may let it
        // sink a little, but it must not hover.
        Assert.InRange(box.Position.Y, 0.48f, 0.501f);
        Assert.InRange(MathF.Abs(box.Position.X) + MathF.Abs(box.Position.Z), 0f, 0.01f);
        Assert.True(rb.Velocity.Length() < 0.05f);
        Assert.True(rb.IsSleeping);
    }

    [Fact]
    public void A_body_thrown_with_an_impulse_follows_the_ballistic_path()
    {
        var w = new World();
        (SceneObject ball, Rigidbody rb) = PhysicsScene.DynamicSphere(w, new Vector3(0f, 10f, 0f));
        rb.mass = 2f;
        rb.AddImpulse(new Vector3(4f, 10f, -2f));

        Assert.Equal(new Vector3(2f, 5f, -1f), rb.Velocity); // impulse / mass, visible at once
        w.RunSteps(50); // one second

        float t = 1f;
        // The exact path gives (2, 10.095, -1) after one second. The simulation adds gravity in
        // steps of 0.02 s, which can differ by about 9.81 x 0.02 / 2 = 0.1, so the tolerance of
        // 0.15 has to stay above that.
        var expected = new Vector3(0f, 10f, 0f) + (new Vector3(2f, 5f, -1f) * t) + (0.5f * new Vector3(0f, -9.81f, 0f) * t * t);
        Assert.True(Vector3.Distance(expected, ball.Position) < 0.15f, $"at {ball.Position}, expected {expected}");
    }

    [Fact]
    public void Impulses_and_velocity_given_before_the_first_step_are_kept()
    {
        var w = new World(new WorldOptions { Settings = new ProjectSettings { Gravity = Vector3.Zero } });
        (SceneObject a, Rigidbody ra) = PhysicsScene.DynamicSphere(w, Vector3.Zero, "a");
        (SceneObject b, Rigidbody rb) = PhysicsScene.DynamicSphere(w, new Vector3(0f, 0f, 10f), "b");
        // Both values are given before any step has run. VelocityChange takes no account of mass,
        // so 3 means 3 units per second, and one second carries the ball to x = 3.
        ra.AddForce(new Vector3(3f, 0f, 0f), ForceMode.VelocityChange);
        rb.Velocity = new Vector3(0f, 2f, 0f);

        w.RunSteps(50);

        Assert.Equal(3f, a.Position.X, 2);
        Assert.Equal(2f, b.Position.Y, 2);
    }

    [Fact]
    public void A_continuous_force_accelerates_by_force_over_mass_without_delay()
    {
        var w = new World(new WorldOptions { Settings = new ProjectSettings { Gravity = Vector3.Zero } });
        (_, Rigidbody rb) = PhysicsScene.DynamicSphere(w, Vector3.Zero);
        rb.mass = 4f;
        w.RunSteps(1);

        rb.AddForce(new Vector3(8f, 0f, 0f));
        w.RunSteps(1);
        // 8 / 4 = 2 units per second squared, over one step of 0.02 s: 0.04. The full amount must
        // be there after the very step that follows the call.
        Assert.Equal(2f * w.Clock.FixedDeltaTime, rb.Velocity.X, 5);

        // Acceleration ignores the mass of 4; divided by it, the result would be a quarter of
        // this.
        rb.AddForce(new Vector3(0f, 0f, 1f), ForceMode.Acceleration);
        w.RunSteps(1);
        Assert.Equal(w.Clock.FixedDeltaTime, rb.Velocity.Z, 5);
    }

    [Fact]
    public void Gravity_and_kinematic_switches_take_effect_at_run_time()
    {
        var w = new World();
        (SceneObject ball, Rigidbody rb) = PhysicsScene.DynamicSphere(w, new Vector3(0f, 10f, 0f));
        rb.UseGravity = false;
        w.RunSteps(50);
        Assert.Equal(10f, ball.Position.Y, 2);

        rb.UseGravity = true;
        w.RunSteps(25);
        float afterFalling = ball.Position.Y;
        Assert.True(afterFalling < 9f);

        // The ball is falling when it turns kinematic; the speed it had must not carry it on.
        rb.IsKinematic = true;
        w.RunSteps(25);
        Assert.Equal(afterFalling, ball.Position.Y, 3);

        rb.IsKinematic = false;
        w.RunSteps(5);
        Assert.True(ball.Position.Y < afterFalling);
    }

    [Fact]
    public void A_resting_kinematic_body_made_dynamic_takes_an_impulse_given_right_after_the_switch()
    {
        var w = new World(new WorldOptions { Settings = new ProjectSettings { Gravity = Vector3.Zero } });
        (SceneObject shard, Rigidbody rb) = PhysicsScene.DynamicSphere(w, Vector3.Zero);
        rb.IsKinematic = true;
        // These steps put the body into the simulation as a kinematic one, so the switch below has
        // to change a live body rather than set up a new one.
        w.RunSteps(5);

        rb.IsKinematic = false;
        rb.AddImpulse(new Vector3(0f, 0f, 5f));

        // Read before any further step, so the switch and the impulse must both count at once.
        // With a mass of 1 the impulse equals the velocity.
        Assert.Equal(new Vector3(0f, 0f, 5f), rb.Velocity);
        w.RunSteps(50);
        Assert.Equal(5f, shard.Position.Z, 2);
    }

    [Fact]
    public void A_frozen_rotation_keeps_a_pushed_capsule_upright()
    {
        var w = new World();
        PhysicsScene.Ground(w);
        SceneObject hero = w.CreateObject("hero");
        hero.Position = new Vector3(0f, 1f, 0f);
        hero.AddComponent<CapsuleCollider>();
        Rigidbody rb = hero.AddComponent<Rigidbody>();
        rb.freezeRotation = true;
        PhysicsScene.StaticBox(w, new Vector3(2f, 1f, 0f), new Vector3(1f, 2f, 4f), "wall");

        for (int i = 0; i < 100; i++)
        {
            rb.Velocity = new Vector3(4f, rb.Velocity.Y, 0f); // the hero's controller sets velocity every step
            w.RunSteps(1);
        }

        Assert.True(Angles.AngleBetween(Quaternion.Identity, hero.Rotation) < 0.01f, $"tipped to {hero.EulerAngles}");
        // The wall's face is at x = 1.5 and the capsule's radius is 0.5, so the centre stops near
        // 1. Unhindered, 100 steps at 4 units per second would carry it 8 units.
        Assert.InRange(hero.Position.X, 0.9f, 1.02f); // pressed against the wall, not through it
        Assert.InRange(hero.Position.Y, 0.98f, 1.01f);
    }

    [Fact]
    public void Position_constraints_hold_an_axis()
    {
        var w = new World();
        (SceneObject ball, Rigidbody rb) = PhysicsScene.DynamicSphere(w, new Vector3(0f, 5f, 0f));
        // Gravity stays on, so the constraint alone holds the height, and it must leave x free.
        rb.constraints = RigidbodyConstraints.FreezePositionY;
        rb.Velocity = new Vector3(1f, 0f, 0f);
        w.RunSteps(50);
        Assert.Equal(5f, ball.Position.Y, 3);
        Assert.Equal(1f, ball.Position.X, 2);
    }

    [Fact]
    public void A_kinematic_object_moved_by_code_pushes_a_dynamic_box()
    {
        var w = new World();
        PhysicsScene.Ground(w);
        (SceneObject box, _) = PhysicsScene.DynamicBox(w, new Vector3(2f, 0.5f, 0f));
        SceneObject pusher = w.CreateObject("pusher");
        pusher.Position = new Vector3(0f, 0.5f, 0f);
        pusher.AddComponent<BoxCollider>();
        pusher.AddComponent<Rigidbody>().isKinematic = true;
        w.RunSteps(10);

        for (int i = 0; i < 100; i++)
        {
            pusher.Position += new Vector3(0.04f, 0f, 0f); // 2 m/s
            w.RunSteps(1);
        }

        // Code decides a kinematic body's place: 100 x 0.04 = 4, whatever it pushes. Its front
        // face is then at 4.5, so the box's centre must be near 5; the 4.9 below leaves room for
        // contact slack.
        Assert.Equal(4f, pusher.Position.X, 3);
        Assert.True(box.Position.X > 4.9f, $"box at {box.Position}");
    }

    [Fact]
    public void Move_position_and_rotation_carry_a_kinematic_body_within_the_next_step()
    {
        var w = new World();
        PhysicsScene.Ground(w);
        (SceneObject box, _) = PhysicsScene.DynamicBox(w, new Vector3(0f, 0.5f, 1.5f));
        SceneObject cart = w.CreateObject("cart");
        cart.Position = new Vector3(0f, 0.5f, 0f);
        cart.AddComponent<BoxCollider>();
        Rigidbody rb = cart.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        w.RunSteps(5);

        for (int i = 1; i <= 50; i++)
        {
            // Targets are absolute and set anew before each step; each one is to be reached within
            // that step, at 0.03 / 0.02 = 1.5 units per second.
            rb.MovePosition(new Vector3(0f, 0.5f, i * 0.03f));
            rb.MoveRotation(Angles.FromEuler(0f, i * 0.5f, 0f));
            w.RunSteps(1);
        }

        Assert.Equal(1.5f, cart.Position.Z, 3);
        Assert.Equal(25f, cart.EulerAngles.Y, 2);
        // The cart's front face ends at z = 2 even before its turn of 25 degrees is counted, so
        // the box's centre is pushed to about 2.5.
        Assert.True(box.Position.Z > 2.4f, $"box at {box.Position}");
    }

    [Fact]
    public void Moving_scenery_without_a_rigid_body_follows_its_object_and_pushes()
    {
        var w = new World();
        PhysicsScene.Ground(w);
        (SceneObject box, _) = PhysicsScene.DynamicBox(w, new Vector3(0f, 0.5f, 2f));
        SceneObject door = w.CreateObject("door"); // not static: kinematic, moved by a tween or script
        door.Position = new Vector3(0f, 0.5f, 0f);
        door.AddComponent<BoxCollider>().size = new Vector3(3f, 1f, 1f);
        w.RunSteps(10);

        for (int i = 0; i < 50; i++)
        {
            door.Position += new Vector3(0f, 0f, 0.04f);
            w.RunSteps(1);
        }

        // The door's front face ends at z = 2.5: the box is pushed along ahead of it.
        Assert.True(box.Position.Z > 2.95f, $"box at {box.Position}");
    }

    [Fact]
    public void Placing_a_dynamic_object_from_code_teleports_its_body()
    {
        var w = new World();
        PhysicsScene.Ground(w);
        (SceneObject box, Rigidbody rb) = PhysicsScene.DynamicBox(w, new Vector3(0f, 0.5f, 0f));
        w.RunSteps(100);
        // The body must be asleep here, because the placement below has to reach a sleeping body
        // and set it falling again.
        Assert.True(rb.IsSleeping);

        box.Position = new Vector3(5f, 3f, 0f);
        box.EulerAngles = new Vector3(0f, 45f, 0f);
        w.RunSteps(1);
        Assert.Equal(5f, box.Position.X, 3);
        // One step of falling costs only about 0.004 units, so a height above 2.9 shows a jump to
        // the new place, not a glide towards it.
        Assert.True(box.Position.Y > 2.9f);

        w.RunSteps(200);
        Assert.InRange(box.Position.Y, 0.48f, 0.501f);
        Assert.InRange(box.EulerAngles.Y, 44f, 46f);
    }

    [Fact]
    public void Sleep_and_wake_up_are_honoured()
    {
        var w = new World();
        PhysicsScene.Ground(w);
        (SceneObject box, Rigidbody rb) = PhysicsScene.DynamicBox(w, new Vector3(0f, 0.5f, 0f));
        w.RunSteps(150);
        Assert.True(rb.IsSleeping);
        rb.WakeUp();
        w.RunSteps(1);
        // The box lies still, yet one step must not send it straight back to sleep.
        Assert.False(rb.IsSleeping);
        rb.Velocity = new Vector3(0f, 5f, 0f);
        w.RunSteps(5);
        Assert.True(box.Position.Y > 0.9f);
    }

    [Fact]
    public void Child_colliders_belong_to_the_rigid_body_above_them_and_follow_scale()
    {
        var w = new World();
        PhysicsScene.Ground(w);
        SceneObject cart = w.CreateObject("cart");
        cart.Position = new Vector3(0f, 3f, 0f);
        Rigidbody rb = cart.AddComponent<Rigidbody>();
        SceneObject wheel = w.CreateObject("wheel", cart);
        wheel.LocalPosition = new Vector3(0f, -1f, 0f);
        wheel.LocalScale = new Vector3(4f, 1f, 2f);
        BoxCollider box = wheel.AddComponent<BoxCollider>();

        w.RunSteps(300);

        Assert.Same(rb, box.AttachedRigidbody);
        // The child's 4 x 1 x 2 box rests on the ground, one unit below the body's origin.
        Assert.InRange(cart.Position.Y, 1.48f, 1.501f);
        (Vector3 min, Vector3 max) = box.WorldBounds;
        Assert.Equal(4f, max.X - min.X, 2);
        Assert.Equal(2f, max.Z - min.Z, 2);
        // Probes near the top corner at (2, 1, 1) of the scaled box. An unscaled one would reach
        // only 0.5 in x and z, and the list would be empty.
        Assert.Single(w.Physics.OverlapSphereList(new Vector3(1.9f, 1f, 0.9f), 0.05f));
    }

    [Fact]
    public void Deactivating_an_object_takes_its_body_out_until_it_comes_back()
    {
        var w = new World();
        PhysicsScene.Ground(w);
        (SceneObject box, Rigidbody rb) = PhysicsScene.DynamicBox(w, new Vector3(0f, 3f, 0f));
        w.RunSteps(5);
        box.SetActive(false);
        w.RunSteps(50);
        float held = box.Position.Y;
        Assert.True(held > 2.5f);
        // The ray may well hit the ground below; only a hit on the switched-off box is a failure.
        Assert.False(w.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out RaycastHit hit) && hit.Object == box);

        box.SetActive(true);
        w.RunSteps(200);
        Assert.InRange(box.Position.Y, 0.48f, 0.501f);
        Assert.NotNull(rb);
    }

    [Fact]
    public void A_rigid_body_added_or_removed_at_run_time_takes_over_or_gives_back_the_colliders()
    {
        var w = new World();
        PhysicsScene.Ground(w);
        SceneObject crate = w.CreateObject("crate");
        crate.Position = new Vector3(0f, 3f, 0f);
        crate.AddComponent<BoxCollider>();
        w.RunSteps(20);
        Assert.Equal(3f, crate.Position.Y); // scenery stays where it is put

        Rigidbody rb = crate.AddComponent<Rigidbody>();
        w.RunSteps(150);
        Assert.InRange(crate.Position.Y, 0.48f, 0.501f);

        // The collider outlives the Rigidbody. After the next step it must follow its object as
        // scenery again: put at y = 5 it stays there, and its top at 5.5 is 4.5 below the start of
        // the ray.
        rb.DestroySelf();
        w.RunSteps(1);
        crate.Position = new Vector3(0f, 5f, 0f);
        w.RunSteps(20);
        Assert.Equal(5f, crate.Position.Y);
        Assert.True(w.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out RaycastHit hit));
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Null(crate.GetComponent<BoxCollider>()!.AttachedRigidbody);
    }

    [Fact]
    public void Loading_a_scene_again_starts_the_simulation_afresh()
    {
        var scenes = new CodeSceneSource().Add("yard", world =>
        {
            PhysicsScene.Ground(world);
            PhysicsScene.DynamicBox(world, new Vector3(0f, 2f, 0f));
        });
        var w = new World(new WorldOptions { Scenes = scenes });
        Assert.True(w.LoadSceneNow("yard"));
        w.RunSteps(100);
        Assert.True(w.LoadSceneNow("yard"));
        Assert.Equal(2, w.Physics.LiveBodyCount); // the new ground and box only: nothing is left of the first load
        w.RunSteps(150);
        Assert.Equal(2, w.Physics.LiveBodyCount);
        Assert.InRange(w.Find("box")!.Position.Y, 0.48f, 0.501f);
    }

    [Fact]
    public void A_placement_that_is_not_a_number_leaves_the_body_where_it_was()
    {
        var w = new World();
        PhysicsScene.Ground(w);
        (SceneObject box, Rigidbody rb) = PhysicsScene.DynamicBox(w, new Vector3(0f, 0.5f, 0f));
        SceneObject door = w.CreateObject("door");
        door.AddComponent<BoxCollider>();
        door.Position = new Vector3(5f, 0.5f, 0f);
        w.RunSteps(5);

        // Each bad value takes its own route: the placement of a dynamic body, the placement of
        // scenery, and a velocity. The steps must get through all three without throwing, whereas
        // a bad gravity is refused at the assignment.
        box.Position = new Vector3(float.NaN, 1f, 0f);
        door.Position = new Vector3(0f, float.PositiveInfinity, 0f);
        rb.Velocity = new Vector3(float.NaN, 0f, 0f);
        w.RunSteps(5);
        Assert.Throws<ArgumentOutOfRangeException>(() => w.Physics.Gravity = new Vector3(0f, float.NaN, 0f));

        box.Position = new Vector3(0f, 2f, 0f);
        w.RunSteps(100);
        Assert.InRange(box.Position.Y, 0.48f, 0.501f);
        // The ray goes down at x = 5, where the door last had a finite placement.
        Assert.True(w.Physics.Raycast(new Vector3(5f, 5f, 0f), -Vector3.UnitY, out RaycastHit hit));
        Assert.Same(door, hit.Object);
    }

    [Fact]
    public void Engine_rotations_work_directly_as_library_orientations()
    {
        // Turned about all three axes and tried on a vector with three different components, so
        // that a swapped or inverted component would show. The four numbers are copied across as
        // they are; code that hands orientations to the library by plain copying depends on this
        // agreement.
        Quaternion q = Angles.FromEuler(20f, 70f, -35f);
        var v = new Vector3(1f, 2f, 3f);
        JVector j = JVector.Transform(new JVector(1f, 2f, 3f), new JQuaternion(q.X, q.Y, q.Z, q.W));
        Vector3 n = Vector3.Transform(v, q);
        Assert.Equal(n.X, j.X, 5);
        Assert.Equal(n.Y, j.Y, 5);
        Assert.Equal(n.Z, j.Z, 5);
    }

    /// <summary>Where the knob goes, and which object's body should carry its shape afterwards.</summary>
    public static TheoryData<string> KnobMoves => ["other body", "under a plain child of the other body", "to the root", "stays"];

    [Theory]
    [MemberData(nameof(KnobMoves))]
    public void A_child_collider_moved_to_another_parent_is_carried_by_the_body_above_it_from_the_next_step(string move)
    {
        var w = new World();
        PhysicsScene.Ground(w);
        (SceneObject a, Rigidbody ra) = PhysicsScene.DynamicBox(w, new Vector3(0f, 0.5f, 0f), "a");
        (SceneObject b, Rigidbody rb) = PhysicsScene.DynamicBox(w, new Vector3(4f, 0.5f, 0f), "b");
        // An object with no body or collider of its own, so the knob's carrier must be looked for
        // further up than its direct parent.
        SceneObject plain = w.CreateObject("plain", b);
        SceneObject knob = w.CreateObject("knob", a);
        knob.LocalPosition = new Vector3(0f, 0.7f, 0f);
        var knobCollider = knob.AddComponent<SphereCollider>();
        knobCollider.radius = 0.2f;
        w.RunSteps(100);
        Assert.Same(ra.Body, knobCollider.Body);

        // Moved every step, as a carried thing is, and handed over in one of those steps.
        for (int i = 0; i < 10; i++)
        {
            // The hand-over comes in the fifth of ten steps, so the knob is moved both before and
            // after it.
            if (i == 4)
            {
                switch (move)
                {
                    case "other body":
                        knob.SetParent(b);
                        break;
                    case "under a plain child of the other body":
                        knob.SetParent(plain);
                        break;
                    case "to the root":
                        knob.SetParent(null);
                        break;
                    default:
                        break;
                }
            }
            knob.Position += new Vector3(0.01f, 0f, 0f);
            w.RunSteps(1);
        }

        PhysicsBody? carrier = knobCollider.Body;
        Assert.NotNull(carrier);
        switch (move)
        {
            case "other body":
            case "under a plain child of the other body":
                Assert.Same(rb.Body, carrier);
                // Filtering for the knob and comparing with a single entry catches a collider
                // listed twice as well as one that is missing.
                Assert.Equal([knobCollider], carrier.Colliders.Where(c => c == knobCollider));
                Assert.DoesNotContain(knobCollider, ra.Body!.Colliders);
                break;
            case "to the root":
                // With no Rigidbody above it, the knob gets a body of its own, tied to the knob's
                // object.
                Assert.Null(carrier.Rigidbody);
                Assert.Same(knob, carrier.Object);
                Assert.DoesNotContain(knobCollider, ra.Body!.Colliders);
                break;
            default:
                Assert.Same(ra.Body, carrier);
                break;
        }
    }
}

internal static class PhysicsQueryExtensions
{
    /// <summary>
    /// The mask defaults to every layer, Ignore Raycast included, unlike a ray cast without a mask.
    /// Each call fills a fresh list, so results from earlier calls stay as they were.
    /// </summary>
    public static List<Collider> OverlapSphereList(this PhysicsWorld p, Vector3 center, float radius, int mask = ~0, bool triggers = false)
    {
        var list = new List<Collider>();
        p.OverlapSphere(center, radius, list, mask, triggers);
        return list;
    }
}
