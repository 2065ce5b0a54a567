using Breadcrumb.Engine.Core;

namespace Breadcrumb.Engine.Animation;

/// <summary>The animation service of a world: moves every active animator on after the delayed calls and tweens of a frame.</summary>
public sealed class AnimationSystem
{
    private readonly World world;
    private readonly List<Animator> animators = [];

    internal AnimationSystem(World world) => this.world = world;

    internal void Register(Animator animator) => animators.Add(animator);

    internal void Unregister(Animator animator) => animators.Remove(animator);

    // Kept for good: there are as many as the content has tracks.
    private readonly Dictionary<AnimationTrack, TrackSample> samples = [];

    /// <summary>The pose of <paramref name="track"/> shared by every animator of this world that plays it.</summary>
    internal TrackSample SampleOf(AnimationTrack track)
    {
        if (!samples.TryGetValue(track, out TrackSample? sample))
        {
            sample = new TrackSample(track);
            samples.Add(track, sample);
        }
        return sample;
    }

    /// <summary>How far ahead of the pass animators, and half as far ahead their objects and states, start loading.</summary>
    private const int Ahead = 8;

    private void FetchAhead(int index)
    {
        if (index + Ahead < animators.Count)
        {
            MemoryAhead.Fetch(animators[index + Ahead]);
        }
        if (index + (Ahead / 2) < animators.Count)
        {
            Animator a = animators[index + (Ahead / 2)];
            MemoryAhead.Fetch(a.Object);
            a.FetchStateAhead();
        }
    }

    internal void Update(float dt)
    {
        // Events may create or destroy animators: walk the ones there were when the update began.
        int n = animators.Count;
        for (int i = 0; i < n && i < animators.Count; i++)
        {
            FetchAhead(i);
            Animator a = animators[i];
            if (!a.IsActiveAndEnabled)
            {
                continue;
            }
            try
            {
                a.Advance(dt);
            }
            catch (Exception e) when (HandlerErrorPolicy.IsUnreported(e))
            {
                world.Errors.Report(a, "animation", e);
            }
        }
    }
}
