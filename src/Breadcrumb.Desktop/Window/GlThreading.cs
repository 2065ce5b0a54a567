using System.Runtime.InteropServices;

namespace Breadcrumb.Desktop.Window;

/// <summary>
/// Mesa's OpenGL drivers can run the GL calls on a thread of their own (their "mesa_glthread"
/// switch): the game's thread then only queues them, and the driver's own work on them (vertex
/// shading and, on a software renderer, sorting triangles into screen tiles and filling them) runs
/// beside the game's next step, which is what <see cref="PendingFrame"/> leaves room for. Mesa reads
/// the switch from the process's environment when a window's GL opens, so it is set before the
/// window opens, only where the driver is Mesa's, and never over a value the player set. Mesa
/// announces every switch it finds in the environment on the terminal unless its debug output is
/// "silent"; a release build of Mesa prints nothing else that setting would hold back.
/// </summary>
internal static partial class GlThreading
{
    public const string Variable = "mesa_glthread";

    /// <summary>Whether a GL_VERSION string is Mesa's ("4.5 (Core Profile) Mesa 22.3.6").</summary>
    public static bool IsMesa(string version) => version.Contains("Mesa", StringComparison.Ordinal);

    /// <summary>Whether the player's environment already says whether Mesa threads its GL calls.</summary>
    public static bool Chosen => Environment.GetEnvironmentVariable(Variable) is not null;

    /// <summary>Whether the player's environment turned Mesa's GL thread on.</summary>
    public static bool ChosenOn => Environment.GetEnvironmentVariable(Variable) is string v && (v.Equals("true", StringComparison.OrdinalIgnoreCase) || v == "1" || v.Equals("yes", StringComparison.OrdinalIgnoreCase));

    /// <summary>Turns Mesa's GL thread on for windows opened from now on (Linux, where Mesa is the usual driver); false where it could not be set.</summary>
    public static bool TurnOn()
    {
        if (!OperatingSystem.IsLinux() || Chosen)
        {
            return false;
        }
        try
        {
            // The runtime's own environment is a copy the native getenv does not see.
            if (SetEnv(Variable, "true", 0) != 0)
            {
                return false;
            }
            _ = SetEnv("MESA_DEBUG", "silent", 0);
            return true;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
