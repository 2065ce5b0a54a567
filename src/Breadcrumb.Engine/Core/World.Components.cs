/*
 * Takes a component from being attached to an object to receiving frame handlers. Adding one
 * records which handlers its type has; creation then files it in the matching lists, runs its
 * creation handler and settles its enabled state. The first enabling queues it for start, and the
 * start pass marks it started, which the fixed, normal and late update walks require. Handler
 * errors go to the world's error policy, so in a non-strict world one failing component does not
 * stop a walk. Destroyed components stay listed, skipped by the walks, until compaction drops
 * them.
 */
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Core;

/// <summary>Components: creation, enable/disable, start, and the per-handler lists the frame walks.</summary>
public sealed partial class World
{
    private readonly List<Component> fixedList = [];
    private readonly List<Component> updateList = [];
    private readonly List<Component> lateList = [];
    private readonly List<Component> debugList = [];
    /// <summary>
    /// The two start lists swap roles on each pass, so a batch can be walked while new components
    /// queue in the other, with no new list allocated.
    /// </summary>
    private List<Component> pendingStart = [];
    private List<Component> pendingStartSpare = [];
    private bool handlerListsDirty;

    internal Component AddComponent(SceneObject o, Component c)
    {
        if (c.Object is not null)
        {
            throw new InvalidOperationException($"{c.GetType().Name} already belongs to '{c.Object.Path}'");
        }
        if (o.IsDestroyed)
        {
            throw new InvalidOperationException($"cannot add {c.GetType().Name} to destroyed '{o.Path}'");
        }
        c.Object = o;
        c.Handlers = HandlerSets.Of(c.GetType());
        o.componentList.Add(c);
        // On an object under construction the component is only attached here; its handlers and
        // list entries wait until it is created.
        if (!o.UnderConstruction)
        {
            CreateComponent(c);
        }
        return c;
    }

    private void CreateComponent(Component c)
    {
        if (c.Created || c.IsDestroyed)
        {
            return;
        }
        // Set before any handler runs, so a repeated call returns early and an enabled change made
        // inside OnCreated is acted on at once.
        c.Created = true;
        // A bit mask: a component with both Update and LateUpdate goes into two lists, one with
        // neither costs those walks nothing.
        HandlerSet h = c.Handlers;
        if ((h & HandlerSet.FixedUpdate) != 0)
        {
            fixedList.Add(c);
        }
        if ((h & HandlerSet.Update) != 0)
        {
            updateList.Add(c);
        }
        if ((h & HandlerSet.LateUpdate) != 0)
        {
            lateList.Add(c);
        }
        if ((h & HandlerSet.DebugDraw) != 0)
        {
            debugList.Add(c);
        }
        c.AttachToWorld();
        Call(c, static x => x.OnCreated(), nameof(Component.OnCreated));
        RefreshEnabled(c);
    }

    /// <summary>Brings a component's enabled state in line with its flag and its object's activity.</summary>
    private void RefreshEnabled(Component c)
    {
        // Before creation, flag changes are ignored; CreateComponent ends with a call here that
        // picks up the resulting state.
        if (!c.Created || c.IsDestroyed)
        {
            return;
        }
        bool now = c.IsActiveAndEnabled;
        if (now && !c.WasEnabled)
        {
            // Recorded before the handler runs, so a component that switches itself off inside
            // OnEnabled is seen as a change and gets OnDisabled. It is still queued below, and the
            // start pass checks its state again.
            c.WasEnabled = true;
            Call(c, static x => x.OnEnabled(), nameof(Component.OnEnabled));
            if (!c.Started && !c.QueuedForStart)
            {
                c.QueuedForStart = true;
                pendingStart.Add(c);
            }
        }
        else if (!now && c.WasEnabled)
        {
            c.WasEnabled = false;
            Call(c, static x => x.OnDisabled(), nameof(Component.OnDisabled));
        }
    }

    internal void OnComponentEnabledChanged(Component c) => RefreshEnabled(c);

    internal void OnActiveChanged(SceneObject o, bool active)
    {
        List<Component> list = o.componentList;
        // Walked by index with a live count, because a handler may add a component to this same
        // object, which would break a foreach.
        for (int i = 0; i < list.Count; i++)
        {
            RefreshEnabled(list[i]);
        }
    }

    private void RunPendingStarts()
    {
        if (pendingStart.Count == 0)
        {
            return;
        }
        // Starts may create objects: those queue into the spare list and start at the next call.
        (pendingStart, pendingStartSpare) = (pendingStartSpare, pendingStart);
        List<Component> batch = pendingStartSpare;
        for (int i = 0; i < batch.Count; i++)
        {
            Component c = batch[i];
            // Cleared before the checks, so a component passed over while disabled can queue
            // again. Until this point the flag keeps one that is switched off and on from queueing
            // twice.
            c.QueuedForStart = false;
            if (c.Started || c.IsDestroyed)
            {
                continue;
            }
            if (!c.IsActiveAndEnabled)
            {
                continue; // it queues again when it is next enabled
            }
            // Marked first, so Start runs at most once: toggling itself inside Start does not
            // queue it again, and in a non-strict world a Start that throws still leaves it
            // eligible for updates.
            c.Started = true;
            Call(c, static x => x.Start(), nameof(Component.Start));
        }
        batch.Clear();
    }

    private void RunFixedUpdates()
    {
        // The count is fixed up front, so with 10 entries an eleventh added by a handler waits for
        // the next walk. The list must not shrink meanwhile, or the index would run past its end.
        int n = fixedList.Count;
        for (int i = 0; i < n; i++)
        {
            Component c = fixedList[i];
            if (c.Started && c.IsActiveAndEnabled)
            {
                Call(c, static x => x.FixedUpdate(), nameof(Component.FixedUpdate));
            }
        }
    }

    private void RunUpdates()
    {
        int n = updateList.Count;
        for (int i = 0; i < n; i++)
        {
            Component c = updateList[i];
            // Checked at each entry's turn, so a component disabled by an earlier handler in this
            // walk is already skipped.
            if (c.Started && c.IsActiveAndEnabled)
            {
                Call(c, static x => x.Update(), nameof(Component.Update));
            }
        }
    }

    private void RunLateUpdates()
    {
        int n = lateList.Count;
        for (int i = 0; i < n; i++)
        {
            Component c = lateList[i];
            if (c.Started && c.IsActiveAndEnabled)
            {
                Call(c, static x => x.LateUpdate(), nameof(Component.LateUpdate));
            }
        }
    }

    private void RunDebugDraw()
    {
        int n = debugList.Count;
        for (int i = 0; i < n; i++)
        {
            Component c = debugList[i];
            // Started is not required here, so a component may draw before its Start has run.
            if (c.IsActiveAndEnabled)
            {
                try
                {
                    c.OnDebugDraw(Debug);
                }
                catch (Exception e) when (HandlerErrorPolicy.IsUnreported(e))
                {
                    Errors.Report(c, nameof(Component.OnDebugDraw), e);
                }
            }
        }
    }

    /// <summary>Tells <paramref name="target"/>'s components that <paramref name="other"/> entered its trigger volume.</summary>
    internal void SendTriggerEnter(SceneObject target, Collider other)
    {
        List<Component> list = target.componentList;
        for (int i = 0; i < list.Count; i++)
        {
            Component c = list[i];
            // Tested again for each component: once a handler destroys the target, the remaining
            // ones are not told. Like debug drawing, this does not wait for Start.
            if ((c.Handlers & HandlerSet.TriggerEnter) != 0 && c.IsActiveAndEnabled && !target.IsDestroyed)
            {
                try
                {
                    c.OnTriggerEnter(other);
                }
                catch (Exception e) when (HandlerErrorPolicy.IsUnreported(e))
                {
                    Errors.Report(c, nameof(Component.OnTriggerEnter), e);
                }
            }
        }
    }

    /// <summary>Tells <paramref name="target"/>'s components of a new contact.</summary>
    internal void SendCollisionEnter(SceneObject target, Collision collision)
    {
        List<Component> list = target.componentList;
        for (int i = 0; i < list.Count; i++)
        {
            Component c = list[i];
            if ((c.Handlers & HandlerSet.CollisionEnter) != 0 && c.IsActiveAndEnabled && !target.IsDestroyed)
            {
                try
                {
                    c.OnCollisionEnter(collision);
                }
                catch (Exception e) when (HandlerErrorPolicy.IsUnreported(e))
                {
                    Errors.Report(c, nameof(Component.OnCollisionEnter), e);
                }
            }
        }
    }

    /// <summary>
    /// In a strict world the policy throws from here, which ends the calling walk at the failing
    /// component.
    /// </summary>
    private void Call(Component c, Action<Component> handler, string name) => Errors.Run(c, name, handler);

    private void CompactHandlerLists()
    {
        if (!handlerListsDirty)
        {
            return;
        }
        handlerListsDirty = false;
        // RemoveAll keeps the order of the survivors, so handlers go on running in creation order.
        // It shifts indexes, so it must not run during a walk.
        fixedList.RemoveAll(IsGone);
        updateList.RemoveAll(IsGone);
        lateList.RemoveAll(IsGone);
        debugList.RemoveAll(IsGone);
    }

    private static readonly Predicate<Component> IsGone = static c => c.IsDestroyed;
}
