/*
 * Checks the physics query AnyTaggedInSphere against OverlapSphereList, whose filtered result
 * serves as the reference answer. Yard builds a mixed world and steps it once; AgreeEverywhere
 * then sweeps a grid of places, radii, masks and trigger settings and demands the same yes or no
 * from both queries. The first test repeats that sweep between steps and after edits with no step
 * in between, so the order of edits, sweeps and RunSteps calls decides what each sweep covers. The
 * second test asks at chosen spots with the answers written out, which also catches a mistake both
 * queries might share.
 */
using System.Numerics;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Tests.Physics;

public class TaggedQueryTests
{
    private const string Hero = "hero";
    private const string Friend = "friend";

    private static readonly float[] Radii = [0.3f, 1.2f, 3f, 7f];

    /// <summary>
    /// A yard of untagged crates and walls around a falling tagged ball, a tagged box pushed along,
    /// a tagged trigger, a tagged wall on layer 9 and a tagged crate switched off.
    /// </summary>
    private static World Yard(out SceneObject ball, out SceneObject pushed, out SceneObject crate, out SceneObject off)
    {
        var w = new World();
        PhysicsScene.Ground(w);
        // Four columns by three rows: i / 4 is integer division, so crate5 stands at x = 1 * 2.5 -
        // 4 = -1.5 and z = 1 * 2.5 - 3 = -0.5.
        for (int i = 0; i < 12; i++)
        {
            PhysicsScene.DynamicBox(w, new Vector3((i % 4 * 2.5f) - 4f, 0.5f, (i / 4 * 2.5f) - 3f), "crate" + i);
        }
        PhysicsScene.StaticBox(w, new Vector3(6f, 1f, 0f), new Vector3(1f, 2f, 8f));
        ball = PhysicsScene.DynamicSphere(w, new Vector3(0f, 6f, 0f), "ball").Object;
        ball.Tag = Hero;
        (pushed, Rigidbody body) = PhysicsScene.DynamicBox(w, new Vector3(-6f, 0.5f, 4f), "pushed");
        pushed.Tag = Friend;
        body.Velocity = new Vector3(3f, 0f, -1f);
        PhysicsScene.Trigger(w, new Vector3(2f, 1f, 5f), new Vector3(2f, 2f, 2f), "gate").Tag = Friend;
        PhysicsScene.StaticBox(w, new Vector3(-2f, 1f, -6f), new Vector3(3f, 2f, 1f), "masked", layer: 9).Tag = Friend;
        off = PhysicsScene.DynamicBox(w, new Vector3(4f, 0.5f, -4f), "off").Object;
        off.Tag = Hero;
        // Tagged but switched off, so a query that looked at tags alone would wrongly report it.
        off.GetComponent<BoxCollider>()!.Enabled = false;
        crate = w.Find("crate5")!;
        w.RunSteps(1);
        return w;
    }

    /// <summary>What the full query says: does any collider it lists carry one of the two tags.</summary>
    private static bool Listed(World w, Vector3 center, float radius, int mask, bool triggers) =>
        w.Physics.OverlapSphereList(center, radius, mask, triggers).Exists(c => c.Object.Tag is Hero or Friend);

    private static void AgreeEverywhere(World w, string when)
    {
        // The first mask takes in every layer, the second drops only layer 9 and with it the
        // tagged wall.
        foreach (int mask in new[] { ~0, ~(1 << 9) })
        {
            foreach (bool triggers in new[] { false, true })
            {
                // Steps of 1.5 are exact in a float, so both ends are reached: 13 by 13 places,
                // times 16 settings, makes 2704 comparisons a sweep.
                for (float x = -9f; x <= 9f; x += 1.5f)
                {
                    for (float z = -9f; z <= 9f; z += 1.5f)
                    {
                        foreach (float r in Radii)
                        {
                            var at = new Vector3(x, 0.5f, z);
                            Assert.True(Listed(w, at, r, mask, triggers) == w.Physics.AnyTaggedInSphere(at, r, mask, Hero, Friend, triggers),
                                $"{when}: at {at} radius {r} mask {mask:x} triggers {triggers}");
                        }
                    }
                }
            }
        }
    }

    [Fact]
    public void The_tagged_query_answers_as_the_full_sphere_query_would_while_things_move_and_change()
    {
        World w = Yard(out SceneObject ball, out _, out SceneObject crate, out SceneObject off);
        for (int step = 0; step < 40; step++)
        {
            w.RunSteps(1);
            // Sweeps at steps 0, 8, 16, 24 and 32, which catches the ball and the pushed box at
            // different places.
            if (step % 8 == 0)
            {
                AgreeEverywhere(w, $"step {step}");
            }
        }

        crate.Tag = Friend; // a crate picked up becomes a friend at once
        AgreeEverywhere(w, "retagged");
        off.GetComponent<BoxCollider>()!.Enabled = true;
        ball.Position += new Vector3(3f, 0f, 0f); // moved by code: seen where the last step left it
        AgreeEverywhere(w, "moved and switched on");
        SceneObject late = PhysicsScene.DynamicSphere(w, new Vector3(-3f, 0.5f, -3f), "late").Object;
        late.Tag = Hero; // made since the last step: not in the simulation yet
        AgreeEverywhere(w, "new since the step");
        w.RunSteps(1);
        AgreeEverywhere(w, "after a step");
        ball.Destroy();
        crate.Tag = "Untagged";
        w.RunSteps(1);
        AgreeEverywhere(w, "destroyed and untagged");
    }

    [Fact]
    public void The_tagged_query_finds_a_tagged_collider_and_skips_the_rest()
    {
        World w = Yard(out _, out SceneObject pushed, out _, out _);
        // Read after Yard's step, because the box is already moving. The sphere's centre lies 0.9
        // from the box's centre, and a radius of 0.5 brings it to within 0.4.
        Vector3 near = pushed.Position + new Vector3(0.9f, 0f, 0f);
        Assert.True(w.Physics.AnyTaggedInSphere(near, 0.5f, ~0, Friend));
        Assert.True(w.Physics.AnyTaggedInSphere(near, 0.5f, ~0, Hero, Friend));
        Assert.False(w.Physics.AnyTaggedInSphere(near, 0.5f, ~0, Hero));
        Assert.False(w.Physics.AnyTaggedInSphere(near, 0.5f, 1 << 3, Friend)); // not on the mask
        Assert.False(w.Physics.AnyTaggedInSphere(new Vector3(2f, 1f, 5f), 0.5f, ~0, Friend)); // the trigger only
        Assert.True(w.Physics.AnyTaggedInSphere(new Vector3(2f, 1f, 5f), 0.5f, ~0, Friend, includeTriggers: true));
        // A radius that is not a number must give a plain false, even beside a collider that a
        // real radius finds.
        Assert.False(w.Physics.AnyTaggedInSphere(near, float.NaN, ~0, Friend));
    }
}
