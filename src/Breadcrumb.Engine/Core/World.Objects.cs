using System.Numerics;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Core;

/// <summary>Scene objects: creation, templates, lookup and destruction at the end of the frame.</summary>
public sealed partial class World
{
    /// <summary>The scene's root objects, in creation order.</summary>
    public IReadOnlyList<SceneObject> Roots => Tree.Roots;

    /// <summary>
    /// Grows whenever an object is added or removed, changes parent or place among its siblings,
    /// is shown or hidden, is tagged anew or made static or moving: while it stands, what a walk of the tree found (the
    /// objects with a tag, say) is still what a new walk would find.
    /// </summary>
    public int TreeVersion => Tree.Version;

    /// <summary>Creates an empty object at the scene root (or under <paramref name="parent"/>, at local zero).</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null) => Tree.CreateObject(name, parent);

    /// <summary>Creates a copy of <paramref name="template"/> at a world position and rotation.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, SceneObject? parent = null) =>
        Tree.BuildUnderConstruction(() => template.Build(this), o =>
        {
            o.SetParent(parent, keepWorldPlacement: false);
            o.SetPositionAndRotation(position, rotation);
        });

    public SceneObject Instantiate(Template template) => Instantiate(template, Vector3.Zero, Quaternion.Identity);

    /// <summary>
    /// Builds a tree with no handlers running, lets <paramref name="place"/> put its root, then
    /// creates every component in tree order. Used by templates and scene files alike.
    /// </summary>
    public SceneObject BuildUnderConstruction(Func<SceneObject> build, Action<SceneObject>? place = null) => Tree.BuildUnderConstruction(build, place);

    /// <summary>Builds several root trees (a scene) with no handlers running, then creates their components in tree order.</summary>
    public void Construct(Action build) => Tree.Construct(build);

    /// <summary>The first object with this name in the scene (depth first over the roots), or null.</summary>
    public SceneObject? Find(string name) => Tree.Find(name);

    /// <summary>Fills <paramref name="results"/> with the active objects that carry <paramref name="tag"/>.</summary>
    public void FindWithTag(string tag, List<SceneObject> results) => Tree.FindWithTag(tag, results);

    /// <summary>Every object of the scene in tree order (roots in creation order, children in order).</summary>
    public IEnumerable<SceneObject> AllObjects() => Tree.AllObjects();

    /// <summary>Clears <paramref name="results"/> and fills it with every object of the scene in tree order, as <see cref="AllObjects()"/> yields them.</summary>
    public void AllObjects(List<SceneObject> results) => Tree.AllObjects(results);

    /// <summary>How many objects the scene holds (destroyed ones excluded).</summary>
    public int ObjectCount => Tree.ObjectCount;

    /// <summary>Asks for <paramref name="o"/> and its subtree to be destroyed at the end of this frame.</summary>
    public void Destroy(SceneObject? o) => Destruction.Request(o);

    /// <summary>
    /// Takes <paramref name="o"/> and its subtree out of the scene at the end of this frame, when a
    /// destruction would, but keeps them whole for <see cref="PutBack"/>: a pool of things laid and
    /// lifted often (a runner's path markers) then costs a move instead of a build and a
    /// destruction. Until it is put back the object counts as absent (<c>Exists</c> is false), no
    /// walk of the scene meets it and its components are off. A destruction asked for in the same
    /// frame wins; a scene change destroys what is still set aside. False when the object is
    /// already leaving the scene (destroyed, to be destroyed, or to be set aside).
    /// </summary>
    public bool SetAside(SceneObject o) => Destruction.RequestSetAside(o);

    /// <summary>
    /// Puts an object that was set aside back under <paramref name="parent"/> (null: at the scene
    /// root), last among its children, with the local placement it had, and turns its components
    /// on as a move into the scene would. The objects made after it are numbered as if it had been
    /// made anew, so a pool changes no other object's <see cref="SceneObject.Id"/>.
    /// </summary>
    public void PutBack(SceneObject o, SceneObject? parent) => Tree.PutBack(o, parent);

    /// <summary>Asks for a destruction after <paramref name="seconds"/> of frame time.</summary>
    public void Destroy(SceneObject o, float seconds) => Timers.ScheduleDestroy(o, seconds);

    /// <summary>Removes one component at the end of this frame.</summary>
    public void DestroyComponent(Component c) => Destruction.Request(c);
}
