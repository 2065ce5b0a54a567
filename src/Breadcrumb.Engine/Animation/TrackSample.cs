using System.Numerics;

namespace Breadcrumb.Engine.Animation;

/// <summary>
/// The pose one track gives at one time, kept by the world's animation service for every animator
/// that plays the track. Characters of a kind started together play their clips in step (a pack of
/// runners built with the zone), so all but the first take the pose already worked out instead of
/// blending the same keys again. The same time gives the same pose to the bit.
/// </summary>
internal sealed class TrackSample(AnimationTrack track)
{
    private bool sampled;
    private int timeBits;

    public Vector3 Position { get; private set; }

    public Quaternion Rotation { get; private set; }

    public Vector3 Scale { get; private set; }

    /// <summary>Brings the pose to clip time <paramref name="t"/>.</summary>
    public void At(float t)
    {
        int bits = BitConverter.SingleToInt32Bits(t);
        if (sampled && bits == timeBits)
        {
            return;
        }
        if (track.HasPosition)
        {
            Position = track.PositionAt(t);
        }
        if (track.HasRotation)
        {
            Rotation = track.RotationAt(t);
        }
        if (track.HasScale)
        {
            Scale = track.ScaleAt(t);
        }
        timeBits = bits;
        sampled = true;
    }
}
