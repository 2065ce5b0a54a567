using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Core;

/// <summary>
/// What the world does when game code that it runs throws: a component's handler, a delayed call,
/// a waiting routine, a tween's completion, a clip event or an animator's playback. Every place
/// that runs such code catches with <see cref="IsUnreported"/> and hands the exception here, so
/// each error is told once, naming the component and the operation, and then:
/// in strict worlds (tests, headless checks) it stops the run as a <see cref="HandlerException"/>;
/// otherwise (the window) it is recorded, up to <see cref="MaxRecorded"/>, and the game goes on.
/// </summary>
internal sealed class HandlerErrorPolicy(bool strict)
{
    /// <summary>More errors than this are not kept: a handler that throws every frame must not fill memory.</summary>
    public const int MaxRecorded = 1000;

    private readonly List<string> recorded = [];

    public IReadOnlyList<string> Recorded => recorded;

    /// <summary>
    /// The filter of every catch around game code: false for an error already reported further in
    /// (a strict world's <see cref="HandlerException"/>), which goes on out untouched.
    /// </summary>
    public static bool IsUnreported(Exception e) => e is not HandlerException;

    /// <summary>Runs <paramref name="handler"/> on <paramref name="c"/>, reporting what it throws as <paramref name="operation"/>.</summary>
    public void Run(Component c, string operation, Action<Component> handler)
    {
        try
        {
            handler(c);
        }
        catch (Exception e) when (IsUnreported(e))
        {
            Report(c, operation, e);
        }
    }

    /// <summary>Reports that <paramref name="operation"/> of <paramref name="c"/> threw <paramref name="e"/>.</summary>
    public void Report(Component c, string operation, Exception e) =>
        Report($"{c.GetType().Name}.{operation} on '{c.Object.Path}'", e);

    /// <summary>Reports that a callback written in <paramref name="callback"/>'s component threw while it ran for <paramref name="target"/>.</summary>
    public void Report(Delegate callback, string operation, SceneObject target, Exception e) =>
        Report($"{WrittenIn(callback)}.{operation} on '{target.Path}'", e);

    private void Report(string where, Exception e)
    {
        if (strict)
        {
            throw new HandlerException($"{where} failed: {e.Message}", e);
        }
        if (recorded.Count < MaxRecorded)
        {
            recorded.Add($"{where}: {e}");
        }
    }

    /// <summary>The type whose code a delegate runs: for a lambda, the class it was written in, not the compiler's closure.</summary>
    private static string WrittenIn(Delegate callback)
    {
        Type? t = callback.Method.DeclaringType;
        while (t is { IsNested: true } && t.Name.StartsWith('<'))
        {
            t = t.DeclaringType;
        }
        return t?.Name ?? "callback";
    }
}

/// <summary>Game code run by the world threw while the world ran in strict mode; the inner exception is what it threw.</summary>
public sealed class HandlerException(string message, Exception inner) : Exception(message, inner);
