using Breadcrumb.Engine.Core;

namespace Breadcrumb.Engine.Content;

/// <summary>
/// A component that checks its authored values once its scene or template tree is built, before
/// any handler runs (for example an animator whose clip events must name operations that its
/// object really has). Problems go to <see cref="ContentCheckContext.Error"/> with the place they were authored.
/// </summary>
public interface IContentCheck
{
    void Check(ContentCheckContext context);
}

/// <summary>What a component's check may report to.</summary>
public sealed class ContentCheckContext
{
    private readonly List<ContentError> errors;
    private readonly IReadOnlyDictionary<string, ContentMark>? fieldMarks;

    internal ContentCheckContext(List<ContentError> errors, ContentMark componentMark, IReadOnlyDictionary<string, ContentMark>? fieldMarks = null,
        bool templateAlone = false, ProjectSettings? settings = null)
    {
        Settings = settings ?? new ProjectSettings();
        this.errors = errors;
        ComponentMark = componentMark;
        this.fieldMarks = fieldMarks;
        TemplateAlone = templateAlone;
    }

    /// <summary>
    /// The tree is a template built on its own (validated alone, or created by code), not placed
    /// in a scene: fields that a scene sets on its instances (routes, places) may still be empty.
    /// </summary>
    public bool TemplateAlone { get; }

    /// <summary>The project's settings (its tags, layers and HUD glyphs) that the content is checked against.</summary>
    public ProjectSettings Settings { get; }

    /// <summary>Where the component itself was authored.</summary>
    public ContentMark ComponentMark { get; }

    /// <summary>Where <paramref name="field"/>'s value was authored (last set wins); the component's place when it was not.</summary>
    public ContentMark FieldMark(string field) =>
        fieldMarks is not null && fieldMarks.TryGetValue(field, out ContentMark mark) ? mark : ComponentMark;

    public void Error(ContentMark mark, string message) => errors.Add(new ContentError(mark, message));

    public void Warning(ContentMark mark, string message) => errors.Add(new ContentError(mark, message, IsWarning: true));
}
