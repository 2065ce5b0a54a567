using System.Numerics;
using Breadcrumb.Engine.Physics;

namespace Breadcrumb.Engine.Navigation;

/// <summary>Static colliders as bake solids, from their own fields and their objects' world placement.</summary>
public sealed partial class NavigationSystem
{
    static partial void AddColliderSolid(Collider collider, List<NavBakeShape> solids)
    {
        switch (collider)
        {
            case BoxCollider box:
                solids.Add(NavBakeShape.Box(box.Object.TransformPoint(box.center), Vector3.Abs(box.size * box.Object.LossyScale), box.Object.Rotation));
                break;
            case SphereCollider sphere:
                solids.Add(NavBakeShape.Sphere(sphere.Object.TransformPoint(sphere.center), sphere.WorldRadius));
                break;
            case CapsuleCollider capsule:
            {
                (Vector3 a, Vector3 b, float r) = capsule.WorldSegment();
                solids.Add(NavBakeShape.Capsule(a, b, r));
                break;
            }
            case MeshCollider mesh when mesh.vertices.Count > 0:
            {
                // Meshes stand in by their bounds: right for flat ground and block-like scenery.
                (Vector3 min, Vector3 max) = mesh.WorldBounds;
                solids.Add(NavBakeShape.Box((min + max) * 0.5f, max - min));
                break;
            }
        }
    }
}
