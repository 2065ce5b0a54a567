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
    private readonly List<Component> fixedList = [];
    private readonly List<Component> updateList = [];
    private readonly List<Component> lateList = [];
    private readonly List<Component> debugList = [];
    private bool dirty;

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

    /// <summary>A listed component was destroyed: the lists drop it at the next <see cref="Compact"/>.</summary>
    public void MarkRemoved() => dirty = true;

    public void RunFixedUpdates()
    {
        int n = fixedList.Count;
        for (int i = 0; i < n; i++)
        {
            Component c = fixedList[i];
            if (c.Started && c.IsActiveAndEnabled)
            {
                try
                {
                    c.FixedUpdate();
                }
                catch (Exception e) when (HandlerErrorPolicy.IsUnreported(e))
                {
                    errors.Report(c, nameof(Component.FixedUpdate), e);
                }
            }
        }
    }

    public void RunUpdates()
    {
        int n = updateList.Count;
        for (int i = 0; i < n; i++)
        {
            Component c = updateList[i];
            if (c.Started && c.IsActiveAndEnabled)
            {
                try
                {
                    c.Update();
                }
                catch (Exception e) when (HandlerErrorPolicy.IsUnreported(e))
                {
                    errors.Report(c, nameof(Component.Update), e);
                }
            }
        }
    }

    public void RunLateUpdates()
    {
        int n = lateList.Count;
        for (int i = 0; i < n; i++)
        {
            Component c = lateList[i];
            if (c.Started && c.IsActiveAndEnabled)
            {
                try
                {
                    c.LateUpdate();
                }
                catch (Exception e) when (HandlerErrorPolicy.IsUnreported(e))
                {
                    errors.Report(c, nameof(Component.LateUpdate), e);
                }
            }
        }
    }

    public void RunDebugDraw(DebugDraw debug)
    {
        int n = debugList.Count;
        for (int i = 0; i < n; i++)
        {
            Component c = debugList[i];
            if (c.IsActiveAndEnabled)
            {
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
        fixedList.RemoveAll(IsGone);
        updateList.RemoveAll(IsGone);
        lateList.RemoveAll(IsGone);
        debugList.RemoveAll(IsGone);
    }

    private static readonly Predicate<Component> IsGone = static c => c.IsDestroyed;
}
