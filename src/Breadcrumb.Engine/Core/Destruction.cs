using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Core;

/// <summary>
/// Destruction asked for during a frame: objects and components stay readable until the end of
/// the frame, then their subtrees are removed at once. Objects to be set aside leave the scene at
/// the same moment, after the destructions.
/// </summary>
internal sealed class Destruction(ComponentLifecycle lifecycle, HandlerDispatch handlers, ObjectTree tree)
{
    private readonly List<SceneObject> objects = [];
    private readonly List<Component> components = [];
    private readonly List<SceneObject> asides = [];

    public void Request(SceneObject? o)
    {
        if (o is null || o.IsDestroyed || o.IsDestroyRequested)
        {
            return;
        }
        o.IsDestroyRequested = true;
        objects.Add(o);
    }

    public bool RequestSetAside(SceneObject o)
    {
        if (o.IsDestroyed || o.IsDestroyRequested || o.IsSetAside || o.IsSetAsideRequested)
        {
            return false;
        }
        o.IsSetAsideRequested = true;
        asides.Add(o);
        return true;
    }

    public void Request(Component c)
    {
        if (c.IsDestroyed || c.IsDestroyRequested)
        {
            return;
        }
        c.IsDestroyRequested = true;
        components.Add(c);
    }

    public void Process()
    {
        // Handlers of destroyed components may destroy more: loop until the queues stay empty.
        while (objects.Count > 0 || components.Count > 0 || asides.Count > 0)
        {
            for (int i = 0; i < components.Count; i++)
            {
                Component c = components[i];
                if (!c.IsDestroyed)
                {
                    lifecycle.Remove(c);
                    c.Object.componentList.Remove(c);
                }
            }
            components.Clear();
            for (int i = 0; i < objects.Count; i++)
            {
                SceneObject o = objects[i];
                if (!o.IsDestroyed)
                {
                    DestroySubtree(o);
                    if (!tree.ForgetSetAside(o))
                    {
                        o.DetachForDestroy();
                    }
                }
            }
            objects.Clear();
            for (int i = 0; i < asides.Count; i++)
            {
                SceneObject o = asides[i];
                o.IsSetAsideRequested = false;
                if (!o.IsDestroyed)
                {
                    tree.SetAside(o);
                }
            }
            asides.Clear();
        }
        handlers.Compact();
    }

    private void DestroySubtree(SceneObject o)
    {
        foreach (Component c in o.componentList)
        {
            lifecycle.Remove(c);
        }
        o.IsDestroyed = true;
        o.SetActiveInHierarchyQuiet(false);
        List<SceneObject> kids = o.ChildList;
        for (int i = 0; i < kids.Count; i++)
        {
            DestroySubtree(kids[i]);
        }
    }
}
