using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Core;

/// <summary>
/// Destruction asked for during a frame: objects and components stay readable until the end of
/// the frame, then their subtrees are removed at once.
/// </summary>
internal sealed class Destruction(ComponentLifecycle lifecycle, HandlerDispatch handlers)
{
    private readonly List<SceneObject> objects = [];
    private readonly List<Component> components = [];

    public void Request(SceneObject? o)
    {
        if (o is null || o.IsDestroyed || o.IsDestroyRequested)
        {
            return;
        }
        o.IsDestroyRequested = true;
        objects.Add(o);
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
        while (objects.Count > 0 || components.Count > 0)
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
                    o.DetachForDestroy();
                }
            }
            objects.Clear();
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
