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

    internal ContentCheckContext(List<ContentError> errors, ContentMark componentMark)
    {
        this.errors = errors;
        ComponentMark = componentMark;
    }

    /// <summary>Where the component itself was authored.</summary>
    public ContentMark ComponentMark { get; }

    public void Error(ContentMark mark, string message) => errors.Add(new ContentError(mark, message));

    public void Warning(ContentMark mark, string message) => errors.Add(new ContentError(mark, message, IsWarning: true));
}
