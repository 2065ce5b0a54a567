/*
 * Feeds NaN, infinity and huge values to the physics and checks that the world keeps running with
 * finite placements. One test writes broken speeds straight into the physics library's body, past
 * the engine's own setters, to stand for a simulation that went wrong. The other goes through the
 * public properties and forces, as game code would. Both then step the world and look at
 * positions, speeds and the list of reported problems.
 */
using System.Numerics;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Scene;
using Jitter2.LinearMath;

namespace Breadcrumb.Engine.Tests.Physics;

/// <summary>Numbers gone wrong, in the simulation or in code, never stop the world.</summary>
public class BrokenNumberTests
{
    [Fact]
    public void A_body_the_simulation_breaks_is_put_to_rest_where_it_last_was_and_told_once()
    {
        var w = new World();
        PhysicsScene.Ground(w);
        (SceneObject crate, Rigidbody rb) = PhysicsScene.DynamicBox(w, new Vector3(0f, 0.5f, 0f), "crate");
        (SceneObject ball, Rigidbody other) = PhysicsScene.DynamicSphere(w, new Vector3(3f, 2f, 0f));
        w.RunSteps(10);
        // Taken after ten steps of resting on the ground, so it is the placement the crate must be
        // put back to.
        Vector3 lastGood = crate.Position;

        // What the library's arithmetic does to a body wedged between extreme shapes.
        rb.Body!.Jitter!.Velocity = new JVector(float.NaN, 0f, 0f);
        w.RunSteps(5);
        Assert.True(Vector3.Distance(lastGood, crate.Position) < 0.01f, $"back where it last was: {crate.Position}");
        Assert.True(rb.Velocity.Length() < 0.5f, $"at rest: {rb.Velocity}");
        string problem = Assert.Single(w.Physics.Problems);
        Assert.Contains("'crate'", problem, StringComparison.Ordinal);

        // Breaks the same body a second time, now with an infinite spin; the problem list must
        // still hold the one entry from before.
        rb.Body!.Jitter!.AngularVelocity = new JVector(float.PositiveInfinity, 0f, 0f);
        w.RunSteps(60);
        Assert.Single(w.Physics.Problems);
        Assert.True(float.IsFinite(crate.Position.X) && float.IsFinite(crate.Rotation.W));
        Assert.True(ball.Position.Y < 0.6f, "the other body fell and landed as ever");
        // A body that was merely frozen would pass the checks above, so it is pushed to show that
        // it still moves.
        rb.AddImpulse(new Vector3(0f, 5f, 0f));
        w.RunSteps(2);
        Assert.True(rb.Velocity.Y > 0f, "the mended body is simulated again");
        Assert.True(other.IsSleeping || other.Velocity.Length() < 1f);
    }

    [Fact]
    public void Placements_speeds_and_sizes_that_code_gets_wrong_never_reach_the_simulation()
    {
        var w = new World();
        PhysicsScene.Ground(w);
        (SceneObject crate, Rigidbody rb) = PhysicsScene.DynamicBox(w, new Vector3(0f, 0.5f, 0f), "crate");
        SceneObject wall = PhysicsScene.StaticBox(w, new Vector3(5f, 1f, 0f), Vector3.One);
        w.RunSteps(5);

        crate.Position = new Vector3(1e30f, 0f, 0f);
        rb.Velocity = new Vector3(float.NaN, 0f, 0f);
        rb.AddForce(new Vector3(float.MaxValue, 0f, 0f));
        // Each force is finite by itself, but the sum of the two overflows to infinity, so
        // checking each call's argument alone would not be enough.
        rb.AddForce(new Vector3(float.MaxValue, 0f, 0f));
        wall.LocalScale = new Vector3(3.4e38f, 1f, 1f);
        w.RunSteps(30);

        Assert.True(MathF.Abs(crate.Position.X) < 10f, $"the crate stayed in the world: {crate.Position}");
        Assert.True(float.IsFinite(rb.Velocity.X));
        // The ground ends at x = -20 and the wall stands at x = 5, so a ray at x = -500 can hit
        // nothing but the stretched wall.
        Assert.True(w.Physics.Raycast(new Vector3(-500f, 10f, 0f), -Vector3.UnitY, out _, 20f), "the wall is as wide as the physics can hold");
    }
}
