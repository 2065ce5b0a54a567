/*
 * Checks animation clips and Animator states that are read from YAML content files. Load writes a
 * walk clip, an attack clip and a scene into a temporary fixture and returns a world that has not
 * loaded the scene yet; each test then calls LoadSceneNow and looks either at the running
 * character or at LastLoadErrors. The broken cases are made by replacing one piece of the valid
 * texts, so those constants and the expected places and messages belong together. The last test
 * builds a track in code, without any file.
 */
using System.Numerics;
using Breadcrumb.Engine.Animation;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Engine.Tests.Content;

namespace Breadcrumb.Engine.Tests.Animation;

public class AnimationContentTests
{
    private const string Walk = """
        length: 0.8
        tracks:
          Body/LegL: [ { t: 0, rot: [30, 0, 0] }, { t: 0.4, rot: [-30, 0, 0] }, { t: 0.8, rot: [30, 0, 0] } ]
          Body:
            - { t: 0, pos: [0, 0, 0], scale: [1, 1, 1] }
            - { t: 0.4, pos: [0, 0.1, 0], scale: [1, 1.2, 1] }
        events:
          - { t: 0.4, call: Say, text: step }
          - { t: 0.7, call: Step }
        """;

    /// <summary>
    /// Its event sits on the last key, at 0.5 s, and calls EventLog.GoTo. The Attack state in Scene
    /// has no next state, so this event alone brings the character back to Walk.
    /// </summary>
    private const string Attack = """
        loop: false
        tracks:
          Body: [ { t: 0, rot: [0, 0, 0] }, { t: 0.5, rot: [0, 90, 0] } ]
        events:
          - { t: 0.5, call: GoTo, text: Walk }
        """;

    /// <summary>
    /// The track paths in the clips are relative to the object that carries the Animator:
    /// "Body/LegL" is Hero's grandchild. EventLog stands beside the Animator to receive the calls
    /// of the clip events.
    /// </summary>
    private const string Scene = """
        objects:
          - name: Hero
            components:
              - type: EventLog
              - type: Animator
                defaultState: Walk
                states:
                  - { name: Walk, clip: walk }
                  - { name: Attack, clip: attack, loop: false }
            children:
              - name: Body
                children:
                  - name: LegL
        """;

    /// <summary>
    /// Only prepares the files and the world; the scene is loaded by the caller, which needs the
    /// result of that step. The caller also owns the fixture and must keep it until it has finished
    /// with the world, hence the using blocks.
    /// </summary>
    private static (World World, ContentFixture Fixture) Load(string walk, string scene = Scene)
    {
        var fx = new ContentFixture();
        Directory.CreateDirectory(Path.Combine(fx.Root, "animations"));
        fx.Write("animations/walk.yaml", walk).Write("animations/attack.yaml", Attack).Write("scenes/Test.yaml", scene);
        ContentLibrary lib = fx.Open();
        return (new World(new WorldOptions { Scenes = lib, Settings = lib.Settings }), fx);
    }

    [Fact]
    public void Clips_from_files_play_their_keys_and_events()
    {
        (World w, ContentFixture fx) = Load(Walk);
        using (fx)
        {
            Assert.True(w.LoadSceneNow("Test"), string.Join("\n", w.LastLoadErrors));
            SceneObject hero = w.Find("Hero")!;
            Animator a = hero.GetComponent<Animator>()!;
            EventLog log = hero.GetComponent<EventLog>()!;
            // Twenty steps of 0.02 s end on the middle keys at 0.4 s, so the expected values are
            // those written in Walk: height 0.1, scale 1.2 and a leg at -30 degrees.
            w.RunFor(0.4f, 0.02f);
            SceneObject body = hero.Find("Body")!;
            Assert.Equal(0.1f, body.LocalPosition.Y, 3);
            Assert.Equal(1.2f, body.LocalScale.Y, 3);
            Assert.Equal(0f, Angles.AngleBetween(hero.Find("Body/LegL")!.LocalRotation, Angles.FromEuler(-30f, 0f, 0f)), 1);
            w.RunFor(0.4f, 0.02f);
            // By 0.8 s each event has fired once. Step notes the end of its frame, here the one
            // from 0.68 to 0.70 s.
            Assert.Equal(["step", "Step@0.70"], log.calls);

            a.Play("Attack");
            // The attack's event comes at 0.5 s, within these 0.6 s.
            w.RunFor(0.6f, 0.02f);
            Assert.Equal("Walk", a.CurrentState);
        }
    }

    /// <summary>
    /// Each row holds the walk clip with one thing broken, the expected file:line:column, and a
    /// part of the message. For the first, "  - { t: 0.7, call: " takes 20 characters on the ninth
    /// line, so the method name starts at 9:21. A replacement that finds nothing leaves the clip
    /// valid, and the test then fails because the scene loads.
    /// </summary>
    public static TheoryData<string, string, string> BrokenClips => new()
    {
        { Walk.Replace("call: Step", "call: Stomp", StringComparison.Ordinal), "animations/walk.yaml:9:21", "calls Stomp()" },
        { Walk.Replace("call: Say, text: step", "call: Say", StringComparison.Ordinal), "animations/walk.yaml:8:21", "calls Say()" },
        { Walk.Replace("Body/LegL:", "Body/LegR:", StringComparison.Ordinal), "animations/walk.yaml:3:3", "part 'Body/LegR'" },
        { Walk.Replace("{ t: 0.4, rot: [-30, 0, 0] }", "{ t: 0.9, rot: [-30, 0, 0] }", StringComparison.Ordinal), "animations/walk.yaml:3:48", "within the clip" },
        { Walk.Replace("{ t: 0.8, rot: [30, 0, 0] }", "{ t: 0.2, rot: [30, 0, 0] }", StringComparison.Ordinal), "animations/walk.yaml:3:73", "in order of time" },
        { Walk.Replace("scale: [1, 1, 1]", "size: [1, 1, 1]", StringComparison.Ordinal), "animations/walk.yaml:5:31", "unknown key 'size'" },
        { Walk.Replace("{ t: 0.7, call: Step }", "{ t: 0.7 }", StringComparison.Ordinal), "animations/walk.yaml:9:5", "needs call" },
        { Walk.Replace("text: step", "text: step, sound: step", StringComparison.Ordinal), "animations/walk.yaml:8:45", "not both" },
        { Walk.Replace("length: 0.8", "length: -1", StringComparison.Ordinal), "animations/walk.yaml:1:9", "between 0 and 3600" },
        { Walk.Replace("call: Step", "call: GoTo, text: Run", StringComparison.Ordinal), "animations/walk.yaml:9:21", "'Run' is none of the states of the Animator on 'Hero': Walk, Attack" },
        { Walk.Replace("rot: [30, 0, 0] }, { t: 0.4", "rot: [30, 0] }, { t: 0.4", StringComparison.Ordinal), "animations/walk.yaml:3:29", "3 numbers" },
    };

    [Theory]
    [MemberData(nameof(BrokenClips))]
    public void A_broken_clip_stops_the_load_with_its_place(string clip, string mark, string message)
    {
        (World w, ContentFixture fx) = Load(clip);
        using (fx)
        {
            Assert.False(w.LoadSceneNow("Test"));
            string errors = string.Join("\n", w.LastLoadErrors);
            // Place and message are looked for separately, which leaves the words between them
            // free to change.
            Assert.Contains(mark, errors, StringComparison.Ordinal);
            Assert.Contains(message, errors, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The clips are the valid ones here, and one piece of the scene is replaced instead: an
    /// unknown default state, an unknown next state, and two states with one name.
    /// </summary>
    [Theory]
    [InlineData("defaultState: Walk", "defaultState: Swim", "defaultState 'Swim'")]
    [InlineData("{ name: Attack, clip: attack, loop: false }", "{ name: Attack, clip: attack, loop: false, next: Jump }", "goes on to 'Jump'")]
    [InlineData("{ name: Attack, clip: attack, loop: false }", "{ name: Walk, clip: attack }", "two states are named 'Walk'")]
    public void Animator_states_that_name_nothing_are_load_errors(string from, string to, string message)
    {
        (World w, ContentFixture fx) = Load(Walk, Scene.Replace(from, to, StringComparison.Ordinal));
        using (fx)
        {
            Assert.False(w.LoadSceneNow("Test"));
            Assert.Contains(message, string.Join("\n", w.LastLoadErrors), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Clips_built_in_code_reject_keys_out_of_order()
    {
        // With no file to point to, the constructor itself throws: the second key, at 0.2 s, comes
        // before the first, at 0.5 s.
        Assert.Throws<ArgumentException>(() => new AnimationTrack("Arm", [new Keyframe(0.5f, Position: Vector3.Zero), new Keyframe(0.2f, Position: Vector3.One)]));
    }
}
