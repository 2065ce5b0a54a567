namespace Breadcrumb.Engine.Content;

/// <summary>A place in a content file: the file (relative to the content root), 1-based line and column.</summary>
public readonly record struct ContentMark(string File, int Line, int Column)
{
    public static readonly ContentMark None = new("", 0, 0);

    public override string ToString() => Line > 0 ? $"{File}:{Line}:{Column}" : File;
}

/// <summary>One problem found in content: where, and what was expected.</summary>
public sealed record ContentError(ContentMark Mark, string Message, bool IsWarning = false)
{
    public override string ToString() => $"{Mark}: {(IsWarning ? "warning: " : "")}{Message}";
}

/// <summary>Thrown by readers to stop a file at the first error that makes the rest meaningless.</summary>
public sealed class ContentException(ContentMark mark, string message) : Exception($"{mark}: {message}")
{
    public ContentMark Mark { get; } = mark;

    public string Detail { get; } = message;

    public ContentError ToError() => new(Mark, Detail);
}
