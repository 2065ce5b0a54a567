/*
 * Extends Jitter2's shapes with a reference to the collider that built them, so code holding only
 * a shape can get back to its collider through ILinkedShape. The link is set at construction and
 * has no setter.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Breadcrumb.Engine.Physics;

/// <summary>A physics shape that knows the collider it was built for.</summary>
internal interface ILinkedShape
{
    Collider Collider { get; }
}

internal sealed class LinkedBoxShape(JVector size, Collider collider) : BoxShape(size), ILinkedShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class LinkedSphereShape(float radius, Collider collider) : SphereShape(radius), ILinkedShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class LinkedCapsuleShape(float radius, float length, Collider collider) : CapsuleShape(radius, length), ILinkedShape
{
    public Collider Collider { get; } = collider;
}

/// <summary>
/// The link sits on this outer shape, the one added to the body; the shape wrapped inside can stay
/// a plain library shape.
/// </summary>
internal sealed class LinkedTransformedShape(RigidBodyShape shape, JVector translation, JMatrix transform, Collider collider)
    : TransformedShape(shape, translation, transform), ILinkedShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class LinkedPointCloudShape(ReadOnlySpan<JVector> vertices, Collider collider) : PointCloudShape(vertices), ILinkedShape
{
    public Collider Collider { get; } = collider;
}

/// <summary>
/// Stands for a single triangle, so one mesh collider yields many of these, all sharing the same
/// mesh and collider.
/// </summary>
internal sealed class LinkedTriangleShape(TriangleMesh mesh, int index, Collider collider) : TriangleShape(mesh, index), ILinkedShape
{
    public Collider Collider { get; } = collider;
}
