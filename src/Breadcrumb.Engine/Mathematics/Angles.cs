using System.Numerics;

namespace Breadcrumb.Engine.Mathematics;

/// <summary>
/// Angle and rotation helpers for the game's convention: y up, left-handed, Euler angles in
/// degrees applied roll (z) first, then pitch (x), then heading (y); heading 0 looks along +z and
/// 90 along +x, a positive pitch tips the forward direction down.
/// </summary>
public static class Angles
{
    public const float Rad2Deg = 57.29578f;
    public const float Deg2Rad = 1f / Rad2Deg;

    /// <summary>The shorter signed difference b − a, in (−180, 180].</summary>
    public static float DeltaAngle(float a, float b)
    {
        float d = Repeat(b - a, 360f);
        if (d > 180f)
        {
            d -= 360f;
        }
        return d;
    }

    /// <summary>Moves angle a toward b by the fraction f (clamped to [0, 1]) of the shorter difference.</summary>
    public static float LerpAngle(float a, float b, float f) => a + (DeltaAngle(a, b) * Math.Clamp(f, 0f, 1f));

    /// <summary>x wrapped into [0, length).</summary>
    public static float Repeat(float x, float length)
    {
        float r = x - (MathF.Floor(x / length) * length);
        return r >= length ? 0f : r;
    }

    /// <summary>The rotation for Euler angles in degrees (x pitch, y heading, z roll).</summary>
    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Deg2Rad, degrees.X * Deg2Rad, degrees.Z * Deg2Rad);

    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    /// <summary>Euler angles in degrees, each in [0, 360), of a rotation; the inverse of <see cref="FromEuler(Vector3)"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        Vector3 f = Vector3.Transform(Vector3.UnitZ, q);
        Vector3 u = Vector3.Transform(Vector3.UnitY, q);
        Vector3 r = Vector3.Transform(Vector3.UnitX, q);
        float sinPitch = Math.Clamp(-f.Y, -1f, 1f);
        float pitch = MathF.Asin(sinPitch);
        float yaw = HeadingRadians(f, r, sinPitch);
        // Looking straight up or down, heading and roll turn about the same axis: it is all in heading.
        float roll = MathF.Abs(sinPitch) > 0.99999f ? 0f : MathF.Atan2(r.Y, u.Y);
        return new Vector3(Wrap360(pitch * Rad2Deg), Wrap360(yaw * Rad2Deg), Wrap360(roll * Rad2Deg));
    }

    /// <summary>
    /// The heading of a rotation in degrees, in [0, 360): the y of <see cref="ToEuler"/> to the
    /// bit, without working out pitch and roll (for what turns about the vertical alone).
    /// </summary>
    public static float Heading(Quaternion q)
    {
        Vector3 f = Vector3.Transform(Vector3.UnitZ, q);
        float sinPitch = Math.Clamp(-f.Y, -1f, 1f);
        return Wrap360(HeadingRadians(f, MathF.Abs(sinPitch) > 0.99999f ? Vector3.Transform(Vector3.UnitX, q) : default, sinPitch) * Rad2Deg);
    }

    /// <summary>The heading in radians from the forward and right axes, all in heading when looking straight up or down.</summary>
    private static float HeadingRadians(Vector3 forward, Vector3 right, float sinPitch) =>
        MathF.Abs(sinPitch) > 0.99999f ? MathF.Atan2(-right.Z, right.X) : MathF.Atan2(forward.X, forward.Z);

    private static float Wrap360(float degrees)
    {
        float w = Repeat(degrees, 360f);
        // Snap values that are 360 within rounding to 0 so that equal rotations print equally.
        return w > 359.9995f ? 0f : w;
    }

    /// <summary>
    /// The rotation whose forward (+z) is <paramref name="forward"/> and whose up leans toward
    /// <paramref name="up"/>. False, with identity, for a zero-length forward direction.
    /// </summary>
    public static bool TryLookRotation(Vector3 forward, Vector3 up, out Quaternion rotation)
    {
        rotation = Quaternion.Identity;
        if (forward.LengthSquared() < 1e-12f)
        {
            return false;
        }
        Vector3 f = Vector3.Normalize(forward);
        Vector3 r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Forward is parallel to up: any right vector perpendicular to forward will do.
            r = Vector3.Cross(MathF.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, f);
            r = Vector3.Cross(f, r);
        }
        r = Vector3.Normalize(r);
        Vector3 u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
        return true;
    }

    /// <summary>The look rotation with world up; identity for a zero-length direction.</summary>
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        TryLookRotation(forward, up, out Quaternion q);
        return q;
    }

    /// <summary>Rotation about <paramref name="axis"/> by <paramref name="degrees"/>, positive turning +z toward +x about +y.</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis) =>
        Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Deg2Rad);

    /// <summary>The normalised blend of two rotations by t in [0, 1] (the shorter way).</summary>
    public static Quaternion Blend(Quaternion a, Quaternion b, float t) =>
        Quaternion.Normalize(Quaternion.Lerp(a, b, Math.Clamp(t, 0f, 1f)));

    /// <summary>Spherical blend of two rotations by t in [0, 1].</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) =>
        Quaternion.Slerp(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary>The angle in degrees between two rotations.</summary>
    public static float AngleBetween(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return 2f * MathF.Acos(dot) * Rad2Deg;
    }

    /// <summary>The angle in degrees between two directions.</summary>
    public static float AngleBetween(Vector3 a, Vector3 b)
    {
        float denom = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (denom < 1e-15f)
        {
            return 0f;
        }
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / denom, -1f, 1f)) * Rad2Deg;
    }

    /// <summary>
    /// Turns direction <paramref name="current"/> toward <paramref name="target"/> by at most
    /// <paramref name="maxRadians"/>, and moves its length toward the target's by at most
    /// <paramref name="maxLengthDelta"/>.
    /// </summary>
    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxRadians, float maxLengthDelta)
    {
        float lenA = current.Length();
        float lenB = target.Length();
        if (lenA < 1e-6f || lenB < 1e-6f)
        {
            return MoveTowards(current, target, maxLengthDelta + maxRadians);
        }
        Vector3 a = current / lenA;
        Vector3 b = target / lenB;
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f));
        float newLen = MoveTowards(lenA, lenB, maxLengthDelta);
        if (angle < 1e-6f)
        {
            return b * newLen;
        }
        float t = MathF.Min(1f, maxRadians / angle);
        Vector3 axis = Vector3.Cross(a, b);
        if (axis.LengthSquared() < 1e-12f)
        {
            // Opposite directions: turn about any axis perpendicular to a.
            axis = Vector3.Cross(a, MathF.Abs(a.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        }
        Quaternion q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * t);
        return Vector3.Normalize(Vector3.Transform(a, q)) * newLen;
    }

    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + (MathF.Sign(target - current) * maxDelta);

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        Vector3 d = target - current;
        float len = d.Length();
        return len <= maxDistance || len < 1e-9f ? target : current + (d / len * maxDistance);
    }
}
