using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Rendering;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Core;

/// <summary>
/// The per-handler lists that a frame walks (physics, frame, late and debug handlers), kept in
/// creation order, and the delivery of trigger and contact entries to an object's components.
/// A component is listed only for the handlers its type overrides.
/// </summary>
internal sealed class HandlerDispatch(HandlerErrorPolicy errors)
{
    private readonly HandlerList fixedList = new(HandlerSet.FixedUpdate);
    private readonly HandlerList updateList = new(HandlerSet.Update);
    private readonly HandlerList lateList = new(HandlerSet.LateUpdate);
    private readonly HandlerList debugList = new(HandlerSet.DebugDraw);
    private bool dirty;

    /// <summary>
    /// Components found unable to run are passed over until woken (on by default). Off, every
    /// listed component is looked at in every walk; the two run the same handlers, which is what a
    /// test checks.
    /// </summary>
    internal bool PassesOverResting { get; set; } = true;

    public void Register(Component c)
    {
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
    }

    /// <summary>The walks look at <paramref name="c"/> again (see <see cref="ComponentLifecycle.Wake"/>); one that still cannot run rests again after one look.</summary>
    public void Wake(Component c)
    {
        if (c.Handlers == HandlerSet.None)
        {
            return;
        }
        fixedList.Wake(c);
        updateList.Wake(c);
        lateList.Wake(c);
        debugList.Wake(c);
    }

    /// <summary>A listed component was destroyed: the lists drop it at the next <see cref="Compact"/>.</summary>
    public void MarkRemoved() => dirty = true;

    public void RunFixedUpdates() => Walk<FixedHandler>(fixedList);

    public void RunUpdates() => Walk<UpdateHandler>(updateList);

    public void RunLateUpdates() => Walk<LateHandler>(lateList);

    /// <summary>
    /// Runs one handler of every started, active and enabled component of <paramref name="list"/>,
    /// in order. The handler is a type argument, not a delegate: the walk is compiled once per
    /// handler, with the call made directly.
    /// </summary>
    private void Walk<THandler>(HandlerList list)
        where THandler : struct, IFrameHandler
    {
        // Components added during the walk wait for the next one.
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            list.FetchAhead(i);
            if (list.IsResting(i))
            {
                continue;
            }
            Component c = list[i];
            if (!(c.Started && c.IsActiveAndEnabled))
            {
                if (PassesOverResting)
                {
                    list.Rest(i);
                }
                continue;
            }
            try
            {
                THandler.Run(c);
            }
            catch (Exception e) when (HandlerErrorPolicy.IsUnreported(e))
            {
                errors.Report(c, THandler.Name, e);
            }
        }
    }

    private interface IFrameHandler
    {
        static abstract string Name { get; }

        static abstract void Run(Component c);
    }

    private struct FixedHandler : IFrameHandler
    {
        public static string Name => nameof(Component.FixedUpdate);

        public static void Run(Component c) => c.FixedUpdate();
    }

    private struct UpdateHandler : IFrameHandler
    {
        public static string Name => nameof(Component.Update);

        public static void Run(Component c) => c.Update();
    }

    private struct LateHandler : IFrameHandler
    {
        public static string Name => nameof(Component.LateUpdate);

        public static void Run(Component c) => c.LateUpdate();
    }

    public void RunDebugDraw(DebugDraw debug)
    {
        HandlerList list = debugList;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            list.FetchAhead(i);
            if (list.IsResting(i))
            {
                continue;
            }
            Component c = list[i];
            if (!c.IsActiveAndEnabled)
            {
                if (PassesOverResting)
                {
                    list.Rest(i);
                }
                continue;
            }
            try
            {
                c.OnDebugDraw(debug);
            }
            catch (Exception e) when (HandlerErrorPolicy.IsUnreported(e))
            {
                errors.Report(c, nameof(Component.OnDebugDraw), e);
            }
        }
    }

    /// <summary>Tells <paramref name="target"/>'s components that <paramref name="other"/> entered its trigger volume.</summary>
    public void SendTriggerEnter(SceneObject target, Collider other)
    {
        List<Component> list = target.componentList;
        for (int i = 0; i < list.Count; i++)
        {
            Component c = list[i];
            if ((c.Handlers & HandlerSet.TriggerEnter) != 0 && c.IsActiveAndEnabled && !target.IsDestroyed)
            {
                try
                {
                    c.OnTriggerEnter(other);
                }
                catch (Exception e) when (HandlerErrorPolicy.IsUnreported(e))
                {
                    errors.Report(c, nameof(Component.OnTriggerEnter), e);
                }
            }
        }
    }

    /// <summary>Tells <paramref name="target"/>'s components of a new contact.</summary>
    public void SendCollisionEnter(SceneObject target, Collision collision)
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
                    errors.Report(c, nameof(Component.OnCollisionEnter), e);
                }
            }
        }
    }

    /// <summary>Drops destroyed components from the lists (at the end of a frame, never while they are walked).</summary>
    public void Compact()
    {
        if (!dirty)
        {
            return;
        }
        dirty = false;
        fixedList.Compact();
        updateList.Compact();
        lateList.Compact();
        debugList.Compact();
    }
}
