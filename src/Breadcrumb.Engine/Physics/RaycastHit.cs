using System.Numerics;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Physics;

/// <summary>The nearest collider that a ray met.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Collider collider, float distance, Vector3 point, Vector3 normal)
    {
        Collider = collider;
        Distance = distance;
        Point = point;
        Normal = normal;
    }

    public Collider Collider { get; }

    /// <summary>The collider's object.</summary>
    public SceneObject Object => Collider.Object;

    /// <summary>Distance from the ray's origin, in world units (whatever the length of the direction given).</summary>
    public float Distance { get; }

    public Vector3 Point { get; }

    /// <summary>The surface normal at the hit point, in world space.</summary>
    public Vector3 Normal { get; }
}
