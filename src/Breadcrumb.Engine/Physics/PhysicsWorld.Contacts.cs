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
/// step's set and was not in the last one. Leaving and coming back makes it new again. The trigger
/// tests are in PhysicsWorld.Triggers.cs.
/// </summary>
public sealed partial class PhysicsWorld
{
    private HashSet<ulong> touchingNow = [];
    private HashSet<ulong> touchingBefore = [];

    // The pairs of the contacts between sleeping bodies, read again only when they may have changed.
    private HashSet<ulong> touchingAsleep = [];
    private HashSet<ulong> touchingAsleepSpare = [];
    private bool sleepingContactsChanged = true;
    private int asleepContactCount = -1;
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

    /// <summary>An island may have fallen asleep or woken, or shapes or bodies came or went: the sleeping contacts are read again.</summary>
    internal void SleepingContactsMayHaveChanged() => sleepingContactsChanged = true;

    private void ClearContactState()
    {
        insideNow.Clear();
        insideBefore.Clear();
        touchingNow.Clear();
        touchingBefore.Clear();
        touchingAsleep.Clear();
        touchingAsleepSpare.Clear();
        sleepingContactsChanged = true;
        triggerEntries.Clear();
        collisionEntries.Clear();
        touchesInStep.Clear();
        triggers.Clear();
    }

    /// <summary>
    /// Reads the library's contacts and notes the collider pairs that touch. Contacts between
    /// sleeping bodies stay as they were while their islands sleep: their pairs are read again only
    /// when an island falls asleep or wakes, or when shapes or bodies come or go; otherwise the
    /// pairs read last time still touch and none of them is new.
    /// </summary>
    private void FindCollisionEntries()
    {
        (touchingBefore, touchingNow) = (touchingNow, touchingBefore);
        touchingNow.Clear();
        HashSet<ulong> asleepBefore = touchingAsleep;
        Span<ContactData> asleep = Jitter.RawData.InactiveContacts;
        bool rereadAsleep = sleepingContactsChanged || asleep.Length != asleepContactCount || !SkipsWhatRests;
        if (rereadAsleep)
        {
            (touchingAsleep, touchingAsleepSpare) = (touchingAsleepSpare, touchingAsleep);
            touchingAsleep.Clear();
        }
        // The library keeps its awake contacts before its sleeping ones; reading them in that
        // order keeps the first contact of a pair the one that is reported.
        NoteContacts(Jitter.RawData.ActiveContacts, touchingNow, asleepBefore);
        if (rereadAsleep)
        {
            NoteContacts(asleep, touchingAsleep, asleepBefore);
            asleepContactCount = asleep.Length;
            sleepingContactsChanged = false;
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
            if (!NoteTouch(key, touchingNow, asleepBefore))
            {
                continue;
            }
            collisionEntries.Add(new CollisionEntry(a, b, t.Point.ToN(), t.Normal.ToN(), a.Body!.StepStartVelocity, b.Body!.StepStartVelocity));
        }
        touchesInStep.Clear();
    }

    /// <summary>Notes the pairs of some contacts into <paramref name="into"/>, and an entry for each new one.</summary>
    private void NoteContacts(Span<ContactData> contacts, HashSet<ulong> into, HashSet<ulong> asleepBefore)
    {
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
            if (!NoteTouch(key, into, asleepBefore))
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
    }

    /// <summary>
    /// Counts a pair as touching in this step; true when that is new: it was not noted already in
    /// this step and touched in none of the last step's sets.
    /// </summary>
    private bool NoteTouch(ulong key, HashSet<ulong> into, HashSet<ulong> asleepBefore)
    {
        if (touchingNow.Contains(key) || touchingAsleep.Contains(key))
        {
            return false;
        }
        into.Add(key);
        return !touchingBefore.Contains(key) && !asleepBefore.Contains(key);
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
