using System.Numerics;
using YamlDotNet.RepresentationModel;

namespace Breadcrumb.Engine.Content;

/// <summary>One object as authored in a scene or template file, checked for shape but not yet built.</summary>
internal sealed class ObjectDraft
{
    public required ContentMark Mark { get; init; }

    public string? Name { get; set; }

    public string? Tag { get; set; }

    public int? Layer { get; set; }

    public bool? Static { get; set; }

    public bool? Active { get; set; }

    public Vector3? Position { get; set; }

    public Vector3? Rotation { get; set; }

    public Vector3? Scale { get; set; }

    public List<ComponentDraft> Components { get; } = [];

    public List<ObjectDraft> Children { get; } = [];

    /// <summary>The template this object is an instance of, or null for a plain object.</summary>
    public string? TemplateName { get; set; }

    public List<OverrideDraft> Overrides { get; } = [];
}

/// <summary>One component as authored: its type and its field nodes (converted when built).</summary>
internal sealed class ComponentDraft
{
    public required Type Type { get; init; }

    public required ContentMark Mark { get; init; }

    public bool? Enabled { get; set; }

    public List<FieldDraft> Fields { get; } = [];
}

internal sealed record FieldDraft(string Name, System.Reflection.FieldInfo Field, YamlNode Value, ContentMark Mark);

/// <summary>A field value set on a component of a template instance: "Child/Path:Component.field".</summary>
internal sealed record OverrideDraft(string ChildPath, Type ComponentType, FieldDraft Field);
