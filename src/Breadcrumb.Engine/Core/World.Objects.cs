using System.Numerics;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Core;

/// <summary>Scene objects: creation, templates, lookup and destruction at the end of the frame.</summary>
public sealed partial class World
{
    private readonly List<SceneObject> roots = [];
    private readonly List<SceneObject> destroyQueue = [];
    private readonly List<Component> componentDestroyQueue = [];
    private long nextObjectId = 1;
    private int constructionDepth;
    private readonly List<SceneObject> constructed = [];

    /// <summary>The scene's root objects, in creation order.</summary>
    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Creates an empty object at the scene root (or under <paramref name="parent"/>, at local zero).</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name, nextObjectId++);
        if (constructionDepth > 0)
        {
            o.UnderConstruction = true;
            constructed.Add(o);
        }
        roots.Add(o);
        if (parent is not null)
        {
            o.SetParent(parent, keepWorldPlacement: false);
        }
        else if (!o.UnderConstruction)
        {
            o.RefreshActiveInHierarchy();
        }
        return o;
    }

    /// <summary>Creates a copy of <paramref name="template"/> at a world position and rotation.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        SceneObject root = BuildUnderConstruction(() => template.Build(this), o =>
        {
            o.SetParent(parent, keepWorldPlacement: false);
            o.SetPositionAndRotation(position, rotation);
        });
        return root;
    }

    public SceneObject Instantiate(Template template) => Instantiate(template, Vector3.Zero, Quaternion.Identity);

    /// <summary>
    /// Builds a tree with no handlers running, lets <paramref name="place"/> put its root, then
    /// creates every component in tree order. Used by templates and scene files alike.
    /// </summary>
    public SceneObject BuildUnderConstruction(Func<SceneObject> build, Action<SceneObject>? place = null)
    {
        int mark = constructed.Count;
        constructionDepth++;
        SceneObject root;
        try
        {
            root = build();
            place?.Invoke(root);
        }
        finally
        {
            constructionDepth--;
        }
        if (constructionDepth == 0)
        {
            FinishConstruction(mark);
        }
        return root;
    }

    /// <summary>Builds several root trees (a scene) with no handlers running, then creates their components in tree order.</summary>
    public void Construct(Action build)
    {
        int mark = constructed.Count;
        constructionDepth++;
        try
        {
            build();
        }
        finally
        {
            constructionDepth--;
        }
        if (constructionDepth == 0)
        {
            FinishConstruction(mark);
        }
    }

    /// <summary>
    /// Builds trees whose components are never created: content checks build a scene into a
    /// scratch world this way, so nothing of it runs.
    /// </summary>
    internal void BuildWithoutCreating(Action build)
    {
        constructionDepth++;
        try
        {
            build();
        }
        finally
        {
            constructionDepth--;
            constructed.Clear();
            roots.Clear();
        }
    }

    private void FinishConstruction(int mark)
    {
        // Objects first: all active flags settle before any handler can look at another object.
        for (int i = mark; i < constructed.Count; i++)
        {
            constructed[i].UnderConstruction = false;
        }
        for (int i = mark; i < constructed.Count; i++)
        {
            SceneObject o = constructed[i];
            if (o.Parent is null)
            {
                o.SetActiveInHierarchyQuiet(false);
                RefreshQuietly(o);
            }
        }
        int end = constructed.Count;
        for (int i = mark; i < end; i++)
        {
            SceneObject o = constructed[i];
            for (int k = 0; k < o.componentList.Count; k++)
            {
                CreateComponent(o.componentList[k]);
            }
        }
        constructed.RemoveRange(mark, end - mark);
    }

    private static void RefreshQuietly(SceneObject o)
    {
        bool active = o.ActiveSelf && (o.Parent?.ActiveInHierarchy ?? true) && !o.IsDestroyed;
        o.SetActiveInHierarchyQuiet(active);
        foreach (SceneObject c in o.Children)
        {
            RefreshQuietly(c);
        }
    }

    /// <summary>The first object with this name in the scene (depth first over the roots), or null.</summary>
    public SceneObject? Find(string name)
    {
        if (name.Contains('/', StringComparison.Ordinal))
        {
            string first = name.Split('/', 2)[0];
            foreach (SceneObject r in roots)
            {
                if (r.Name == first && !r.IsDestroyed && r.ActiveInHierarchy)
                {
                    SceneObject? hit = name.Length == first.Length ? r : r.Find(name[(first.Length + 1)..]);
                    if (hit is not null)
                    {
                        return hit;
                    }
                }
            }
            return null;
        }
        foreach (SceneObject r in roots)
        {
            SceneObject? hit = FindActive(r, name);
            if (hit is not null)
            {
                return hit;
            }
        }
        return null;
    }

    private static SceneObject? FindActive(SceneObject o, string name)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy)
        {
            return null;
        }
        if (o.Name == name)
        {
            return o;
        }
        foreach (SceneObject c in o.Children)
        {
            SceneObject? hit = FindActive(c, name);
            if (hit is not null)
            {
                return hit;
            }
        }
        return null;
    }

    /// <summary>Fills <paramref name="results"/> with the active objects that carry <paramref name="tag"/>.</summary>
    public void FindWithTag(string tag, List<SceneObject> results)
    {
        foreach (SceneObject r in roots)
        {
            CollectTagged(r, tag, results);
        }
    }

    private static void CollectTagged(SceneObject o, string tag, List<SceneObject> results)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy)
        {
            return;
        }
        if (o.Tag == tag)
        {
            results.Add(o);
        }
        foreach (SceneObject c in o.Children)
        {
            CollectTagged(c, tag, results);
        }
    }

    /// <summary>Every object of the scene in tree order (roots in creation order, children in order).</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        var stack = new Stack<SceneObject>();
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            stack.Push(roots[i]);
        }
        while (stack.Count > 0)
        {
            SceneObject o = stack.Pop();
            if (o.IsDestroyed)
            {
                continue;
            }
            yield return o;
            for (int i = o.ChildCount - 1; i >= 0; i--)
            {
                stack.Push(o.GetChild(i));
            }
        }
    }

    /// <summary>How many objects the scene holds (destroyed ones excluded).</summary>
    public int ObjectCount
    {
        get
        {
            int n = 0;
            foreach (SceneObject r in roots)
            {
                n += CountSubtree(r);
            }
            return n;
        }
    }

    private static int CountSubtree(SceneObject o)
    {
        int n = 1;
        foreach (SceneObject c in o.Children)
        {
            n += CountSubtree(c);
        }
        return n;
    }

    /// <summary>Asks for <paramref name="o"/> and its subtree to be destroyed at the end of this frame.</summary>
    public void Destroy(SceneObject? o)
    {
        if (o is null || o.IsDestroyed || o.IsDestroyRequested)
        {
            return;
        }
        o.IsDestroyRequested = true;
        destroyQueue.Add(o);
    }

    /// <summary>Asks for a destruction after <paramref name="seconds"/> of frame time.</summary>
    public void Destroy(SceneObject o, float seconds) => Timers.ScheduleDestroy(o, seconds);

    /// <summary>Removes one component at the end of this frame.</summary>
    public void DestroyComponent(Component c)
    {
        if (c.IsDestroyed || c.IsDestroyRequested)
        {
            return;
        }
        c.IsDestroyRequested = true;
        componentDestroyQueue.Add(c);
    }

    private void ProcessDestroys()
    {
        // Handlers of destroyed components may destroy more: loop until the queues stay empty.
        while (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0)
        {
            for (int i = 0; i < componentDestroyQueue.Count; i++)
            {
                Component c = componentDestroyQueue[i];
                if (!c.IsDestroyed)
                {
                    RemoveComponent(c);
                    c.Object.componentList.Remove(c);
                }
            }
            componentDestroyQueue.Clear();
            for (int i = 0; i < destroyQueue.Count; i++)
            {
                SceneObject o = destroyQueue[i];
                if (!o.IsDestroyed)
                {
                    DestroySubtree(o);
                    o.DetachForDestroy();
                }
            }
            destroyQueue.Clear();
        }
        CompactHandlerLists();
    }

    private void DestroySubtree(SceneObject o)
    {
        foreach (Component c in o.componentList)
        {
            RemoveComponent(c);
        }
        o.IsDestroyed = true;
        o.SetActiveInHierarchyQuiet(false);
        List<SceneObject> kids = o.ChildList;
        for (int i = 0; i < kids.Count; i++)
        {
            DestroySubtree(kids[i]);
        }
    }

    private void RemoveComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        if (c.WasEnabled)
        {
            c.WasEnabled = false;
            Call(c, static x => x.OnDisabled(), nameof(Component.OnDisabled));
        }
        if (c.Created)
        {
            Call(c, static x => x.OnDestroyed(), nameof(Component.OnDestroyed));
            c.DetachFromWorld();
        }
        c.IsDestroyed = true;
        handlerListsDirty = true;
    }

    internal void AddRoot(SceneObject o) => roots.Add(o);

    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    internal bool IsRoot(SceneObject o) => roots.Contains(o);

    internal int RootIndexOf(SceneObject o) => roots.IndexOf(o);
}
