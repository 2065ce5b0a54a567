namespace Breadcrumb.Engine.Animation;

/// <summary>
/// A procedural animation: keyframe tracks on the named parts of a character and events at
/// times within it. Read from content/animations/NAME.yaml (see <see cref="AnimationClipReader"/>)
/// or built in code.
/// </summary>
public sealed class AnimationClip
{
    /// <param name="length">Seconds; when null, the time of the last key or event.</param>
    /// <param name="loop">False makes every state that plays the clip end after one pass.</param>
    public AnimationClip(string name, IReadOnlyList<AnimationTrack> tracks, IReadOnlyList<AnimationEvent>? events = null, float? length = null, bool loop = true)
    {
        Name = name;
        Tracks = tracks;
        Events = InOrderOfTime(events ?? []);
        float last = 0f;
        foreach (AnimationTrack t in tracks)
        {
            last = MathF.Max(last, t.LastKeyTime);
        }
        foreach (AnimationEvent e in Events)
        {
            last = MathF.Max(last, e.Time);
        }
        Length = length ?? last;
        if (!(Length >= 0f) || !float.IsFinite(Length))
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, "a clip's length is a number of seconds, 0 or more");
        }
        Loop = loop;
    }

    /// <summary>
    /// A stable insertion sort: events at the same time fire in the order written. A clip has a
    /// handful of events, and this stays clear of generic sorting code the program would otherwise
    /// compile while the first scene loads.
    /// </summary>
    private static AnimationEvent[] InOrderOfTime(IReadOnlyList<AnimationEvent> events)
    {
        var sorted = new AnimationEvent[events.Count];
        for (int i = 0; i < sorted.Length; i++)
        {
            AnimationEvent e = events[i];
            int j = i;
            for (; j > 0 && sorted[j - 1].Time > e.Time; j--)
            {
                sorted[j] = sorted[j - 1];
            }
            sorted[j] = e;
        }
        return sorted;
    }

    public string Name { get; }

    /// <summary>Seconds of one pass.</summary>
    public float Length { get; }

    /// <summary>Whether the clip may loop; a state loops when both it and its clip do.</summary>
    public bool Loop { get; }

    public IReadOnlyList<AnimationTrack> Tracks { get; }

    /// <summary>Events in order of time.</summary>
    public IReadOnlyList<AnimationEvent> Events { get; }

    public override string ToString() => $"AnimationClip {Name} ({Length} s)";
}
