using System.Numerics;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Physics;

/// <summary>A new contact, as told to the components of one of the two objects.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other object's collider.</summary>
    public Collider Collider { get; }

    /// <summary>The other object.</summary>
    public SceneObject Object => Collider.Object;

    /// <summary>Where the two first touched, in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>The contact normal, pointing out of the other collider toward the object told of the contact.</summary>
    public Vector3 Normal { get; }

    /// <summary>This body's velocity minus the other's, as they were just before the step in which they met.</summary>
    public Vector3 RelativeVelocity { get; }
}
