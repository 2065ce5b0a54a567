/*
 * Measures what animating a crowd adds to a frame by ticking two worlds that differ only in
 * whether their animators are enabled. Setup makes both through Build, which gives each character
 * a tree of parts, a Steps component and an Animator holding the clip from Walk. Each benchmark
 * then ticks its own world, whose state carries over from call to call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Breadcrumb.Engine.Animation;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Bench;

/// <summary>200 characters of ten parts each, walking with a keyed clip and a step event: one frame at 60 per second.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class AnimationBenchmarks
{
    /// <summary>
    /// Parents must come before their children, because Build finds each parent by path when it
    /// creates the child.
    /// </summary>
    private static readonly string[] Parts = ["Body", "Body/Head", "Body/ArmL", "Body/ArmR", "Body/ArmL/Gun", "LegL", "LegR", "LegL/FootL", "LegR/FootR", "Body/Hat"];

    private World animated = null!;
    private World still = null!;

    /// <summary>Counts the walk clip's step events.</summary>
    public sealed class Steps : Component
    {
        public int count;

        /// <summary>
        /// Adds the text's length, so one "left" and one "right" raise count by 4 + 5 = 9.
        /// </summary>
        public void Step(string foot) => count += foot.Length;
    }

    private static AnimationClip Walk()
    {
        var tracks = new List<AnimationTrack>();
        foreach (string part in Parts)
        {
            float swing = part.Contains('L', StringComparison.Ordinal) ? 30f : -30f;
            tracks.Add(new AnimationTrack(part,
            [
                new Keyframe(0f, Rotation: new Vector3(swing, 0f, 0f)),
                new Keyframe(0.2f, Rotation: new Vector3(0f, 5f, 0f)),
                new Keyframe(0.4f, Rotation: new Vector3(-swing, 0f, 0f)),
                new Keyframe(0.6f, Rotation: new Vector3(0f, -5f, 0f)),
                new Keyframe(0.8f, Rotation: new Vector3(swing, 0f, 0f)),
            ]));
        }
        tracks.Add(new AnimationTrack("Body", [new Keyframe(0f, Position: Vector3.UnitY), new Keyframe(0.4f, Position: new Vector3(0f, 1.05f, 0f)), new Keyframe(0.8f, Position: Vector3.UnitY)]));
        // The length equals the last key's time, and each track ends on the values it began with.
        return new AnimationClip("walk", tracks, [AnimationEvent.WithText(0.2f, "Step", "left"), AnimationEvent.WithText(0.6f, "Step", "right")], 0.8f);
    }

    private static World Build(bool enabled)
    {
        var w = new World();
        AnimationClip walk = Walk();
        for (int i = 0; i < 200; i++)
        {
            SceneObject root = w.CreateObject("character" + i);
            root.Position = new Vector3(i % 20, 0f, i / 20);
            foreach (string path in Parts)
            {
                int slash = path.LastIndexOf('/');
                // "Body/ArmL/Gun" goes under the object found at "Body/ArmL" and is named "Gun"; a
                // path without a slash hangs from the root.
                SceneObject parent = slash < 0 ? root : root.Find(path[..slash])!;
                w.CreateObject(slash < 0 ? path : path[(slash + 1)..], parent);
            }
            root.AddComponent<Steps>();
            Animator a = root.AddComponent<Animator>();
            a.states.Add(new AnimatorState { name = "Walk", clip = walk });
            // Seven speeds from 0.8 to 1.5 keep the characters out of step; i = 3 gives 1.15.
            a.speed = 0.8f + (0.7f * (i % 7) / 6f);
            a.Enabled = enabled;
        }
        // Plays one second first, keeping start-up work out of the timed frames.
        w.RunFor(1f);
        return w;
    }

    [GlobalSetup]
    public void Setup()
    {
        animated = Build(enabled: true);
        still = Build(enabled: false);
    }

    /// <summary>Baseline: a frame of the same characters with their animators switched off.</summary>
    [Benchmark(Baseline = true)]
    public void StillFrame() => still.Tick(1f / 60f);

    [Benchmark]
    public void AnimatedFrame() => animated.Tick(1f / 60f);
}
