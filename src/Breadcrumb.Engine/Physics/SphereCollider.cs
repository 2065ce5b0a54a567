/*
 * Turns a local centre and radius into one physics shape in the carrying body's frame, and into
 * world-space bounds and a debug outline. Scaling by the largest axis keeps it a true sphere under
 * uneven scale.
 */
using System.Numerics;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Breadcrumb.Engine.Physics;

/// <summary>A sphere around <see cref="Collider.center"/>; the largest axis of the object's scale scales the radius.</summary>
public sealed class SphereCollider : Collider
{
    [Range(0, ContentLimits.MaxSize)]
    public float radius = 0.5f;

    /// <summary>
    /// Signs are dropped, so a mirrored scale of (1, -3, 2) gives 3.
    /// </summary>
    internal static float LargestAxis(Vector3 scale)
    {
        Vector3 a = Vector3.Abs(scale);
        return MathF.Max(a.X, MathF.Max(a.Y, a.Z));
    }

    internal float WorldRadius => MathF.Abs(radius) * LargestAxis(Object.LossyScale);

    internal override void BuildShapes(in ShapeFrame frame, bool dynamicBody, List<RigidBodyShape> into)
    {
        // A zero or non-finite radius becomes MinExtent here, whereas WorldRadius stays unclamped.
        float r = ShapeFrame.Extent(MathF.Abs(radius) * LargestAxis(frame.Scale));
        // The rotation is discarded because a sphere has no orientation, yet a rotated frame still
        // takes the wrapped branch.
        if (frame.NeedsTransform(center, Quaternion.Identity, out JVector at, out _))
        {
            into.Add(new LinkedTransformedShape(new SphereShape(r), at, JMatrix.Identity, this));
        }
        else
        {
            into.Add(new LinkedSphereShape(r, this));
        }
    }

    internal override void AddWorldBounds(ref Vector3 min, ref Vector3 max)
    {
        Vector3 c = Object.TransformPoint(center);
        var r = new Vector3(WorldRadius);
        // Only widens the caller's box, so min and max must arrive initialised.
        min = Vector3.Min(min, c - r);
        max = Vector3.Max(max, c + r);
    }

    internal override void DrawOutline(DebugDraw draw, Color color) =>
        draw.DrawWireSphere(Object.TransformPoint(center), WorldRadius, color);
}
