using System.Numerics;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Mathematics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Breadcrumb.Engine.Physics;

/// <summary>
/// Ray casts and sphere queries. They see the colliders as the last step left them: colliders made
/// since then join at the next step, and objects moved by code since then are seen where they were
/// (switched-off colliders are skipped at once). Nothing here allocates once the buffers have grown
/// to the scene's size.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>How far a missed ray is drawn on the debug overlay when it has no maximum distance.</summary>
    private const float UnboundedRayDrawLength = 1000f;

    private static readonly Color RayHitColor = Color.Red;
    private static readonly Color RayMissColor = Color.Green;

    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private int rayMask;
    private int queryStamp;

    /// <summary>
    /// The nearest non-trigger collider on a layer of <paramref name="layerMask"/> that the ray meets
    /// within <paramref name="maxDistance"/>. <paramref name="direction"/> need not be of unit length;
    /// distances are in world units. A collider that holds the origin is not met.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = ProjectSettings.DefaultRaycastLayers)
    {
        hit = default;
        float length = direction.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length) || !IsFinite(origin) || !(maxDistance > 0f))
        {
            return false;
        }
        Vector3 dir = direction / length;
        bool found = false;
        if (jitter is not null)
        {
            rayMask = layerMask;
            IDynamicTreeProxy? proxy;
            JVector normal;
            float lambda;
            found = float.IsPositiveInfinity(maxDistance)
                ? jitter.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), rayPre, rayPost, out proxy, out normal, out lambda)
                : jitter.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, rayPre, rayPost, out proxy, out normal, out lambda);
            if (found && proxy is ILinkedShape linked)
            {
                hit = new RaycastHit(linked.Collider, lambda, origin + (dir * lambda), normal.ToN());
            }
            else
            {
                found = false;
            }
        }
        if (world.Debug.Enabled)
        {
            float drawn = found ? hit.Distance : MathF.Min(maxDistance, UnboundedRayDrawLength);
            world.Debug.DrawLine(origin, origin + (dir * drawn), found ? RayHitColor : RayMissColor);
        }
        return found;
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not ILinkedShape linked)
        {
            return false;
        }
        Collider c = linked.Collider;
        return !c.isTrigger && ((rayMask >> c.Object.Layer) & 1) != 0 && c.IsActiveAndEnabled;
    }

    /// <summary>A ray that starts inside a shape gets no normal: such a shape does not count as met.</summary>
    private static bool RayPostFilter(DynamicTree.RayCastResult result) => result.Normal.LengthSquared() > 0f;

    /// <summary>
    /// Clears <paramref name="results"/> and fills it with every collider on a layer of
    /// <paramref name="layerMask"/> that overlaps the sphere, in collider order; returns the count.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = ~0, bool includeTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (world.Debug.Enabled)
        {
            world.Debug.DrawWireSphere(center, radius, RayMissColor);
        }
        CollectSphere(center, radius, layerMask, includeTriggers, results);
        if (results.Count > 1)
        {
            results.Sort(ColliderOrder);
        }
        return results.Count;
    }

    /// <summary>Whether any collider on a layer of <paramref name="layerMask"/> overlaps the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = ~0, bool includeTriggers = false) =>
        CollectSphere(center, radius, layerMask, includeTriggers, null) > 0;

    /// <summary>Whether a sphere query on <paramref name="layerMask"/> looks at the collider at all.</summary>
    private static bool SphereQuerySees(Collider collider, int layerMask, bool includeTriggers) =>
        (!collider.isTrigger || includeTriggers) && ((layerMask >> collider.Object.Layer) & 1) != 0 && collider.IsActiveAndEnabled;

    private static readonly Comparison<Collider> ColliderOrder = static (a, b) => a.Id.CompareTo(b.Id);

    /// <summary>Counts the colliders in a sphere, adding them to <paramref name="into"/>, or stopping at the first when it is null.</summary>
    private int CollectSphere(Vector3 center, float radius, int layerMask, bool includeTriggers, List<Collider>? into)
    {
        if (jitter is null || !(radius >= 0f) || !float.IsFinite(radius) || !IsFinite(center))
        {
            return 0;
        }
        int stamp = ++queryStamp;
        JVector c = center.ToJ();
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        candidates.Clear();
        jitter.DynamicTree.Query(candidates, box);
        var sphere = SupportPrimitives.CreateSphere(radius);
        int count = 0;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not ILinkedShape linked)
            {
                continue;
            }
            Collider collider = linked.Collider;
            if (collider.QueryStamp == stamp || !SphereQuerySees(collider, layerMask, includeTriggers))
            {
                continue;
            }
            var shape = (RigidBodyShape)candidates[i];
            RigidBody body = shape.RigidBody;
            if (!NarrowPhase.Overlap(sphere, shape, JQuaternion.Identity, body.Orientation, c, body.Position))
            {
                continue;
            }
            collider.QueryStamp = stamp;
            count++;
            if (into is null)
            {
                break;
            }
            into.Add(collider);
        }
        candidates.Clear();
        return count;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Records every live collider's outline for the debug overlay (triggers in yellow).</summary>
    internal void RecordDebugShapes()
    {
        if (!world.Debug.Enabled)
        {
            return;
        }
        foreach (Collider c in colliders)
        {
            if (c.Live && c.IsActiveAndEnabled)
            {
                c.DrawOutline(world.Debug, c.isTrigger ? Color.Yellow : Color.Green);
            }
        }
    }
}
