using System.Numerics;
using Breadcrumb.Engine.Scene;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Breadcrumb.Engine.Physics;

/// <summary>
/// Trigger and collision entries. The library has no trigger volumes and stops testing pairs whose
/// bodies sleep, so both kinds keep their own inside/touching sets: a pair is new when it is in this
/// step's set and was not in the last one. Leaving and coming back makes it new again.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<Collider> triggers = [];
    private readonly List<IDynamicTreeProxy> candidates = [];
    private HashSet<ulong> insideNow = [];
    private HashSet<ulong> insideBefore = [];
    private HashSet<ulong> touchingNow = [];
    private HashSet<ulong> touchingBefore = [];
    private readonly List<TriggerEntry> triggerEntries = [];
    private readonly List<CollisionEntry> collisionEntries = [];
    private readonly List<Touch> touchesInStep = [];

    private readonly record struct TriggerEntry(Collider Trigger, Collider Other);

    /// <summary>A contact the narrow phase found during the step, with its point on the first shape and the normal toward the second.</summary>
    private readonly record struct Touch(ulong ShapeA, ulong ShapeB, JVector Point, JVector Normal);

    /// <summary>
    /// Notes every real (not speculative) contact as the narrow phase finds it. A glancing touch can
    /// be solved and gone again before the step ends, leaving no contact behind to read, yet the
    /// bodies did meet: a hero brushing past a spent bullet must hear of it.
    /// </summary>
    private sealed class TouchRecorder(INarrowPhaseFilter? inner, List<Touch> touches) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (inner is not null && !inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration))
            {
                return false;
            }
            if (penetration >= 0f)
            {
                touches.Add(new Touch(shapeA.ShapeId, shapeB.ShapeId, pointA, normal));
            }
            return true;
        }
    }

    private readonly record struct CollisionEntry(Collider A, Collider B, Vector3 Point, Vector3 NormalTowardB, Vector3 VelocityA, Vector3 VelocityB);

    private static ulong PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((ulong)(uint)a.Id << 32) | (uint)b.Id : ((ulong)(uint)b.Id << 32) | (uint)a.Id;

    private void ClearContactState()
    {
        insideNow.Clear();
        insideBefore.Clear();
        touchingNow.Clear();
        touchingBefore.Clear();
        triggerEntries.Clear();
        collisionEntries.Clear();
        touchesInStep.Clear();
        triggers.Clear();
    }

    /// <summary>
    /// Tests every live trigger against the shapes around it. A pair counts when at least one side
    /// belongs to a rigid body (scenery does not trigger scenery) and the layers collide.
    /// </summary>
    private void FindTriggerEntries()
    {
        if (TriggersDirty)
        {
            TriggersDirty = false;
            triggers.Clear();
            foreach (Collider c in colliders)
            {
                if (c.isTrigger && c.Live)
                {
                    triggers.Add(c);
                }
            }
        }
        (insideBefore, insideNow) = (insideNow, insideBefore);
        insideNow.Clear();
        DynamicTree tree = Jitter.DynamicTree;
        for (int t = 0; t < triggers.Count; t++)
        {
            Collider trigger = triggers[t];
            if (!trigger.Live || !trigger.IsActiveAndEnabled)
            {
                continue;
            }
            PhysicsBody triggerBody = trigger.Body!;
            foreach (RigidBodyShape shape in trigger.Shapes)
            {
                candidates.Clear();
                JBoundingBox box = shape.WorldBoundingBox;
                tree.Query(candidates, box);
                for (int i = 0; i < candidates.Count; i++)
                {
                    if (candidates[i] is not ILinkedShape linked)
                    {
                        continue;
                    }
                    Collider other = linked.Collider;
                    PhysicsBody? otherBody = other.Body;
                    if (otherBody is null || otherBody == triggerBody || !other.IsActiveAndEnabled)
                    {
                        continue;
                    }
                    if (triggerBody.Rigidbody is null && otherBody.Rigidbody is null)
                    {
                        continue;
                    }
                    if (!world.Settings.LayersCollide(trigger.Object.Layer, other.Object.Layer))
                    {
                        continue;
                    }
                    ulong key = PairKey(trigger, other);
                    if (insideNow.Contains(key))
                    {
                        continue;
                    }
                    if (triggerBody.WasStill && otherBody.WasStill)
                    {
                        // Neither moved nor changed: the pair is where it was (no new entry either way).
                        if (insideBefore.Contains(key))
                        {
                            insideNow.Add(key);
                        }
                        continue;
                    }
                    var otherShape = (RigidBodyShape)candidates[i];
                    RigidBody tb = shape.RigidBody;
                    RigidBody ob = otherShape.RigidBody;
                    if (!NarrowPhase.Overlap(shape, otherShape, tb.Orientation, ob.Orientation, tb.Position, ob.Position))
                    {
                        continue;
                    }
                    insideNow.Add(key);
                    if (!insideBefore.Contains(key))
                    {
                        triggerEntries.Add(new TriggerEntry(trigger, other));
                    }
                }
            }
        }
        candidates.Clear();
    }

    /// <summary>Reads the library's contacts (sleeping ones included) and notes the collider pairs that touch.</summary>
    private void FindCollisionEntries()
    {
        (touchingBefore, touchingNow) = (touchingNow, touchingBefore);
        touchingNow.Clear();
        Span<ContactData> contacts = Jitter.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref ContactData cd = ref contacts[i];
            uint used = cd.UsageMask & ContactData.MaskContactAll;
            if (used == 0)
            {
                continue;
            }
            if (!shapeOwners.TryGetValue(cd.Key.Key1, out Collider? a) || !shapeOwners.TryGetValue(cd.Key.Key2, out Collider? b))
            {
                continue;
            }
            ulong key = PairKey(a, b);
            if (!touchingNow.Add(key) || touchingBefore.Contains(key))
            {
                continue;
            }
            (JVector offset, JVector normal) = (used & ContactData.MaskContact0) != 0 ? (cd.Contact0.RelativePosition1, cd.Contact0.Normal)
                : (used & ContactData.MaskContact1) != 0 ? (cd.Contact1.RelativePosition1, cd.Contact1.Normal)
                : (used & ContactData.MaskContact2) != 0 ? (cd.Contact2.RelativePosition1, cd.Contact2.Normal)
                : (cd.Contact3.RelativePosition1, cd.Contact3.Normal);
            PhysicsBody bodyA = a.Body!;
            PhysicsBody bodyB = b.Body!;
            Vector3 point = bodyA.Jitter!.Position.ToN() + offset.ToN();
            collisionEntries.Add(new CollisionEntry(a, b, point, normal.ToN(), bodyA.StepStartVelocity, bodyB.StepStartVelocity));
        }
        // Pairs that touched during the step but hold no contact at its end still touched.
        for (int i = 0; i < touchesInStep.Count; i++)
        {
            Touch t = touchesInStep[i];
            if (!shapeOwners.TryGetValue(t.ShapeA, out Collider? a) || !shapeOwners.TryGetValue(t.ShapeB, out Collider? b))
            {
                continue;
            }
            ulong key = PairKey(a, b);
            if (!touchingNow.Add(key) || touchingBefore.Contains(key))
            {
                continue;
            }
            collisionEntries.Add(new CollisionEntry(a, b, t.Point.ToN(), t.Normal.ToN(), a.Body!.StepStartVelocity, b.Body!.StepStartVelocity));
        }
        touchesInStep.Clear();
    }

    private static readonly Comparison<TriggerEntry> TriggerOrder = static (x, y) =>
    {
        int c = x.Trigger.Id.CompareTo(y.Trigger.Id);
        return c != 0 ? c : x.Other.Id.CompareTo(y.Other.Id);
    };

    private static readonly Comparison<CollisionEntry> CollisionOrder = static (x, y) =>
    {
        int c = Math.Min(x.A.Id, x.B.Id).CompareTo(Math.Min(y.A.Id, y.B.Id));
        return c != 0 ? c : Math.Max(x.A.Id, x.B.Id).CompareTo(Math.Max(y.A.Id, y.B.Id));
    };

    /// <summary>
    /// Tells both sides of every new pair, triggers first, each kind in collider-id order. Each side's
    /// object hears of it, and so does the object of its rigid body when the collider sits on a child.
    /// Handlers may destroy or create objects: destruction waits for the end of the frame and new
    /// colliders join at the next step, so the lists read here stay as they are.
    /// </summary>
    private void DeliverEntries()
    {
        if (triggerEntries.Count > 1)
        {
            triggerEntries.Sort(TriggerOrder);
        }
        if (collisionEntries.Count > 1)
        {
            collisionEntries.Sort(CollisionOrder);
        }
        for (int i = 0; i < triggerEntries.Count; i++)
        {
            TriggerEntry e = triggerEntries[i];
            SendTrigger(e.Trigger, e.Other);
            SendTrigger(e.Other, e.Trigger);
        }
        for (int i = 0; i < collisionEntries.Count; i++)
        {
            CollisionEntry e = collisionEntries[i];
            // The library's normal points from the first body to the second; each side gets the one pointing at itself.
            SendCollision(e.A, new Collision(e.B, e.Point, -e.NormalTowardB, e.VelocityA - e.VelocityB));
            SendCollision(e.B, new Collision(e.A, e.Point, e.NormalTowardB, e.VelocityB - e.VelocityA));
        }
        triggerEntries.Clear();
        collisionEntries.Clear();
    }

    private void SendTrigger(Collider receiver, Collider other)
    {
        SceneObject own = receiver.Object;
        world.Handlers.SendTriggerEnter(own, other);
        SceneObject? bodyObject = receiver.Body?.Object;
        if (bodyObject is not null && bodyObject != own)
        {
            world.Handlers.SendTriggerEnter(bodyObject, other);
        }
    }

    private void SendCollision(Collider receiver, Collision collision)
    {
        SceneObject own = receiver.Object;
        world.Handlers.SendCollisionEnter(own, collision);
        SceneObject? bodyObject = receiver.Body?.Object;
        if (bodyObject is not null && bodyObject != own)
        {
            world.Handlers.SendCollisionEnter(bodyObject, collision);
        }
    }
}
