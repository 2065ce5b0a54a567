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

    public void Clear() => Count = 0;
}
