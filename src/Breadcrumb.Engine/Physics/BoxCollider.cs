/*
 * Turns a box collider's local size and centre into one Jitter2 box for the physics body, a
 * world-space bound and a debug outline.
 */
using System.Numerics;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Breadcrumb.Engine.Physics;

/// <summary>A box of <see cref="size"/> around <see cref="Collider.center"/>, in the object's local axes.</summary>
public sealed class BoxCollider : Collider
{
    [Range(0, ContentLimits.MaxSize)]
    public Vector3 size = Vector3.One;

    internal override void BuildShapes(in ShapeFrame frame, bool dynamicBody, List<RigidBodyShape> into)
    {
        // Scale is applied per axis and a negative size counts as its absolute value: size (-2, 1,
        // 1) at scale (3, 1, 1) gives (6, 1, 1).
        Vector3 raw = Vector3.Abs(size) * frame.Scale;
        var dims = new Vector3(ShapeFrame.Extent(raw.X), ShapeFrame.Extent(raw.Y), ShapeFrame.Extent(raw.Z));
        if (frame.NeedsTransform(center, Quaternion.Identity, out JVector at, out JMatrix rot))
        {
            into.Add(new LinkedTransformedShape(new BoxShape(dims.ToJ()), at, rot, this));
        }
        else
        {
            into.Add(new LinkedBoxShape(dims.ToJ(), this));
        }
    }

    /// <summary>
    /// Passes half extents, since the helper steps from the centre to each corner; a rotated box so
    /// gets the axis-aligned box enclosing it.
    /// </summary>
    internal override void AddWorldBounds(ref Vector3 min, ref Vector3 max) =>
        AddTransformedBox(center, Vector3.Abs(size) * 0.5f, ref min, ref max);

    internal override void DrawOutline(DebugDraw draw, Color color) =>
        draw.DrawWireBox(Object.TransformPoint(center), Vector3.Abs(size * Object.LossyScale), Object.Rotation, color);
}
