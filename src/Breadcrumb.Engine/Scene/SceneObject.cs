using System.Numerics;
using System.Runtime.InteropServices;
using Breadcrumb.Engine.Core;

namespace Breadcrumb.Engine.Scene;

/// <summary>
/// One object of the running scene: a name, tag and layer, an active flag, a place in the
/// hierarchy, a placement (local position, rotation and scale under its parent) and components.
/// Created only through the <see cref="World"/>; destroyed at the end of the frame.
/// </summary>
public sealed partial class SceneObject
{
    private readonly List<SceneObject> children = [];
    internal readonly List<Component> componentList = [];
    private SceneObject? parent;
    private bool activeSelf = true;
    private bool activeInHierarchy;
    private int layer;
    private string tag = "Untagged";
    private bool isStatic;

    internal SceneObject(World world, string name, long id)
    {
        World = world;
        Name = name;
        Id = id;
    }

    /// <summary>The world that owns this object.</summary>
    public World World { get; }

    /// <summary>A number unique within the world, growing in creation order.</summary>
    public long Id { get; }

    public string Name { get; set; }

    public string Tag
    {
        get => tag;
        set
        {
            if (!string.Equals(tag, value, StringComparison.Ordinal))
            {
                tag = value;
                World.Tree.TagVersion++;
                World.Tree.Touch();
            }
        }
    }

    /// <summary>The layer, 0 to 31. Physics sees a change at its next step.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "layers are 0 to 31");
            }
            if (layer != value)
            {
                layer = value;
                LayerVersion++;
                TellPhysics();
            }
        }
    }

    /// <summary>Grows whenever <see cref="Layer"/> changes, so services can notice it cheaply.</summary>
    public int LayerVersion { get; private set; }

    /// <summary>Static scenery never moves; physics bakes its colliders as static bodies.</summary>
    public bool IsStatic
    {
        get => isStatic;
        set
        {
            isStatic = value;
            World.Tree.Touch();
            TellPhysics();
        }
    }

    /// <summary>
    /// The colliders and rigid body that live on this object, null until the first one comes: its
    /// moves, layer and static changes are told to the physics for them, which then need not look
    /// at every object each step. Kept apart from the other components so that a move of a
    /// zombie reads its collider and body, not every component it carries.
    /// </summary>
    internal List<Component>? PhysicsParts { get; private set; }

    /// <summary>Starts loading the lists that a move of the object walks: its children and its physics parts (see <see cref="MemoryAhead"/>).</summary>
    internal void FetchMoveAhead()
    {
        MemoryAhead.Fetch(children);
        MemoryAhead.Fetch(PhysicsParts);
    }

    /// <summary>The second stage of <see cref="FetchMoveAhead"/>, once those lists have come: the children and the physics parts themselves.</summary>
    internal void FetchChildrenAhead()
    {
        foreach (SceneObject c in CollectionsMarshal.AsSpan(children))
        {
            MemoryAhead.Fetch(c);
        }
        if (PhysicsParts is not null)
        {
            foreach (Component part in CollectionsMarshal.AsSpan(PhysicsParts))
            {
                MemoryAhead.Fetch(part);
            }
        }
    }

    internal void AddPhysicsPart(Component part) => (PhysicsParts ??= new List<Component>(2)).Add(part);

    internal void RemovePhysicsPart(Component part) => PhysicsParts?.Remove(part);

    private void TellPhysics()
    {
        if (PhysicsParts is not null)
        {
            World.Physics.NoteObjectChanged(this);
        }
    }

    /// <summary>True from the destroy request on; the object stays readable until the end of the frame.</summary>
    public bool IsDestroyRequested { get; internal set; }

    /// <summary>True once the end of the frame has removed the object: it then counts as absent.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>
    /// True while the object, or an object above it, is set aside (<see cref="World.SetAside"/>): out
    /// of the scene, kept to be put back, it counts as absent as a destroyed one does.
    /// </summary>
    public bool IsSetAside { get; internal set; }

    internal bool IsSetAsideRequested { get; set; }

    /// <summary>Set while the object and its components are being built from a template or scene file.</summary>
    internal bool UnderConstruction { get; set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy;

    public SceneObject? Parent => parent;

    public int ChildCount => children.Count;

    public SceneObject GetChild(int index) => children[index];

    public IReadOnlyList<SceneObject> Children => children;

    public IReadOnlyList<Component> Components => componentList;

    /// <summary>This object's index among its parent's children (or among the scene's roots).</summary>
    public int SiblingIndex => parent is null ? World.Tree.RootIndexOf(this) : parent.children.IndexOf(this);

    /// <summary>The path from the scene root, names joined by '/'.</summary>
    public string Path => parent is null ? Name : parent.Path + "/" + Name;

    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }
        activeSelf = value;
        RefreshActiveInHierarchy();
    }

    /// <summary>Finds a direct or deeper child by a '/'-separated path of names.</summary>
    public SceneObject? Find(string path)
    {
        SceneObject? current = this;
        foreach (string part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            SceneObject? next = null;
            if (current is not null)
            {
                foreach (SceneObject c in current.children)
                {
                    if (c.Name == part && !c.IsDestroyed)
                    {
                        next = c;
                        break;
                    }
                }
            }
            current = next;
            if (current is null)
            {
                return null;
            }
        }
        return current;
    }

    /// <summary>The first object named <paramref name="name"/> in this subtree (depth first, this object included).</summary>
    public SceneObject? FindInSubtree(string name)
    {
        if (Name == name)
        {
            return this;
        }
        foreach (SceneObject c in children)
        {
            SceneObject? hit = c.FindInSubtree(name);
            if (hit is not null)
            {
                return hit;
            }
        }
        return null;
    }

    /// <summary>
    /// Moves this object under <paramref name="newParent"/> (null: to the scene root). With
    /// <paramref name="keepWorldPlacement"/> the world position, rotation and (as far as it can) scale stay as they were.
    /// </summary>
    public void SetParent(SceneObject? newParent, bool keepWorldPlacement = true)
    {
        if (newParent == parent)
        {
            return;
        }
        if (newParent is not null && (newParent.World != World || newParent.IsInSubtreeOf(this)))
        {
            throw new InvalidOperationException($"'{Name}' cannot be put under '{newParent.Name}'");
        }
        if (IsSetAside || newParent?.IsSetAside == true)
        {
            // Out of the scene, it comes back only through PutBack, which numbers it and turns it on.
            throw new InvalidOperationException($"'{Name}' or '{newParent?.Name}' is set aside: put it back first");
        }
        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        Vector3 worldScale = LossyScale;
        Unlink();
        LinkUnder(newParent);
        World.Tree.Touch();
        if (keepWorldPlacement)
        {
            Vector3 parentScale = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(
                SafeDivide(worldScale.X, parentScale.X),
                SafeDivide(worldScale.Y, parentScale.Y),
                SafeDivide(worldScale.Z, parentScale.Z));
            MarkPlacementDirty();
            Position = worldPos;
            Rotation = worldRot;
        }
        else
        {
            MarkPlacementDirty();
        }
        RefreshActiveInHierarchy();
    }

    /// <summary>Moves this object to the end of its parent's children (or of the scene's roots), keeping its placement.</summary>
    public void SetAsLastSibling()
    {
        Unlink();
        LinkUnder(parent);
        World.Tree.Touch();
    }

    /// <summary>
    /// Takes this object out of its parent's children (or the scene's roots). Looked for from the
    /// end: what leaves is mostly the latest come (a runner's next marker is its container's last child).
    /// </summary>
    private void Unlink()
    {
        if (parent is null)
        {
            World.Tree.RemoveRoot(this);
            return;
        }
        int i = parent.children.LastIndexOf(this);
        if (i >= 0)
        {
            parent.children.RemoveAt(i);
        }
    }

    /// <summary>Makes this object the last child of <paramref name="newParent"/> (null: the last root).</summary>
    private void LinkUnder(SceneObject? newParent)
    {
        parent = newParent;
        if (newParent is null)
        {
            World.Tree.AddRoot(this);
        }
        else
        {
            newParent.children.Add(this);
        }
    }

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    public bool IsInSubtreeOf(SceneObject ancestor)
    {
        for (SceneObject? o = this; o is not null; o = o.parent)
        {
            if (o == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Asks for the object and its subtree to be destroyed at the end of this frame.</summary>
    public void Destroy() => World.Destroy(this);

    public T AddComponent<T>() where T : Component, new() => (T)World.Lifecycle.Add(this, new T());

    public Component AddComponent(Component component) => World.Lifecycle.Add(this, component);

    /// <summary>The first component of type <typeparamref name="T"/> on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in componentList)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (Component c in componentList)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>Fills <paramref name="results"/> with this object's components of type <typeparamref name="T"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (Component c in componentList)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or below it (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || activeInHierarchy)
        {
            T? own = GetComponent<T>();
            if (own is not null)
            {
                return own;
            }
        }
        foreach (SceneObject c in children)
        {
            T? hit = c.GetComponentInChildren<T>(includeInactive);
            if (hit is not null)
            {
                return hit;
            }
        }
        return null;
    }

    /// <summary>Fills <paramref name="results"/> with the components of this subtree, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (includeInactive || activeInHierarchy)
        {
            GetComponents(results);
        }
        foreach (SceneObject c in children)
        {
            c.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>The nearest component of type <typeparamref name="T"/> on this object or above it.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (SceneObject? o = this; o is not null; o = o.parent)
        {
            T? hit = o.GetComponent<T>();
            if (hit is not null)
            {
                return hit;
            }
        }
        return null;
    }

    internal void RefreshActiveInHierarchy()
    {
        bool now = activeSelf && (parent is null ? true : parent.activeInHierarchy) && !IsDestroyed && !IsSetAside;
        if (now == activeInHierarchy)
        {
            return;
        }
        activeInHierarchy = now;
        World.Tree.Touch();
        if (!UnderConstruction)
        {
            World.Lifecycle.OnActiveChanged(this);
        }
        foreach (SceneObject c in children)
        {
            c.RefreshActiveInHierarchy();
        }
    }

    internal void SetActiveInHierarchyQuiet(bool value)
    {
        activeInHierarchy = value;
        World.Tree.Touch();
        if (value)
        {
            // No enable handler runs here, but the frame's walks must look at these components again.
            foreach (Component c in componentList)
            {
                World.Lifecycle.Wake(c);
            }
        }
    }

    internal void DetachForDestroy()
    {
        Unlink();
        parent = null;
        World.Tree.Touch();
    }

    internal void MarkSetAside(bool value)
    {
        IsSetAside = value;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].MarkSetAside(value);
        }
    }

    /// <summary>Puts an object that is out of the scene under <paramref name="newParent"/> (null: a root), keeping its local placement.</summary>
    internal void AttachUnder(SceneObject? newParent)
    {
        LinkUnder(newParent);
        World.Tree.Touch();
        MarkPlacementDirty();
        RefreshActiveInHierarchy();
    }

    internal List<SceneObject> ChildList => children;

    public override string ToString() => Path;
}
