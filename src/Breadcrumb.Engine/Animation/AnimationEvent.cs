using Breadcrumb.Engine.Content;

namespace Breadcrumb.Engine.Animation;

/// <summary>
/// At <see cref="Time"/> into a clip, call the operation <see cref="Operation"/> on every
/// component of the animator's object that has it, with <see cref="Argument"/> (a text, a sound
/// clip) or with nothing when <see cref="ArgumentType"/> is null.
/// </summary>
public sealed class AnimationEvent(float time, string operation, object? argument = null, Type? argumentType = null, ContentMark mark = default)
{
    public float Time { get; } = time;

    public string Operation { get; } = operation;

    public object? Argument { get; } = argument;

    /// <summary>The parameter type the operation takes; null for a parameterless operation.</summary>
    public Type? ArgumentType { get; } = argumentType ?? argument?.GetType();

    /// <summary>Where the event was authored, for load errors about its operation.</summary>
    public ContentMark Mark { get; } = mark;

    /// <summary>The operation as a reader would write it: "PlaySound(SoundClip)".</summary>
    public string Signature => ArgumentType is null ? Operation + "()" : $"{Operation}({ArgumentType.Name})";

    /// <summary>A text event, as a clip file writes <c>text:</c>.</summary>
    public static AnimationEvent WithText(float time, string operation, string text, ContentMark mark = default) =>
        new(time, operation, text, typeof(string), mark);
}
