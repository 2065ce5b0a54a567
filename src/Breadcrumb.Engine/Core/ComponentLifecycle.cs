using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Core;

/// <summary>
/// A component's life in the world: added to an object, created (at once, or when the tree it is
/// built in stands), enabled and disabled with its flag and its object's activity, started before
/// its first physics or frame handler, and removed (disabled, then destroyed).
/// </summary>
internal sealed class ComponentLifecycle(HandlerDispatch handlers, HandlerErrorPolicy errors)
{
    private List<Component> pendingStart = [];
    private List<Component> pendingStartSpare = [];

    public Component Add(SceneObject o, Component c)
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
        if (!o.UnderConstruction)
        {
            Create(c);
        }
        return c;
    }

    public void Create(Component c)
    {
        if (c.Created || c.IsDestroyed)
        {
            return;
        }
        c.Created = true;
        handlers.Register(c);
        c.AttachToWorld();
        errors.Run(c, nameof(Component.OnCreated), static x => x.OnCreated());
        RefreshEnabled(c);
    }

    /// <summary>Brings a component's enabled state in line with its flag and its object's activity.</summary>
    public void RefreshEnabled(Component c)
    {
        Wake(c);
        if (!c.Created || c.IsDestroyed)
        {
            return;
        }
        bool now = c.IsActiveAndEnabled;
        if (now && !c.WasEnabled)
        {
            c.WasEnabled = true;
            errors.Run(c, nameof(Component.OnEnabled), static x => x.OnEnabled());
            if (!c.Started && !c.QueuedForStart)
            {
                c.QueuedForStart = true;
                pendingStart.Add(c);
            }
        }
        else if (!now && c.WasEnabled)
        {
            c.WasEnabled = false;
            errors.Run(c, nameof(Component.OnDisabled), static x => x.OnDisabled());
        }
    }

    /// <summary>
    /// Something may let <paramref name="c"/> run again (its flag, its object's activity, its
    /// start): the frame's walks that pass over components unable to run look at it again.
    /// </summary>
    public void Wake(Component c)
    {
        handlers.Wake(c);
        c.OnWoken();
    }

    public void OnActiveChanged(SceneObject o)
    {
        List<Component> list = o.componentList;
        for (int i = 0; i < list.Count; i++)
        {
            RefreshEnabled(list[i]);
        }
    }

    public void RunPendingStarts()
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
            c.QueuedForStart = false;
            if (c.Started || c.IsDestroyed)
            {
                continue;
            }
            if (!c.IsActiveAndEnabled)
            {
                continue; // it queues again when it is next enabled
            }
            c.Started = true;
            Wake(c);
            errors.Run(c, nameof(Component.Start), static x => x.Start());
        }
        batch.Clear();
    }

    public void Remove(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        if (c.WasEnabled)
        {
            c.WasEnabled = false;
            errors.Run(c, nameof(Component.OnDisabled), static x => x.OnDisabled());
        }
        if (c.Created)
        {
            errors.Run(c, nameof(Component.OnDestroyed), static x => x.OnDestroyed());
            c.DetachFromWorld();
        }
        c.IsDestroyed = true;
        handlers.MarkRemoved();
    }
}
