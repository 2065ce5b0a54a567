using System.Numerics;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Breadcrumb.Engine.Physics;

/// <summary>
/// A capsule around <see cref="Collider.center"/>: <see cref="height"/> from tip to tip along the
/// local axis <see cref="direction"/> (0 x, 1 y, 2 z). A height below twice the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [Range(0, ContentLimits.MaxSize)]
    public float radius = 0.5f;
    [Range(0, ContentLimits.MaxSize)]
    public float height = 2f;
    [Range(0, 2)]
    public int direction = 1;

    private int Axis => Math.Clamp(direction, 0, 2);

    /// <summary>Radius and the length of the straight part, for a scale.</summary>
    private (float Radius, float Length) Dimensions(Vector3 scale)
    {
        Vector3 s = Vector3.Abs(scale);
        (float along, float across) = Axis switch
        {
            0 => (s.X, MathF.Max(s.Y, s.Z)),
            2 => (s.Z, MathF.Max(s.X, s.Y)),
            _ => (s.Y, MathF.Max(s.X, s.Z)),
        };
        float r = ShapeFrame.Extent(MathF.Abs(radius) * across);
        float length = MathF.Max((MathF.Abs(height) * along) - (2f * r), 0f);
        length = float.IsFinite(length) ? MathF.Min(length, ShapeFrame.MaxExtent) : 0f;
        return (r, length);
    }

    /// <summary>The rotation that turns the library's capsule (along y) onto the chosen axis.</summary>
    private Quaternion AxisRotation => Axis switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    private Vector3 LocalAxis => Axis switch
    {
        0 => Vector3.UnitX,
        2 => Vector3.UnitZ,
        _ => Vector3.UnitY,
    };

    internal override void BuildShapes(in ShapeFrame frame, bool dynamicBody, List<RigidBodyShape> into)
    {
        (float r, float length) = Dimensions(frame.Scale);
        if (frame.NeedsTransform(center, AxisRotation, out JVector at, out JMatrix rot))
        {
            into.Add(new LinkedTransformedShape(new CapsuleShape(r, length), at, rot, this));
        }
        else
        {
            into.Add(new LinkedCapsuleShape(r, length, this));
        }
    }

    /// <summary>The two centres of the end caps in world space, and the world radius.</summary>
    internal (Vector3 A, Vector3 B, float Radius) WorldSegment()
    {
        (float r, float length) = Dimensions(Object.LossyScale);
        Vector3 c = Object.TransformPoint(center);
        Vector3 axis = Vector3.Transform(LocalAxis, Object.Rotation) * (length * 0.5f);
        return (c - axis, c + axis, r);
    }

    internal override void AddWorldBounds(ref Vector3 min, ref Vector3 max)
    {
        (Vector3 a, Vector3 b, float r) = WorldSegment();
        var rv = new Vector3(r);
        min = Vector3.Min(min, Vector3.Min(a, b) - rv);
        max = Vector3.Max(max, Vector3.Max(a, b) + rv);
    }

    internal override void DrawOutline(DebugDraw draw, Color color)
    {
        (Vector3 a, Vector3 b, float r) = WorldSegment();
        draw.DrawWireSphere(a, r, color);
        draw.DrawWireSphere(b, r, color);
        draw.DrawLine(a, b, color);
    }
}
