/*
 * Turns parsed drafts into live scene objects in two phases. Build and BuildTemplateRoot create
 * objects, attach components and bind fields, while references, checks and placements are only
 * queued. Finish must be called after the last tree is built: it resolves references, runs the
 * queued checks, then the components' checks, then tests world placements, and empties the queues.
 * Most problems go to the shared error list so that one pass reports many; a fault that escapes
 * Build surfaces as a ContentException. The current instance root and the template stack follow
 * the recursion and are restored on the way out.
 */
using System.Numerics;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Content;

/// <summary>
/// Builds authored object trees into a world while it is under construction: objects, components
/// with their fields, template instances with their overrides. References are resolved after the
/// whole tree exists, then components run their content checks. Every problem is collected with
/// its file, line and column.
/// </summary>
internal sealed class ObjectBuilder
{
    private readonly World world;
    private readonly List<ContentError> errors;
    private readonly List<PendingReference> references = [];
    private readonly List<Func<ContentError?>> checks = [];
    private readonly List<(IContentCheck Check, ContentMark Mark)> componentChecks = [];
    /// <summary>
    /// Filled only for components that implement IContentCheck. Keys compare by reference, so a
    /// component type that defines its own equality cannot share marks with another instance.
    /// </summary>
    private readonly Dictionary<Component, Dictionary<string, ContentMark>> fieldMarks = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// When true, a name not found inside its template instance may be looked for in the whole
    /// world. Its negation is what component checks see as TemplateAlone.
    /// </summary>
    private readonly bool sceneWideFallback;
    /// <summary>
    /// Names of the templates whose instances are being built, innermost on top; a name met again
    /// while still here is a cycle.
    /// </summary>
    private readonly Stack<string> templateStack = new();
    private readonly List<(SceneObject Object, ContentMark Mark)> placed = [];

    /// <summary>
    /// InstanceRoot is captured when the reference is queued, because by the time Finish resolves
    /// it the builder's current instance root has moved on.
    /// </summary>
    private sealed record PendingReference(string Path, Type Type, ContentMark Mark, SceneObject Carrier, SceneObject? InstanceRoot, string What, Action<object?> Assign);

    public ObjectBuilder(World world, ContentLibrary library, List<ContentError> errors, bool sceneWideFallback)
    {
        this.world = world;
        Library = library;
        this.errors = errors;
        this.sceneWideFallback = sceneWideFallback;
    }

    public ContentLibrary Library { get; }

    public ProjectSettings Settings => Library.Settings;

    public ComponentTypes Types => Library.Types;

    /// <summary>
    /// Root of the innermost template instance under construction, or null outside any;
    /// DeferReference copies it into each queued reference.
    /// </summary>
    private SceneObject? currentInstanceRoot;

    /// <summary>
    /// An exception that a fault in content can raise from the readers, the binding or a
    /// component's check (as opposed to one that only a broken process raises, or a strict
    /// world's handler error, which has its own report).
    /// </summary>
    public static bool IsContentFault(Exception e) =>
        e is not (ContentException or HandlerException or OutOfMemoryException or StackOverflowException or InsufficientExecutionStackException);

    /// <summary>Builds one object (and its subtree) under <paramref name="parent"/>.</summary>
    public SceneObject Build(ObjectDraft draft, SceneObject? parent, string file)
    {
        try
        {
            return BuildObject(draft, parent, file);
        }
        catch (Exception e) when (IsContentFault(e))
        {
            // Children are built through Build as well, so the innermost object that failed gives
            // the mark. The outer calls let the resulting ContentException pass unchanged, since
            // IsContentFault excludes it.
            throw new ContentException(draft.Mark, $"building '{draft.Name ?? draft.TemplateName}' failed: {e.GetType().Name}: {e.Message}");
        }
    }

    private SceneObject BuildObject(ObjectDraft draft, SceneObject? parent, string file)
    {
        if (draft.TemplateName is not null)
        {
            return BuildInstance(draft, parent, file);
        }
        SceneObject o = world.CreateObject(draft.Name ?? "Object", parent);
        ApplyObjectFields(o, draft);
        placed.Add((o, draft.Mark));
        AddComponents(o, draft, file);
        foreach (ObjectDraft child in draft.Children)
        {
            Build(child, o, file);
        }
        return o;
    }

    private SceneObject BuildInstance(ObjectDraft draft, SceneObject? parent, string file)
    {
        string name = draft.TemplateName!;
        ContentTemplate? template = Library.TryGetTemplate(name, draft.Mark, errors);
        if (template is null)
        {
            // A bare object stands in, so the rest of the tree can still be built and checked; the
            // draft's fields, overrides, components and children are not applied to it.
            return world.CreateObject(draft.Name ?? name, parent);
        }
        if (templateStack.Contains(name))
        {
            // A stack enumerates from the top, hence Reverse: if A holds B and B holds A, the
            // stack gives B, A and the message reads "A > B > A".
            errors.Add(new ContentError(draft.Mark, $"template '{Yaml.Clip(name)}' contains itself ({string.Join(" > ", templateStack.Reverse())} > {name})"));
            return world.CreateObject(draft.Name ?? name, parent);
        }
        templateStack.Push(name);
        SceneObject? outer = currentInstanceRoot;
        SceneObject root;
        try
        {
            root = BuildTemplateRoot(template, parent);
            // BuildTemplateRoot has already put the outer root back, so it is set again here:
            // references in this draft's overrides, added components and children also resolve
            // inside the instance.
            currentInstanceRoot = root;
            // Runs after the template's own fields were applied, so values set on the instance win
            // and those left unset keep what the template gave.
            ApplyObjectFields(root, draft);
            placed.Add((root, draft.Mark));
            // Overrides come before this draft's own components and children are added, so they
            // reach only what the template built.
            foreach (OverrideDraft ov in draft.Overrides)
            {
                ApplyOverride(root, ov, file);
            }
            AddComponents(root, draft, file);
            foreach (ObjectDraft child in draft.Children)
            {
                Build(child, root, file);
            }
        }
        finally
        {
            // Restored even when a child throws, so later siblings do not resolve against this
            // instance or get reported as a cycle.
            currentInstanceRoot = outer;
            templateStack.Pop();
        }
        return root;
    }

    /// <summary>
    /// Builds a template's own tree; its references resolve inside it first. A template whose root
    /// names another template is a variant of it: that template's tree with the root's overrides,
    /// components and children added.
    /// </summary>
    public SceneObject BuildTemplateRoot(ContentTemplate template, SceneObject? parent)
    {
        if (template.Draft.TemplateName is not null)
        {
            // The variant's root draft is handled as an instance of its base, with the variant's
            // file passed along for the values written there.
            return BuildInstance(template.Draft, parent, template.File);
        }
        SceneObject? outer = currentInstanceRoot;
        try
        {
            // The root is not added to the placement queue here; BuildInstance does that with the
            // mark of the place where the instance was authored.
            SceneObject root = world.CreateObject(template.Draft.Name ?? template.Name, parent);
            currentInstanceRoot = root;
            ApplyObjectFields(root, template.Draft);
            AddComponents(root, template.Draft, template.File);
            foreach (ObjectDraft child in template.Draft.Children)
            {
                Build(child, root, template.File);
            }
            return root;
        }
        finally
        {
            currentInstanceRoot = outer;
        }
    }

    private static void ApplyObjectFields(SceneObject o, ObjectDraft draft)
    {
        // A null draft value means "not authored" and leaves the object as it is, which lets the
        // same method serve both a fresh object and an instance laid over its template.
        if (draft.Name is not null)
        {
            o.Name = draft.Name;
        }
        if (draft.Tag is not null)
        {
            o.Tag = draft.Tag;
        }
        if (draft.Layer is int layer)
        {
            o.Layer = layer;
        }
        if (draft.Static is bool st)
        {
            o.IsStatic = st;
        }
        if (draft.Active is bool active)
        {
            o.SetActive(active);
        }
        if (draft.Position is Vector3 p)
        {
            o.LocalPosition = p;
        }
        if (draft.Rotation is Vector3 r)
        {
            o.LocalRotation = Angles.FromEuler(r);
        }
        if (draft.Scale is Vector3 s)
        {
            o.LocalScale = s;
        }
    }

    private void AddComponents(SceneObject o, ObjectDraft draft, string file)
    {
        var binder = new ValueBinder(this, file);
        foreach (ComponentDraft cs in draft.Components)
        {
            var c = (Component)Activator.CreateInstance(cs.Type)!;
            // Attached before its fields are bound, because binding passes the component's object
            // on as the carrier from which relative references start.
            o.AddComponent(c);
            if (cs.Enabled is bool enabled)
            {
                c.Enabled = enabled;
            }
            foreach (FieldDraft f in cs.Fields)
            {
                BindField(binder, c, f);
            }
            if (c is IContentCheck check)
            {
                // Queued once per component, at the place it was authored; overrides bound later
                // change its field marks but do not queue it again.
                componentChecks.Add((check, cs.Mark));
            }
        }
    }

    private void BindField(ValueBinder binder, Component c, FieldDraft f)
    {
        try
        {
            if (c is IContentCheck)
            {
                if (!fieldMarks.TryGetValue(c, out Dictionary<string, ContentMark>? marks))
                {
                    fieldMarks[c] = marks = [];
                }
                // Noted before binding, so a check can point at the field even if its value was
                // refused. An override binds the same field later and replaces the mark, so the
                // last place to set it wins.
                marks[f.Name] = f.Mark;
            }
            // The setter is passed as a callback because a reference can only be assigned in
            // Finish, once its target exists. Errors are caught per field, so the component's
            // other fields are still bound.
            binder.Bind(f.Value, f.Field.FieldType, $"{c.GetType().Name}.{f.Name}", c.Object, v => f.Field.SetValue(c, v), Types.RangeOf(f.Field));
        }
        catch (ContentException e)
        {
            errors.Add(e.ToError());
        }
        catch (Exception e) when (IsContentFault(e))
        {
            errors.Add(new ContentError(f.Mark, $"{c.GetType().Name}.{f.Name} cannot take this value: {e.GetType().Name}: {e.Message}"));
        }
    }

    private void ApplyOverride(SceneObject root, OverrideDraft ov, string file)
    {
        // An empty child path means the instance root itself; otherwise the path is followed from
        // that root.
        SceneObject? target = ov.ChildPath.Length == 0 ? root : root.Find(ov.ChildPath);
        if (target is null)
        {
            errors.Add(new ContentError(ov.Field.Mark, $"the template instance has no child '{Yaml.Clip(ov.ChildPath)}'"));
            return;
        }
        Component? c = target.GetComponent(ov.ComponentType);
        if (c is null)
        {
            errors.Add(new ContentError(ov.Field.Mark, $"'{target.Path}' has no {ov.ComponentType.Name}"));
            return;
        }
        BindField(new ValueBinder(this, file), c, ov.Field);
    }

    public void DeferReference(string path, Type type, ContentMark mark, SceneObject carrier, string what, Action<object?> assign) =>
        references.Add(new PendingReference(path, type, mark, carrier, currentInstanceRoot, what, assign));

    /// <summary>
    /// The check runs in Finish after references are assigned, and returns null when it has nothing
    /// to report.
    /// </summary>
    public void DeferCheck(Func<ContentError?> check) => checks.Add(check);

    /// <summary>Resolves every queued reference, then runs the queued and the components' checks.</summary>
    public void Finish()
    {
        // Assign must not queue another reference: changing the list while it is being enumerated
        // throws.
        foreach (PendingReference r in references)
        {
            SceneObject? target = Resolve(r);
            if (target is null)
            {
                errors.Add(new ContentError(r.Mark, $"{r.What}: no object '{Yaml.Clip(r.Path)}' found"));
                continue;
            }
            // A field typed as SceneObject takes the object itself; for another type, the
            // component of that type on the object is looked up.
            if (r.Type == typeof(SceneObject))
            {
                r.Assign(target);
                continue;
            }
            Component? c = target.GetComponent(r.Type);
            if (c is null)
            {
                errors.Add(new ContentError(r.Mark, $"{r.What}: '{target.Path}' has no {r.Type.Name}"));
                continue;
            }
            r.Assign(c);
        }
        references.Clear();
        foreach (Func<ContentError?> check in checks)
        {
            if (check() is { } e)
            {
                errors.Add(e);
            }
        }
        checks.Clear();
        foreach ((IContentCheck check, ContentMark mark) in componentChecks)
        {
            try
            {
                // Marks are null for a component with no authored fields, and the context then
                // falls back to the component's own mark.
                check.Check(new ContentCheckContext(errors, mark, fieldMarks.GetValueOrDefault((Component)check), templateAlone: !sceneWideFallback, Settings));
            }
            catch (ContentException e)
            {
                errors.Add(e.ToError());
            }
            catch (Exception e) when (IsContentFault(e))
            {
                errors.Add(new ContentError(mark, $"the check of {check.GetType().Name} failed: {e.GetType().Name}: {e.Message}"));
            }
        }
        componentChecks.Clear();
        fieldMarks.Clear();
        CheckWorldPlacements();
    }

    /// <summary>
    /// Each authored placement is in range on its own, but a parent's scale multiplies its
    /// children's positions and scales: the placement that physics and the bake get is checked too.
    /// </summary>
    private void CheckWorldPlacements()
    {
        foreach ((SceneObject o, ContentMark mark) in placed)
        {
            Vector3 p = o.Position;
            // With a parent at the origin scaled by 1000, a child at local x = 20 stands at 20000,
            // beyond the 10000 limit, though both numbers are in range alone. An object out of
            // place is reported once and its scale is not tested.
            if (!Within(p, ContentLimits.WorldExtent))
            {
                errors.Add(new ContentError(mark, $"'{o.Path}' stands at {Describe(p)} in the world (its parents' placement and scale carry it there); each axis must stay within {Yaml.Number(ContentLimits.WorldExtent)} of the origin"));
                continue;
            }
            Vector3 s = o.LossyScale;
            if (!Within(s, ContentLimits.MaxScale))
            {
                errors.Add(new ContentError(mark, $"'{o.Path}' has a world scale of {Describe(s)} (its own times its parents'); each axis must stay within {Yaml.Number(ContentLimits.MaxScale)}"));
            }
        }
        placed.Clear();
    }

    /// <summary>
    /// The limit itself is allowed; NaN or infinity on any axis fails.
    /// </summary>
    private static bool Within(Vector3 v, float limit) =>
        float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) && MathF.Abs(v.X) <= limit && MathF.Abs(v.Y) <= limit && MathF.Abs(v.Z) <= limit;

    private static string Describe(Vector3 v) => $"[{Yaml.Number(v.X)}, {Yaml.Number(v.Y)}, {Yaml.Number(v.Z)}]";

    private SceneObject? Resolve(PendingReference r)
    {
        // Searches from near to far: special forms first, then below the carrier, then the
        // instance root, then the world. The first hit wins, so a local name hides the same name
        // further out.
        string path = r.Path;
        if (path is "." or "self")
        {
            return r.Carrier;
        }
        if (path.StartsWith('/'))
        {
            // A leading slash skips the local searches and names a path from a world root, even
            // when scene-wide fallback is off.
            return FindFromRoots(path[1..]);
        }
        if (path == ".." || path.StartsWith("../", StringComparison.Ordinal))
        {
            return FromParent(r.Carrier, path);
        }
        SceneObject? hit = r.Carrier.Find(path);
        if (hit is null && r.InstanceRoot is not null)
        {
            hit = PathFrom(r.InstanceRoot, path);
        }
        // With fallback off, a plain name inside an instance stays unresolved rather than binding
        // to an object outside that instance.
        if (hit is null && (sceneWideFallback || r.InstanceRoot is null))
        {
            // An exact path from a root is preferred to a first name found deeper in some tree.
            hit = FindFromRoots(path) ?? FindAnywhere(path);
        }
        return hit;
    }

    /// <summary>
    /// A path that climbs first: each leading ".." is the parent of the object before it, so a child
    /// of a template reaches its root ("..") however the instance was renamed.
    /// </summary>
    private static SceneObject? FromParent(SceneObject carrier, string path)
    {
        SceneObject? at = carrier;
        string rest = path;
        while (at is not null && (rest == ".." || rest.StartsWith("../", StringComparison.Ordinal)))
        {
            at = at.Parent;
            // From an object C under B under A, "../../Door" moves to B with "../Door" left, then
            // to A with "Door" left, which A.Find looks up. A bare ".." leaves nothing and gives
            // the parent; climbing past a root gives null.
            rest = rest.Length > 2 ? rest[3..] : "";
        }
        return at is null || rest.Length == 0 ? at : at.Find(rest);
    }

    /// <summary>A path whose first name may be the root itself ("Hero/Body" from the Hero root) or a child of it.</summary>
    private static SceneObject? PathFrom(SceneObject root, string path)
    {
        // Splits off only the first name: "Hero/Body/Arm" becomes "Hero" and "Body/Arm". When the
        // first name is the root's own, the rest is searched below the root and a child of that
        // same name is not tried.
        string[] parts = path.Split('/', 2);
        if (parts[0] == root.Name)
        {
            return parts.Length == 1 ? root : root.Find(parts[1]);
        }
        return root.Find(path);
    }

    private SceneObject? FindFromRoots(string path)
    {
        string[] parts = path.Split('/', 2);
        foreach (SceneObject root in world.Roots)
        {
            // Roots may share a name: if the rest of the path is missing under one, the next is
            // tried. Roots already asked to be destroyed are passed over.
            if (root.Name == parts[0] && !root.IsDestroyRequested)
            {
                SceneObject? hit = parts.Length == 1 ? root : root.Find(parts[1]);
                if (hit is not null)
                {
                    return hit;
                }
            }
        }
        return null;
    }

    private SceneObject? FindAnywhere(string path)
    {
        string[] parts = path.Split('/', 2);
        foreach (SceneObject root in world.Roots)
        {
            if (root.IsDestroyRequested)
            {
                continue;
            }
            // Takes one match for the first name from each root's tree; if the rest of the path is
            // not below it, the search moves on to the next root.
            SceneObject? first = root.FindInSubtree(parts[0]);
            if (first is not null)
            {
                SceneObject? hit = parts.Length == 1 ? first : first.Find(parts[1]);
                if (hit is not null)
                {
                    return hit;
                }
            }
        }
        return null;
    }
}
