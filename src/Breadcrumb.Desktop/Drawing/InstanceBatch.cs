using System.Numerics;
using EColor = Breadcrumb.Engine.Mathematics.Color;

namespace Breadcrumb.Desktop.Drawing;

/// <summary>
/// The transforms of one instanced draw call, in raylib's matrix layout. An affine transform's
/// bottom row is always (0, 0, 0, 1), so each instance's colour rides there and the vertex shader
/// puts the row back: per-instance colours with no second buffer. Arrays are reused frame to frame.
/// </summary>
internal sealed class InstanceBatch
{
    private Matrix4x4[] transforms = new Matrix4x4[64];

    public int Count { get; private set; }

    public Matrix4x4[] Transforms => transforms;

    /// <summary>Adds an instance: <paramref name="world"/> in System.Numerics form (row vectors).</summary>
    public void Add(in Matrix4x4 world, EColor color)
    {
        if (Count == transforms.Length)
        {
            Array.Resize(ref transforms, transforms.Length * 2);
        }
        Matrix4x4 m = world;
        m.M14 = color.R;
        m.M24 = color.G;
        m.M34 = color.B;
        m.M44 = color.A;
        transforms[Count++] = Matrix4x4.Transpose(m);
    }

    /// <summary>
    /// Adds an instance placed by scale, then rotation, then translation, written straight in
    /// raylib's layout: the same numbers as adding <see cref="Convert.World"/>, without
    /// building the matrix twice.
    /// </summary>
    public void Add(Vector3 position, Quaternion rotation, Vector3 scale, EColor color)
    {
        if (Count == transforms.Length)
        {
            Array.Resize(ref transforms, transforms.Length * 2);
        }
        Matrix4x4 r = Matrix4x4.CreateFromQuaternion(rotation);
        transforms[Count++] = new Matrix4x4(
            r.M11 * scale.X, r.M21 * scale.Y, r.M31 * scale.Z, position.X,
            r.M12 * scale.X, r.M22 * scale.Y, r.M32 * scale.Z, position.Y,
            r.M13 * scale.X, r.M23 * scale.Y, r.M33 * scale.Z, position.Z,
            color.R, color.G, color.B, color.A);
    }

    public void Clear() => Count = 0;
}
