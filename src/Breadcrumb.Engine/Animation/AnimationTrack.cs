using System.Numerics;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Mathematics;

namespace Breadcrumb.Engine.Animation;

/// <summary>One keyframe of a part: its time and, each optional, local position, Euler rotation (degrees) and scale.</summary>
public readonly record struct Keyframe(float Time, Vector3? Position = null, Vector3? Rotation = null, Vector3? Scale = null);

/// <summary>
/// The keyframes of one part of a character, named by its path below the animator's object
/// ("Body/ArmL"; "." for the object itself). Each of position, rotation and scale is keyed on its
/// own: a channel is blended linearly between the two keys around the time (rotations by slerp),
/// holds its first key before it and its last key after it, and is never touched when no key has it.
/// </summary>
public sealed class AnimationTrack
{
    private readonly float[] positionTimes;
    private readonly Vector3[] positions;
    private readonly float[] rotationTimes;
    private readonly Quaternion[] rotations;
    private readonly float[] scaleTimes;
    private readonly Vector3[] scales;

    /// <param name="keys">Keys in order of time; times of one channel must grow strictly.</param>
    public AnimationTrack(string path, IEnumerable<Keyframe> keys, ContentMark mark = default)
    {
        Path = path;
        Mark = mark;
        var pt = new List<float>();
        var pv = new List<Vector3>();
        var rt = new List<float>();
        var rv = new List<Quaternion>();
        var st = new List<float>();
        var sv = new List<Vector3>();
        foreach (Keyframe k in keys)
        {
            if (k.Position is Vector3 p)
            {
                Add(pt, pv, k.Time, p, "position");
            }
            if (k.Rotation is Vector3 r)
            {
                Add(rt, rv, k.Time, Angles.FromEuler(r), "rotation");
            }
            if (k.Scale is Vector3 s)
            {
                Add(st, sv, k.Time, s, "scale");
            }
        }
        positionTimes = [.. pt];
        positions = [.. pv];
        rotationTimes = [.. rt];
        rotations = [.. rv];
        scaleTimes = [.. st];
        scales = [.. sv];
        // Keep consecutive rotations in the same hemisphere so that every blend takes the shorter way.
        for (int i = 1; i < rotations.Length; i++)
        {
            if (Quaternion.Dot(rotations[i - 1], rotations[i]) < 0f)
            {
                rotations[i] = Quaternion.Negate(rotations[i]);
            }
        }
    }

    private void Add<T>(List<float> times, List<T> values, float t, T value, string channel)
    {
        if (times.Count > 0 && t <= times[^1])
        {
            throw new ArgumentException($"track '{Path}': {channel} keys must be in order of time ({t} after {times[^1]})");
        }
        times.Add(t);
        values.Add(value);
    }

    public string Path { get; }

    /// <summary>Where the track was authored (for load errors about the part it names).</summary>
    public ContentMark Mark { get; }

    public bool HasPosition => positions.Length > 0;

    public bool HasRotation => rotations.Length > 0;

    public bool HasScale => scales.Length > 0;

    /// <summary>The time of the last key of any channel.</summary>
    public float LastKeyTime => MathF.Max(Last(positionTimes), MathF.Max(Last(rotationTimes), Last(scaleTimes)));

    private static float Last(float[] times) => times.Length > 0 ? times[^1] : 0f;

    public Vector3 PositionAt(float t) => Lerp(positionTimes, positions, t);

    public Vector3 ScaleAt(float t) => Lerp(scaleTimes, scales, t);

    public Quaternion RotationAt(float t)
    {
        int i = Segment(rotationTimes, t, out float f);
        return f <= 0f ? rotations[i] : Quaternion.Normalize(Quaternion.Slerp(rotations[i], rotations[i + 1], f));
    }

    private static Vector3 Lerp(float[] times, Vector3[] values, float t)
    {
        int i = Segment(times, t, out float f);
        return f <= 0f ? values[i] : Vector3.Lerp(values[i], values[i + 1], f);
    }

    /// <summary>The key at or before <paramref name="t"/>, and how far toward the next key t lies (0 when held).</summary>
    private static int Segment(float[] times, float t, out float fraction)
    {
        fraction = 0f;
        int n = times.Length;
        if (t <= times[0])
        {
            return 0;
        }
        if (t >= times[n - 1])
        {
            return n - 1;
        }
        int lo = 0;
        int hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= t)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        fraction = (t - times[lo]) / (times[hi] - times[lo]);
        return lo;
    }
}
