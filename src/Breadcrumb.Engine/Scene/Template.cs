using Breadcrumb.Engine.Core;

namespace Breadcrumb.Engine.Scene;

/// <summary>
/// An object template: a recipe for a tree of objects and components. Creating one builds a
/// deep, independent copy; its components are created in order once the whole tree is built and
/// its fields bound, so each component's created handler sees its authored values.
/// </summary>
public abstract class Template
{
    protected Template(string name) => Name = name;

    public string Name { get; }

    /// <summary>Builds the tree under construction (no handlers run yet) and returns its root.</summary>
    protected internal abstract SceneObject Build(World world);

    public override string ToString() => Name;
}

/// <summary>A template whose tree is built by code (tests, engine-made effects).</summary>
public sealed class CodeTemplate(string name, Func<World, SceneObject> build) : Template(name)
{
    protected internal override SceneObject Build(World world) => build(world);
}
