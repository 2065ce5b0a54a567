/*
 * Checks that tweens started through world.Tweens move the right property by the right amount and
 * complete when they should. Each test builds its own world, starts a tween, advances 0.02 s steps
 * and reads back the object's position, scale or colour. Completion is observed through counters
 * raised by OnComplete callbacks, which stay at zero for tweens that are killed or lose their
 * object.
 */
using System.Numerics;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Engine.Tweens;

namespace Breadcrumb.Engine.Tests.Tweens;

public class TweenTests
{
    /// <summary>
    /// Gives ColorTo a plain property to write; the tween blends from the yellow it finds here.
    /// </summary>
    private sealed class Tint : IColorTarget
    {
        public Color Color { get; set; } = Color.Yellow;
    }

    /// <summary>
    /// The expected values follow from the curves at t = 0.5: out-quad gives 1 − 0.5² = 0.75 and
    /// out-cubic 1 − 0.5³ = 0.875. At t = 1 the property must sit on its target.
    /// </summary>
    public static TheoryData<string, Ease, float, float> Cases => new()
    {
        // operation, easing, fraction of time, expected fraction of the way
        { "move", Ease.Linear, 0.5f, 0.5f },
        { "move", Ease.Default, 0.5f, 0.75f },       // out-quad
        { "moveY", Ease.OutCubic, 0.5f, 0.875f },
        { "moveZ", Ease.OutBack, 0.5f, 1.0876975f },  // overshoots before settling
        { "localMove", Ease.Linear, 0.3f, 0.3f },
        { "localMoveZ", Ease.Linear, 1f, 1f },
        { "scale", Ease.Linear, 0.5f, 0.5f },
        { "scaleX", Ease.OutCubic, 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_operation_moves_its_property_along_its_easing(string op, Ease ease, float timeFraction, float expected)
    {
        var world = new World();
        SceneObject o = world.CreateObject("o");
        // Scales run from 1 to 11 and moves from 0 to 10, so both travel 10 units and the results
        // can be divided by 10 alike.
        Tween t = op switch
        {
            "move" => world.Tweens.MoveTo(o, new Vector3(10, 10, 10), 1f),
            "moveY" => world.Tweens.MoveYTo(o, 10f, 1f),
            "moveZ" => world.Tweens.MoveZTo(o, 10f, 1f),
            "localMove" => world.Tweens.LocalMoveTo(o, new Vector3(10, 10, 10), 1f),
            "localMoveZ" => world.Tweens.LocalMoveZTo(o, 10f, 1f),
            "scale" => world.Tweens.ScaleTo(o, 11f, 1f),
            _ => world.Tweens.ScaleXTo(o, 11f, 1f),
        };
        t.SetEase(ease);
        // The tween lasts 1 s, so a fraction of 0.3 is 15 steps; rounding keeps a quotient just
        // below 15 from being cut to 14.
        world.RunSteps((int)Math.Round(timeFraction / 0.02f));
        float got = op switch
        {
            "move" or "localMove" => o.Position.X / 10f,
            "moveY" => o.Position.Y / 10f,
            "moveZ" or "localMoveZ" => o.Position.Z / 10f,
            _ => (o.LocalScale.X - 1f) / 10f,
        };
        Assert.Equal(expected, got, 3);
        if (op is "moveY" or "moveZ" or "localMoveZ" or "scaleX")
        {
            Assert.Equal(0f, op == "scaleX" ? o.LocalScale.Y - 1f : o.Position.X); // other axes untouched
        }
    }

    [Fact]
    public void A_jump_arcs_above_the_line_and_lands_on_the_target()
    {
        var world = new World();
        SceneObject o = world.CreateObject("o");
        // Height 2, one jump, 1 s: after 25 steps the object is at the top of the arc and halfway
        // along x, at 2 of 4.
        world.Tweens.JumpTo(o, new Vector3(4, 0, 0), 2f, 1, 1f).SetEase(Ease.Linear);
        world.RunSteps(25);
        Assert.Equal(2f, o.Position.Y, 2);
        Assert.Equal(2f, o.Position.X, 2);
        world.RunSteps(25);
        Assert.Equal(new Vector3(4, 0, 0), o.Position);
    }

    [Fact]
    public void A_colour_tween_completes_once_and_a_killed_tween_never_completes()
    {
        var world = new World();
        SceneObject o = world.CreateObject("o");
        var tint = new Tint();
        int completed = 0;
        world.Tweens.ColorTo(o, tint, Color.White, 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        world.RunSteps(25);
        Assert.Equal(Color.Lerp(Color.Yellow, Color.White, 0.5f).B, tint.Color.B, 3);
        // Runs 0.5 s past the end, so a repeated completion would show in the counter.
        world.RunSteps(50);
        Assert.Equal(Color.White, tint.Color);
        Assert.Equal(1, completed);

        int killedCompletions = 0;
        Tween k = world.Tweens.MoveTo(o, Vector3.One, 1f).OnComplete(() => killedCompletions++);
        world.RunSteps(10);
        k.Kill();
        Vector3 stoppedAt = o.Position;
        // The tween was killed at 0.2 s; another 1.2 s passes the time at which it would have
        // completed.
        world.RunSteps(60);
        Assert.Equal(0, killedCompletions);
        Assert.Equal(stoppedAt, o.Position);
    }

    [Fact]
    public void A_zero_duration_tween_completes_at_the_next_update_and_a_tween_of_a_destroyed_object_dies_quietly()
    {
        var world = new World();
        SceneObject o = world.CreateObject("o");
        int completed = 0;
        world.Tweens.MoveTo(o, new Vector3(5, 0, 0), 0f).OnComplete(() => completed++);
        // Starting the tween writes nothing, even with no duration; the target is set by the next
        // update.
        Assert.Equal(Vector3.Zero, o.Position);
        world.Tick(0.02f);
        Assert.Equal(new Vector3(5, 0, 0), o.Position);
        Assert.Equal(1, completed);

        SceneObject gone = world.CreateObject("gone");
        int goneCompleted = 0;
        world.Tweens.ScaleTo(gone, 3f, 0.1f).OnComplete(() => goneCompleted++);
        gone.Destroy();
        world.RunSteps(20);
        Assert.Equal(0, goneCompleted);
        // Neither the finished tween nor the one whose object was destroyed may remain in the
        // list.
        Assert.Equal(0, world.Tweens.Count);
    }
}
