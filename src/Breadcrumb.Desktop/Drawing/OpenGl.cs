using System.Reflection;
using System.Runtime.InteropServices;

namespace Breadcrumb.Desktop.Drawing;

/// <summary>
/// The few OpenGL 1.x entry points raylib does not offer, bound straight to the system's GL
/// library. That library has another name on each platform, so the calls name it once, by a name of
/// our own, and a resolver maps that name to the platform's file: each call is declared once.
/// </summary>
internal static partial class OpenGl
{
    private const string Library = "breadcrumb-opengl";

    static OpenGl() => NativeLibrary.SetDllImportResolver(typeof(OpenGl).Assembly, Resolve);

    [LibraryImport(Library, EntryPoint = "glGetString")]
    public static partial IntPtr GetString(uint name);

    [LibraryImport(Library, EntryPoint = "glDepthFunc")]
    public static partial void DepthFunc(uint func);

    [LibraryImport(Library, EntryPoint = "glPolygonOffset")]
    public static partial void PolygonOffset(float factor, float units);

    [LibraryImport(Library, EntryPoint = "glEnable")]
    public static partial void Enable(uint capability);

    [LibraryImport(Library, EntryPoint = "glDisable")]
    public static partial void Disable(uint capability);

    [LibraryImport(Library, EntryPoint = "glClear")]
    public static partial void Clear(uint mask);

    [LibraryImport(Library, EntryPoint = "glFlush")]
    public static partial void Flush();

    // Any other native name of this assembly is left to the runtime's usual search.
    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? searchPath)
    {
        if (name != Library)
        {
            return IntPtr.Zero;
        }
        string file = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        return NativeLibrary.TryLoad(file, out IntPtr handle) ? handle : IntPtr.Zero;
    }
}
