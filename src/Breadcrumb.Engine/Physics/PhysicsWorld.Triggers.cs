using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Breadcrumb.Engine.Physics;

/// <summary>
/// Trigger volumes: which colliders are inside each one after a step. A trigger that did not move
/// and that nothing moving comes near keeps the partners it had, without asking the shape tree;
/// in a level at rest (pickups lying about, the hero far off) that is nearly every trigger.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Past this many moving shapes, looking for them near each trigger costs more than the tree query it saves.</summary>
    private const int MostRestlessShapesToCompare = 64;

    private readonly List<Collider> triggers = [];
    private readonly List<IDynamicTreeProxy> candidates = [];
    private HashSet<ulong> insideNow = [];
    private HashSet<ulong> insideBefore = [];

    /// <summary>The world boxes of the shapes of this step's bodies that are not still.</summary>
    private readonly List<JBoundingBox> restlessBoxes = [];
    private bool tooManyRestless;
    private int triggerPass;

    /// <summary>
    /// How many steps have finished their trigger tests. A body changed since the last of them
    /// remembers the count at the change, so nothing needs clearing after each pass.
    /// </summary>
    internal int TriggerPassesDone { get; private set; }

    /// <summary>What one trigger found inside it in the last pass that looked at it.</summary>
    internal sealed class TriggerMemory
    {
        public List<Collider> Before { get; set; } = [];

        public List<Collider> Now { get; set; } = [];

        /// <summary>The pass that filled <see cref="Before"/>.</summary>
        public int Pass { get; set; } = -1;
    }

    private void ClearRestless()
    {
        restlessBoxes.Clear();
        tooManyRestless = false;
    }

    /// <summary>Called for every body after its write-back: a body that may have moved or changed lends its shapes' boxes.</summary>
    private void NoteIfRestless(PhysicsBody body)
    {
        if (tooManyRestless || body.Jitter is null || body.WasStill)
        {
            return;
        }
        foreach (Collider c in body.Colliders)
        {
            foreach (RigidBodyShape s in c.Shapes)
            {
                if (restlessBoxes.Count == MostRestlessShapesToCompare)
                {
                    tooManyRestless = true;
                    restlessBoxes.Clear();
                    return;
                }
                restlessBoxes.Add(s.WorldBoundingBox);
            }
        }
    }

    /// <summary>
    /// Tests every live trigger against the shapes around it. A pair counts when at least one side
    /// belongs to a rigid body (scenery does not trigger scenery) and the layers collide.
    /// </summary>
    private void FindTriggerEntries()
    {
        bool rebuilt = TriggersDirty;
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
        triggerPass++;
        for (int t = 0; t < triggers.Count; t++)
        {
            Collider trigger = triggers[t];
            if (!trigger.Live || !trigger.IsActiveAndEnabled)
            {
                continue;
            }
            TriggerMemory memory = trigger.Inside ??= new TriggerMemory();
            memory.Now.Clear();
            // The list of triggers is rebuilt in the same order, but a rebuilt one is tested in full
            // once, so that every pair is kept by the trigger that finds it first.
            bool canKeep = SkipsWhatRests && !rebuilt && !tooManyRestless && memory.Pass == triggerPass - 1 && trigger.Body!.WasStill && !RestlessNear(trigger);
            if (canKeep)
            {
                KeepPartners(trigger, memory);
            }
            else
            {
                TestAround(trigger, memory);
            }
            (memory.Before, memory.Now) = (memory.Now, memory.Before);
            memory.Pass = triggerPass;
        }
        candidates.Clear();
    }

    /// <summary>Whether any shape that is not still comes within the box of one of the trigger's shapes.</summary>
    private bool RestlessNear(Collider trigger)
    {
        foreach (RigidBodyShape shape in trigger.Shapes)
        {
            JBoundingBox box = shape.WorldBoundingBox;
            for (int i = 0; i < restlessBoxes.Count; i++)
            {
                JBoundingBox r = restlessBoxes[i];
                if (box.Min.X <= r.Max.X && r.Min.X <= box.Max.X
                    && box.Min.Y <= r.Max.Y && r.Min.Y <= box.Max.Y
                    && box.Min.Z <= r.Max.Z && r.Min.Z <= box.Max.Z)
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>
    /// A still trigger with nothing moving near it: the tree would offer it the same still shapes
    /// as before, and a pair of still sides keeps its last answer; so it keeps the partners it had.
    /// </summary>
    private void KeepPartners(Collider trigger, TriggerMemory memory)
    {
        PhysicsBody triggerBody = trigger.Body!;
        List<Collider> before = memory.Before;
        for (int i = 0; i < before.Count; i++)
        {
            Collider other = before[i];
            if (!Counts(trigger, triggerBody, other) || !other.Body!.WasStill)
            {
                continue;
            }
            ulong key = PairKey(trigger, other);
            if (insideNow.Contains(key) || !insideBefore.Contains(key))
            {
                continue;
            }
            insideNow.Add(key);
            memory.Now.Add(other);
        }
    }

    /// <summary>Asks the shape tree what lies in the trigger's boxes and tests each pair that may have changed.</summary>
    private void TestAround(Collider trigger, TriggerMemory memory)
    {
        DynamicTree tree = Jitter.DynamicTree;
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
                if (!Counts(trigger, triggerBody, other))
                {
                    continue;
                }
                PhysicsBody otherBody = other.Body!;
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
                        memory.Now.Add(other);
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
                memory.Now.Add(other);
                if (!insideBefore.Contains(key))
                {
                    triggerEntries.Add(new TriggerEntry(trigger, other));
                }
            }
        }
    }

    /// <summary>The pair may count at all: another live, enabled body, one side a rigid body's, layers that collide.</summary>
    private bool Counts(Collider trigger, PhysicsBody triggerBody, Collider other)
    {
        PhysicsBody? otherBody = other.Body;
        if (otherBody is null || otherBody == triggerBody || !other.IsActiveAndEnabled)
        {
            return false;
        }
        if (triggerBody.Rigidbody is null && otherBody.Rigidbody is null)
        {
            return false;
        }
        return world.Settings.LayersCollide(trigger.Object.Layer, other.Object.Layer);
    }
}
