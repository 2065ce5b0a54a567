using System.Reflection;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Input;

namespace Breadcrumb.Desktop.Launch;

/// <summary>
/// How --autoplay finds the game's bot: a public class named <see cref="TypeName"/> in the game's
/// assembly that implements <see cref="IInputSource"/> and has a public constructor taking the
/// <see cref="World"/> it plays in. The bot then feeds the world's input every frame in place of
/// the keyboard, mouse and gamepad (or of a script), in the window and headless alike.
/// </summary>
internal static class AutoplayHook
{
    public const string TypeName = "Breadcrumb.Game.Autoplay.AutoplayInput";

    /// <summary>The bot's factory, or null when the game has no bot.</summary>
    public static Func<World, IInputSource>? FindFactory(Assembly gameAssembly)
    {
        Type? t = gameAssembly.GetType(TypeName, throwOnError: false);
        if (t is null || !typeof(IInputSource).IsAssignableFrom(t) || t.GetConstructor([typeof(World)]) is not { } ctor)
        {
            return null;
        }
        return world => (IInputSource)ctor.Invoke([world]);
    }

    public static string MissingMessage =>
        $"error: --autoplay needs the game's bot, a public class {TypeName} : IInputSource with a constructor (World); this build has none";
}
