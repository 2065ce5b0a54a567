/*
 * Checks that a timed event in an animation clip can play a sound on the object being animated.
 * The fixture writes a sound, a walk clip with one event and a scene whose Walker has an Animator
 * and a Footsteps component. Loading the scene turns the sound name in the event into a clip, and
 * running the world past the event's time calls PlaySound with it. A name with no sound file must
 * fail the load instead.
 */
using Breadcrumb.Engine.Audio;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Engine.Tests.Content;

namespace Breadcrumb.Engine.Tests.Animation;

/// <summary>Hears the clips that clip events hand it.</summary>
public sealed class Footsteps : Component
{
    public List<string> heard = [];

    public void PlaySound(SoundClip clip) => heard.Add(clip.Name);
}

public class SoundEventTests
{
    private const string Scene = """
        objects:
          - name: Walker
            components:
              - type: Footsteps
              - type: Animator
                states:
                  - { name: Walk, clip: walk }
        """;

    private static ContentFixture Content(string sound)
    {
        var fx = new ContentFixture();
        Directory.CreateDirectory(Path.Combine(fx.Root, "animations"));
        Directory.CreateDirectory(Path.Combine(fx.Root, "sounds"));
        fx.Write("sounds/step.yaml", "layers:\n  - { wave: noise, length: 0.05 }\n")
            .Write("animations/walk.yaml", $"length: 0.5\nevents:\n  - {{ t: 0.2, call: PlaySound, sound: {sound} }}\n")
            .Write("scenes/Test.yaml", Scene);
        return fx;
    }

    [Fact]
    public void A_sound_event_hands_the_named_clip_to_the_operation()
    {
        using ContentFixture fx = Content("step");
        ContentLibrary lib = fx.Open();
        var world = new World(new WorldOptions { Scenes = lib, Settings = lib.Settings });
        Assert.True(world.LoadSceneNow("Test"), string.Join("\n", world.LastLoadErrors));

        // 0.3 s runs past the event at 0.2 s but not to the clip's end at 0.5 s, so one call is
        // due.
        world.RunFor(0.3f, 0.02f);

        Assert.Equal(["step"], world.Find("Walker")!.GetComponent<Footsteps>()!.heard);
    }

    [Fact]
    public void A_sound_that_does_not_exist_stops_the_load_at_its_place()
    {
        using ContentFixture fx = Content("stomp");
        ContentLibrary lib = fx.Open();
        var world = new World(new WorldOptions { Scenes = lib, Settings = lib.Settings });

        Assert.False(world.LoadSceneNow("Test"));
        Assert.Contains(world.LastLoadErrors, e => e.StartsWith("animations/walk.yaml:3:", StringComparison.Ordinal) && e.Contains("stomp", StringComparison.Ordinal));
    }
}
