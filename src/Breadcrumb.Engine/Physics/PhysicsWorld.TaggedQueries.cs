using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Breadcrumb.Engine.Physics;

/// <summary>
/// Sphere queries that ask only after objects of a few tags: whether the hero or a follower stands
/// within a zombie's sight, asked by every zombie on every frame. They look at the colliders of
/// objects so tagged and at nothing else, so their cost does not grow with the crowd around.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly Dictionary<string, TaggedColliders> tagged = new(StringComparer.Ordinal);
    private int colliderSetVersion;

    /// <summary>The colliders of one tag's objects, gathered again once a tag or the set of colliders changed.</summary>
    private sealed class TaggedColliders
    {
        public readonly List<Collider> Colliders = [];
        public int TagVersion = -1;
        public int ColliderSetVersion = -1;
    }

    /// <summary>
    /// Whether any collider on a layer of <paramref name="layerMask"/>, whose object is tagged
    /// <paramref name="tag"/> or <paramref name="otherTag"/>, overlaps the sphere. The answer is the
    /// one <see cref="OverlapSphere"/> would give when asked whether its results hold such a
    /// collider: the same colliders, seen where the last step left them.
    /// </summary>
    public bool AnyTaggedInSphere(Vector3 center, float radius, int layerMask, string tag, string? otherTag = null, bool includeTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(tag);
        if (world.Debug.Enabled)
        {
            world.Debug.DrawWireSphere(center, radius, RayMissColor);
        }
        if (jitter is null || !(radius >= 0f) || !float.IsFinite(radius) || !IsFinite(center))
        {
            return false;
        }
        JVector c = center.ToJ();
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        if (AnyTaggedOverlaps(CollidersTagged(tag), c, radius, box, layerMask, includeTriggers))
        {
            return true;
        }
        return otherTag is not null && !string.Equals(otherTag, tag, StringComparison.Ordinal)
            && AnyTaggedOverlaps(CollidersTagged(otherTag), c, radius, box, layerMask, includeTriggers);
    }

    private static bool AnyTaggedOverlaps(List<Collider> candidates, in JVector center, float radius, in JBoundingBox box, int layerMask, bool includeTriggers)
    {
        var sphere = SupportPrimitives.CreateSphere(radius);
        for (int i = 0; i < candidates.Count; i++)
        {
            Collider collider = candidates[i];
            if (!SphereQuerySees(collider, layerMask, includeTriggers))
            {
                continue;
            }
            List<RigidBodyShape> shapes = collider.Shapes;
            for (int s = 0; s < shapes.Count; s++)
            {
                // The shape tree holds every shape within its box, so a shape whose box meets the
                // query's is one the tree would have handed to the sphere test.
                RigidBodyShape shape = shapes[s];
                if (JBoundingBox.Disjoint(shape.WorldBoundingBox, box))
                {
                    continue;
                }
                RigidBody body = shape.RigidBody;
                if (NarrowPhase.Overlap(sphere, shape, JQuaternion.Identity, body.Orientation, center, body.Position))
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>The registered colliders whose object is tagged <paramref name="tag"/> now.</summary>
    private List<Collider> CollidersTagged(string tag)
    {
        if (!tagged.TryGetValue(tag, out TaggedColliders? entry))
        {
            entry = new TaggedColliders();
            tagged.Add(tag, entry);
        }
        int tagVersion = world.Tree.TagVersion;
        if (entry.TagVersion != tagVersion || entry.ColliderSetVersion != colliderSetVersion)
        {
            entry.Colliders.Clear();
            for (int i = 0; i < colliders.Count; i++)
            {
                if (string.Equals(colliders[i].Object.Tag, tag, StringComparison.Ordinal))
                {
                    entry.Colliders.Add(colliders[i]);
                }
            }
            entry.TagVersion = tagVersion;
            entry.ColliderSetVersion = colliderSetVersion;
        }
        return entry.Colliders;
    }
}
