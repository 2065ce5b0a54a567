using System.Numerics;
using Jitter2.LinearMath;

namespace Breadcrumb.Engine.Physics;

/// <summary>
/// Where a collider's object sits in the frame of the body that carries it: a rotation and a
/// position, plus the object's world scale, which the shapes bake into their sizes.
/// </summary>
internal readonly struct ShapeFrame(Vector3 position, Quaternion rotation, Vector3 scale)
{
    /// <summary>Shapes smaller than this on any axis are widened to it: the library rejects flat shapes.</summary>
    public const float MinExtent = 1e-4f;

    /// <summary>Shapes larger than this on any axis are cut to it: the library's shape tree cannot hold larger ones.</summary>
    public const float MaxExtent = 100_000f;

    /// <summary>A shape dimension the library accepts: within the two extents, and the smallest one for a number gone wrong.</summary>
    public static float Extent(float v) => float.IsFinite(v) ? Math.Clamp(v, MinExtent, MaxExtent) : MinExtent;

    public Vector3 Position { get; } = position;

    public Quaternion Rotation { get; } = rotation;

    public Vector3 Scale { get; } = Vector3.Abs(scale);

    /// <summary>A point of the collider object's local space, in the body's frame.</summary>
    public Vector3 ToBody(Vector3 local) => Position + Vector3.Transform(local * Scale, Rotation);

    /// <summary>
    /// Where a shape built around the origin goes when it sits at a local centre with an extra
    /// local rotation. False when it is already in place: a plain shape then serves, as plain shapes
    /// test rays and contacts faster than wrapped ones.
    /// </summary>
    public bool NeedsTransform(Vector3 localCenter, Quaternion extraRotation, out JVector translation, out JMatrix rotation)
    {
        Vector3 at = ToBody(localCenter);
        Quaternion rot = Quaternion.Normalize(Rotation * extraRotation);
        translation = at.ToJ();
        rotation = JMatrix.CreateFromQuaternion(rot.ToJ());
        bool atOrigin = at.LengthSquared() < 1e-12f;
        bool unrotated = MathF.Abs(MathF.Abs(rot.W) - 1f) < 1e-7f;
        return !(atOrigin && unrotated);
    }
}
