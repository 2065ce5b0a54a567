using System.Numerics;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Physics;

/// <summary>Base of the colliders. The physics service turns enabled colliders into body shapes.</summary>
public abstract class Collider : Component
{
    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 center;

    /// <summary>A trigger volume reports entries and produces no contacts.</summary>
    public bool isTrigger;
}
