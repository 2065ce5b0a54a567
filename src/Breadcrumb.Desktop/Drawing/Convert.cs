using System.Numerics;
using RColor = Raylib_cs.Color;
using EColor = Breadcrumb.Engine.Mathematics.Color;

namespace Breadcrumb.Desktop.Drawing;

/// <summary>Engine values to raylib values.</summary>
internal static class Convert
{
    public static RColor ToRaylib(this EColor c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    public static Vector3 Rgb(this EColor c) => new(c.R, c.G, c.B);

    public static Vector4 Rgba(this EColor c) => new(c.R, c.G, c.B, c.A);

    /// <summary>The engine's left-handed frame seen by right-handed raylib: x mirrored.</summary>
    public static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    /// <summary>A System.Numerics matrix (row vectors) in raylib's layout (column vectors).</summary>
    public static Matrix4x4 ToRaylib(this Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>
    /// A material's texture window (coordinates growing upward from the texture's bottom edge)
    /// as the offset the shader adds: the meshes' coordinates, like the uploaded pixel rows, run
    /// down from the top edge, so the window's rows are counted from the other end.
    /// </summary>
    public static Vector2 ShaderTextureOffset(Vector2 scale, Vector2 offset) => new(offset.X, 1f - scale.Y - offset.Y);

    /// <summary>
    /// Scale, then rotation, then translation, composed directly: the rotation's rows scaled and
    /// the position below them, the same numbers as multiplying the three matrices for a fraction
    /// of the work (it runs for every moving thing drawn, every frame).
    /// </summary>
    public static Matrix4x4 World(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Matrix4x4 r = Matrix4x4.CreateFromQuaternion(rotation);
        return new Matrix4x4(
            r.M11 * scale.X, r.M12 * scale.X, r.M13 * scale.X, 0f,
            r.M21 * scale.Y, r.M22 * scale.Y, r.M23 * scale.Y, 0f,
            r.M31 * scale.Z, r.M32 * scale.Z, r.M33 * scale.Z, 0f,
            position.X, position.Y, position.Z, 1f);
    }
}
