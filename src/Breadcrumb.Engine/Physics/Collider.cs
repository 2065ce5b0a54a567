using System.Numerics;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Scene;
using Jitter2.Collision.Shapes;

namespace Breadcrumb.Engine.Physics;

/// <summary>
/// Base of the colliders. The physics service turns enabled colliders into shapes of a body: the
/// body of the nearest <see cref="Rigidbody"/> on the object or above it, or else a body of the
/// object's own (static when the object is static, otherwise kinematic and moved with the object).
/// Shapes follow the object's world scale.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Centre of the shape in the object's local space.</summary>
    [Range(-ContentLimits.MaxSize, ContentLimits.MaxSize)]
    public Vector3 center;

    /// <summary>A trigger volume reports entries and produces no contacts.</summary>
    public bool isTrigger;

    /// <summary>A number unique in the world, growing in registration order; orders every report.</summary>
    internal int Id { get; set; }

    /// <summary>The body that holds this collider's shapes, or null while it has none.</summary>
    internal PhysicsBody? Body { get; set; }

    /// <summary>The shapes built for the body; empty while the collider is not in the simulation.</summary>
    internal List<RigidBodyShape> Shapes { get; } = [];

    /// <summary>True while the shapes are in the simulation.</summary>
    internal bool Live { get; set; }

    /// <summary>Placement version of the object when its shapes were last checked.</summary>
    internal int SeenPlacementVersion { get; set; } = -1;

    internal int SeenLayerVersion { get; set; } = -1;

    /// <summary>
    /// The scene tree's version when the collider's body was last looked for: the tree keeps its
    /// shape while it stands, and a body added or taken away above the collider is told apart.
    /// </summary>
    internal int AssignedTreeVersion { get; set; } = -1;

    /// <summary>Where the shapes were built: the collider object's pose in the body's frame, and its scale.</summary>
    internal Vector3 BakedPosition { get; set; }

    internal Quaternion BakedRotation { get; set; } = Quaternion.Identity;

    internal Vector3 BakedScale { get; set; }

    /// <summary>For a trigger: the colliders it found inside in its last test.</summary>
    internal PhysicsWorld.TriggerMemory? Inside { get; set; }

    /// <summary>Waiting in the physics' list of colliders to look at in the next step.</summary>
    internal bool QueuedForSync { get; set; }

    /// <summary>Marks the collider during one overlap query so that multi-shape colliders count once.</summary>
    internal int QueryStamp { get; set; }

    /// <summary>The nearest rigid body on this object or above it, or null for a collider of the scenery.</summary>
    public Rigidbody? AttachedRigidbody => Object.GetComponentInParent<Rigidbody>();

    /// <summary>The world-space box around the collider as it is placed now.</summary>
    public (Vector3 Min, Vector3 Max) WorldBounds
    {
        get
        {
            var min = new Vector3(float.PositiveInfinity);
            var max = new Vector3(float.NegativeInfinity);
            AddWorldBounds(ref min, ref max);
            if (min.X > max.X)
            {
                Vector3 p = Object.TransformPoint(center);
                return (p, p);
            }
            return (min, max);
        }
    }

    /// <summary>Grows the box by the collider's world-space extent.</summary>
    internal abstract void AddWorldBounds(ref Vector3 min, ref Vector3 max);

    /// <summary>
    /// Builds the shapes in a body's frame: <paramref name="frame"/> maps points of this collider's
    /// object space (already scaled) into the body's space.
    /// </summary>
    internal abstract void BuildShapes(in ShapeFrame frame, bool dynamicBody, List<RigidBodyShape> into);

    /// <summary>Records the outline for the debug overlay.</summary>
    internal abstract void DrawOutline(Rendering.DebugDraw draw, Mathematics.Color color);

    internal override void AttachToWorld()
    {
        Object.AddPhysicsPart(this);
        World.Physics.Register(this);
    }

    internal override void DetachFromWorld()
    {
        Object.RemovePhysicsPart(this);
        World.Physics.Unregister(this);
    }

    protected internal override void OnEnabled() => World.Physics.NoteColliderChanged(this);

    protected internal override void OnDisabled() => World.Physics.NoteColliderChanged(this);

    /// <summary>Grows a box by the eight corners of a local box, carried to world space.</summary>
    private protected void AddTransformedBox(Vector3 localCenter, Vector3 localHalf, ref Vector3 min, ref Vector3 max)
    {
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3(
                (i & 1) == 0 ? -localHalf.X : localHalf.X,
                (i & 2) == 0 ? -localHalf.Y : localHalf.Y,
                (i & 4) == 0 ? -localHalf.Z : localHalf.Z);
            Vector3 p = Object.TransformPoint(localCenter + corner);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
    }
}
