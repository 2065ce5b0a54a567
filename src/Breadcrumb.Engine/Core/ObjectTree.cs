using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Core;

/// <summary>
/// The scene's objects: the roots in creation order, building trees with no handler running until
/// the whole tree stands (templates and scene files), and lookups by name and tag.
/// </summary>
internal sealed class ObjectTree(World world)
{
    private readonly List<SceneObject> roots = [];
    private readonly List<SceneObject> constructed = [];
    private long nextObjectId = 1;

    /// <summary>Objects out of the scene, kept whole to be put back (see <see cref="World.SetAside"/>).</summary>
    private readonly HashSet<SceneObject> setAside = [];
    private int constructionDepth;

    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Grows whenever any object's tag changes, so that what is kept by tag knows when to look again.</summary>
    public int TagVersion { get; set; }

    /// <summary>See <see cref="World.TreeVersion"/>.</summary>
    public int Version { get; private set; }

    /// <summary>Tells that the tree's shape, an object's activity or a tag changed.</summary>
    public void Touch() => Version++;

    public SceneObject CreateObject(string name, SceneObject? parent)
    {
        if (parent?.IsSetAside == true)
        {
            throw new InvalidOperationException($"'{parent.Name}' is set aside: nothing is made under it");
        }
        var o = new SceneObject(world, name, nextObjectId++);
        if (constructionDepth > 0)
        {
            o.UnderConstruction = true;
            constructed.Add(o);
        }
        roots.Add(o);
        Touch();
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

    /// <summary>
    /// Builds a tree with no handlers running, lets <paramref name="place"/> put its root, then
    /// creates every component in tree order.
    /// </summary>
    public SceneObject BuildUnderConstruction(Func<SceneObject> build, Action<SceneObject>? place)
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
    public void BuildWithoutCreating(Action build)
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
            Touch();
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
                world.Lifecycle.Create(o.componentList[k]);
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
        for (int i = 0; i < o.ChildCount; i++)
        {
            SceneObject? hit = FindActive(o.GetChild(i), name);
            if (hit is not null)
            {
                return hit;
            }
        }
        return null;
    }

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
        for (int i = 0; i < o.ChildCount; i++)
        {
            CollectTagged(o.GetChild(i), tag, results);
        }
    }

    /// <summary>Clears <paramref name="results"/> and fills it with what <see cref="AllObjects()"/> yields, in the same order, without allocating once it has grown.</summary>
    public void AllObjects(List<SceneObject> results)
    {
        results.Clear();
        foreach (SceneObject r in roots)
        {
            CollectAll(r, results);
        }
    }

    private static void CollectAll(SceneObject o, List<SceneObject> results)
    {
        if (o.IsDestroyed)
        {
            return;
        }
        results.Add(o);
        for (int i = 0; i < o.ChildCount; i++)
        {
            CollectAll(o.GetChild(i), results);
        }
    }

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
        for (int i = 0; i < o.ChildCount; i++)
        {
            n += CountSubtree(o.GetChild(i));
        }
        return n;
    }

    /// <summary>Destroys every root at once (a scene being replaced).</summary>
    public void DestroyAll()
    {
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            world.Destroy(roots[i]);
        }
        if (setAside.Count > 0)
        {
            List<SceneObject> aside = [.. setAside];
            aside.Sort(static (a, b) => a.Id.CompareTo(b.Id));
            setAside.Clear();
            foreach (SceneObject o in aside)
            {
                world.Destroy(o);
            }
        }
    }

    /// <summary>Takes <paramref name="o"/> out of the scene now: its components are told they are off.</summary>
    public void SetAside(SceneObject o)
    {
        o.MarkSetAside(true);
        o.RefreshActiveInHierarchy();
        o.DetachForDestroy();
        setAside.Add(o);
    }

    /// <summary>A destroyed object is no longer kept aside; false when it was not set aside itself.</summary>
    public bool ForgetSetAside(SceneObject o) => setAside.Remove(o);

    public void PutBack(SceneObject o, SceneObject? parent)
    {
        if (!setAside.Contains(o))
        {
            throw new InvalidOperationException($"'{o.Name}' was not set aside");
        }
        if (parent is not null && (parent.World != world || !parent.Exists() || parent.IsInSubtreeOf(o)))
        {
            throw new InvalidOperationException($"'{o.Name}' cannot be put back under '{parent.Name}'");
        }
        setAside.Remove(o);
        o.MarkSetAside(false);
        nextObjectId += CountSubtree(o);
        o.AttachUnder(parent);
    }

    public void AddRoot(SceneObject o)
    {
        roots.Add(o);
        Touch();
    }

    public void RemoveRoot(SceneObject o)
    {
        // Looked for from the end: the roots that leave are mostly the latest made (shots, pieces).
        int i = roots.LastIndexOf(o);
        if (i >= 0)
        {
            roots.RemoveAt(i);
        }
        Touch();
    }

    public int RootIndexOf(SceneObject o) => roots.IndexOf(o);
}
