/*
 * Drives the Animator frame by frame in a small world and checks the pose, the state and the
 * events that result. Character builds a three-part figure whose names match the track paths of
 * Swing, while Pause makes clips that have only a length and events. A test hands its states to
 * Character, moves time on with Tick or RunFor, and reads the Animator, the moved parts or the
 * calls gathered by EventLog. EventLog sits on the same object as the Animator, which calls its
 * methods by the names given in the clip events.
 */
using System.Numerics;
using Breadcrumb.Engine.Animation;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Tests.Animation;

/// <summary>Receives clip events and can play states from them, like a character's animation relay.</summary>
public sealed class EventLog : Component
{
    public List<string> calls = [];

    public void Step() => calls.Add($"Step@{Time.Time + Time.FrameTime:0.00}");

    public void Say(string text) => calls.Add(text);

    /// <summary>
    /// Calls Play while the Animator is still raising the events of the current clip, so it can cut
    /// that clip short. An unknown name in a clip file is already refused at load, as the 'Run' row
    /// of BrokenClips expects.
    /// </summary>
    public void GoTo([StateName] string state) => Object.GetComponent<Animator>()!.Play(state);
}

public class AnimatorTests
{
    /// <summary>
    /// Returns the figure before its first frame, so a test can still set a default state, call
    /// Play or move a part. If it does neither of the first two, the first state in the list
    /// starts.
    /// </summary>
    private static (World World, Animator Animator, SceneObject Leg, SceneObject Body) Character(params AnimatorState[] states)
    {
        var w = new World(new WorldOptions { StrictHandlers = true });
        SceneObject root = w.CreateObject("hero");
        SceneObject body = w.CreateObject("Body", root);
        SceneObject leg = w.CreateObject("LegL", body);
        // An offset other than zero, so that a test can tell a position left alone from one reset
        // to zero.
        leg.LocalPosition = new Vector3(0.3f, 0f, 0f);
        root.AddComponent<EventLog>();
        Animator a = root.AddComponent<Animator>();
        a.states.AddRange(states);
        return (w, a, leg, body);
    }

    /// <summary>Over one second the leg swings from 0 to 90 degrees and the body rises by one unit.</summary>
    private static AnimationClip Swing(bool loop = true, params AnimationEvent[] events) => new(
        "swing",
        [
            new AnimationTrack("Body/LegL", [new Keyframe(0f, Rotation: Vector3.Zero), new Keyframe(1f, Rotation: new Vector3(90f, 0f, 0f))]),
            new AnimationTrack("Body", [new Keyframe(0f, Position: Vector3.Zero), new Keyframe(1f, Position: Vector3.UnitY)]),
        ],
        events,
        loop: loop);

    /// <summary>
    /// Without tracks there are no keys to set a duration, so the length is passed in; such a clip
    /// moves nothing and only lets time and events run.
    /// </summary>
    private static AnimationClip Pause(string name, float length, params AnimationEvent[] events) => new(name, [], events, length);

    [Fact]
    public void A_clip_poses_its_parts_at_start_middle_and_end()
    {
        (World w, Animator a, SceneObject leg, SceneObject body) = Character(new AnimatorState { name = "Swing", clip = Swing(), loop = false });

        // A frame of zero length already starts the state and applies the pose of time 0.
        w.Tick(0f);
        Assert.Equal("Swing", a.CurrentState);
        Assert.Equal(0f, Angles.AngleBetween(leg.LocalRotation, Quaternion.Identity), 2);
        Assert.Equal(0f, body.LocalPosition.Y, 4);

        w.Tick(0.25f);
        w.Tick(0.25f);
        // The clip lasts one second, so 0.5 s is also half of it: 45 of the 90 degrees and half a
        // unit of height.
        Assert.Equal(0.5f, a.NormalizedTime, 4);
        Assert.Equal(0f, Angles.AngleBetween(leg.LocalRotation, Angles.FromEuler(45f, 0f, 0f)), 1);
        Assert.Equal(0.5f, body.LocalPosition.Y, 4);
        // The leg's position is not keyed: it keeps what it had.
        Assert.Equal(new Vector3(0.3f, 0f, 0f), leg.LocalPosition);

        // Runs well past the end of a state that does not loop. It stops at exactly 1 and holds
        // the last pose; it no longer counts as playing, yet it stays the current state.
        w.RunFor(1f);
        Assert.Equal(0f, Angles.AngleBetween(leg.LocalRotation, Angles.FromEuler(90f, 0f, 0f)), 1);
        Assert.Equal(1f, body.LocalPosition.Y, 4);
        Assert.Equal(1f, a.NormalizedTime);
        Assert.False(a.IsPlaying("Swing"));
        Assert.Equal("Swing", a.CurrentState);
    }

    [Fact]
    public void Characters_playing_one_clip_each_take_the_pose_of_their_own_time()
    {
        var w = new World(new WorldOptions { StrictHandlers = true });
        AnimationClip clip = Swing();
        // The order in which Swing lists its tracks: leg first, then body.
        AnimationTrack legTrack = clip.Tracks[0];
        AnimationTrack bodyTrack = clip.Tracks[1];
        var characters = new List<(Animator Animator, SceneObject Leg, SceneObject Body)>();
        // These figures are built by hand because Character makes a new world each time, and here
        // all must share one world and one clip.
        void Add()
        {
            SceneObject root = w.CreateObject("dog" + characters.Count);
            SceneObject body = w.CreateObject("Body", root);
            SceneObject leg = w.CreateObject("LegL", body);
            Animator a = root.AddComponent<Animator>();
            a.states.Add(new AnimatorState { name = "Run", clip = clip });
            characters.Add((a, leg, body));
        }
        // Two start together and play in step; a third joins later and a fourth runs at another speed.
        Add();
        Add();
        w.RunFor(0.3f, 0.02f);
        Add();
        Add();
        characters[3].Animator.speed = 0.7f;
        w.RunFor(0.45f, 0.02f);
        // A character switched off holds its pose while the others move on.
        characters[0].Animator.Enabled = false;
        // The state times are now about 0.75 s for the one switched off, 0.95 s for its twin, 0.65
        // s for the late one and 0.46 s (0.65 × 0.7) for the slow one.
        w.RunFor(0.2f, 0.02f);

        var times = new HashSet<float>();
        foreach ((Animator a, SceneObject leg, SceneObject body) in characters)
        {
            times.Add(a.StateTime);
            // The expected pose is worked out from each Animator's own time and compared exactly,
            // so a pose taken over from another character would show.
            Assert.Equal(Quaternion.Normalize(legTrack.RotationAt(a.StateTime)), leg.LocalRotation);
            Assert.Equal(bodyTrack.PositionAt(a.StateTime), body.LocalPosition);
        }
        // Four different times prove that the characters really were out of step; with equal times
        // the loop above would show little.
        Assert.Equal(4, times.Count);
    }

    [Fact]
    public void Looping_states_wrap_and_one_shots_go_on_to_their_next_state()
    {
        (World w, Animator a, _, SceneObject body) = Character(
            new AnimatorState { name = "Walk", clip = Swing() },
            new AnimatorState { name = "Attack", clip = Pause("attack", 0.3f), loop = false, next = "Walk" });

        w.RunFor(2.4f, 0.02f);
        Assert.True(a.IsPlaying("Walk"));
        // NormalizedTime goes on counting over the passes: 2.4 is two full passes and 0.4 of the
        // third, which is where the body's height stands.
        Assert.Equal(2.4f, a.NormalizedTime, 2);
        Assert.Equal(0.4f, body.LocalPosition.Y, 2);

        a.Play("Attack");
        w.RunFor(0.2f, 0.02f);
        Assert.True(a.IsPlaying("Attack"));
        // The frame that ends the attack carries its leftover time into the walk.
        w.RunFor(0.2f, 0.02f);
        Assert.Equal("Walk", a.CurrentState);
        // The attack takes 0.3 of the 0.4 s since Play, and the remaining 0.1 s belongs to the
        // walk.
        Assert.Equal(0.1f, a.StateTime, 2);
    }

    [Fact]
    public void Playing_the_current_state_starts_it_again()
    {
        (World w, Animator a, _, SceneObject body) = Character(new AnimatorState { name = "Hit", clip = Swing(loop: false) });
        w.RunFor(0.6f, 0.02f);
        a.Play("Hit");
        w.Tick(0.02f);
        // Had Play left the running state alone, its time would be 0.62 s here.
        Assert.Equal(0.02f, a.StateTime, 3);
        Assert.Equal(0.02f, body.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_new_state_puts_back_the_channels_that_its_clip_leaves_alone()
    {
        var legOnly = new AnimationClip("legs", [new AnimationTrack("Body/LegL", [new Keyframe(0f, Rotation: new Vector3(10f, 0f, 0f))])]);
        (World w, Animator a, SceneObject leg, SceneObject body) = Character(
            new AnimatorState { name = "Swing", clip = Swing() },
            new AnimatorState { name = "Legs", clip = legOnly });
        // Set before the first frame, so this is the body's own position from before any clip
        // moved it. Swing then overrides it with heights from 0 to 1, and the 2 has to come back
        // once Legs, which has no track for the body, takes over.
        body.LocalPosition = new Vector3(0f, 2f, 0f);
        w.RunFor(0.5f, 0.02f);
        Assert.Equal(0.5f, body.LocalPosition.Y, 2);
        a.Play("Legs");
        w.Tick(0.02f);
        Assert.Equal(new Vector3(0f, 2f, 0f), body.LocalPosition);
        Assert.Equal(0f, Angles.AngleBetween(leg.LocalRotation, Angles.FromEuler(10f, 0f, 0f)), 1);
    }

    [Fact]
    public void A_clip_keeps_its_events_in_order_of_time_and_events_at_one_time_in_the_order_written()
    {
        var clip = new AnimationClip("mixed", [], [
            AnimationEvent.WithText(0.3f, "Say", "c"),
            AnimationEvent.WithText(0.1f, "Say", "a1"),
            AnimationEvent.WithText(0.2f, "Say", "b"),
            AnimationEvent.WithText(0.1f, "Say", "a2"),
            AnimationEvent.WithText(0f, "Say", "start"),
            AnimationEvent.WithText(0.1f, "Say", "a3"),
        ]);
        // Sorting by time must be stable: a1, a2 and a3 share 0.1 s and keep their order although
        // other events stand between them in the list.
        Assert.Equal(["start", "a1", "a2", "a3", "b", "c"], clip.Events.Select(e => (string)e.Argument!));
        // No length was given and there are no keys, so the latest event sets it.
        Assert.Equal(0.3f, clip.Length);
    }

    [Fact]
    public void Events_fire_once_per_pass_with_small_steps_and_across_a_long_frame()
    {
        // Events on both borders of a looping clip: the one at 0.5 s ends a pass and the one at 0
        // s begins the next, and both fire in the frame that wraps.
        AnimationClip clip = Pause("steps", 0.5f,
            new AnimationEvent(0f, "Step"),
            AnimationEvent.WithText(0.1f, "Say", "a"),
            AnimationEvent.WithText(0.25f, "Say", "b"),
            AnimationEvent.WithText(0.5f, "Say", "end"));
        (World w, Animator a, _, _) = Character(new AnimatorState { name = "Walk", clip = clip });
        EventLog log = a.Object.GetComponent<EventLog>()!;

        // Two passes at 0.02 s steps, stopping short of the third pass's start.
        w.RunFor(0.98f, 0.02f);
        // The second Step carries 0.50 because the frame that reaches the end also starts the new
        // pass. One more step, to 1.00 s, would add "end" and a third Step.
        Assert.Equal(["Step@0.02", "a", "b", "end", "Step@0.50", "a", "b"], log.calls);

        // One long frame from 0.48 to 0.81 s of the second pass crosses its end and the third's start.
        log.calls.Clear();
        w.Tick(0.33f);
        // The third pass starts at 1.00 s, but Step logs the end of the long frame, 0.98 + 0.33 =
        // 1.31 s. That is 2.62 passes of 0.5 s, within the range checked next.
        Assert.Equal(["end", "Step@1.31", "a", "b"], log.calls);
        Assert.InRange(a.NormalizedTime, 2.6f, 2.63f);
    }

    [Fact]
    public void An_event_that_plays_another_state_ends_the_one_that_raised_it()
    {
        // Both events fall on the same moment, in this order. The first switches to Walk, and from
        // then on the rest of Reload's events must not be raised.
        AnimationClip reload = Pause("reload", 0.4f,
            AnimationEvent.WithText(0.4f, "GoTo", "Walk"),
            AnimationEvent.WithText(0.4f, "Say", "never"));
        (World w, Animator a, _, _) = Character(
            new AnimatorState { name = "Walk", clip = Swing() },
            new AnimatorState { name = "Reload", clip = reload, loop = false });
        EventLog log = a.Object.GetComponent<EventLog>()!;
        a.Play("Reload");
        w.RunFor(0.5f, 0.02f);
        Assert.True(a.IsPlaying("Walk"));
        Assert.DoesNotContain("never", log.calls);
    }

    /// <summary>
    /// The two speeds multiply, and each pair gives 2, so one set of expected values fits all three
    /// rows.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(1f, 2f)]
    [InlineData(0.5f, 4f)]
    public void Playback_speed_scales_the_time(float animatorSpeed, float stateSpeed)
    {
        (World w, Animator a, _, SceneObject body) = Character(new AnimatorState { name = "Swing", clip = Swing(loop: false), speed = stateSpeed });
        a.speed = animatorSpeed;
        w.RunFor(0.3f, 0.02f);
        Assert.Equal(0.6f, body.LocalPosition.Y, 2);
        // In all 0.52 s have passed, which at double speed is 1.04 s and beyond the one-second
        // clip.
        w.RunFor(0.22f, 0.02f);
        Assert.False(a.IsPlaying("Swing"));
    }

    [Fact]
    public void The_default_state_starts_unless_a_state_was_played_before_the_first_frame()
    {
        (World w, Animator a, _, _) = Character(
            new AnimatorState { name = "Idle", clip = Swing() },
            new AnimatorState { name = "Run", clip = Swing() });
        // Run is second in the list, so it can only start because defaultState outranks the list's
        // order.
        a.defaultState = "Run";
        w.Tick(0.02f);
        Assert.Equal("Run", a.CurrentState);

        (w, a, _, _) = Character(new AnimatorState { name = "Idle", clip = Swing() }, new AnimatorState { name = "Run", clip = Swing() });
        a.Play("Run");
        w.Tick(0.02f);
        Assert.Equal("Run", a.CurrentState);
        // The first frame advances the state chosen by Play and does not start it over or replace
        // it with Idle.
        Assert.Equal(0.02f, a.StateTime, 3);
    }

    [Fact]
    public void An_unknown_state_is_reported_and_the_current_one_plays_on()
    {
        // A world made without options is strict: the error raised by Play reaches the caller as a
        // HandlerException.
        var strict = new World();
        Animator s = strict.CreateObject("zombie").AddComponent<Animator>();
        Assert.Throws<HandlerException>(() => s.Play("Fly"));

        var w = new World(new WorldOptions { StrictHandlers = false });
        SceneObject root = w.CreateObject("zombie");
        Animator a = root.AddComponent<Animator>();
        a.states.Add(new AnimatorState { name = "Walk", clip = Swing() });
        w.Tick(0.02f);
        // Asked for twice, yet reported once: the same error must not fill the list when it comes
        // again.
        a.Play("Fly");
        a.Play("Fly");
        w.Tick(0.02f);
        Assert.Equal("Walk", a.CurrentState);
        Assert.Single(w.HandlerErrors);
        Assert.Contains("no state 'Fly'", w.HandlerErrors[0], StringComparison.Ordinal);
    }

    [Fact]
    public void A_disabled_animator_holds_its_pose()
    {
        (World w, Animator a, _, SceneObject body) = Character(new AnimatorState { name = "Swing", clip = Swing() });
        w.RunFor(0.2f, 0.02f);
        a.Enabled = false;
        float y = body.LocalPosition.Y;
        w.RunFor(0.2f, 0.02f);
        // Compared without a tolerance: not even a small movement is allowed while the Animator is
        // off.
        Assert.Equal(y, body.LocalPosition.Y);
    }
}
