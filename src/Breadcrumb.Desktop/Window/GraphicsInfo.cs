using System.Runtime.InteropServices;
using Breadcrumb.Desktop.Drawing;

namespace Breadcrumb.Desktop.Window;

/// <summary>
/// What the OpenGL driver says of itself. Software renderers (Mesa's llvmpipe, softpipe, swrast,
/// Windows' GDI generic, Apple's software renderer) fill every pixel on the CPU, where 4× MSAA
/// costs more than twice the frame, so anti-aliasing is left off on them by default.
/// </summary>
internal static class GraphicsInfo
{
    private const uint GlRenderer = 0x1F01;
    private const uint GlVersion = 0x1F02;

    /// <summary>The GL_RENDERER string of the current context, or "" when the driver cannot be asked.</summary>
    public static string Renderer() => Text(GlRenderer);

    /// <summary>The GL_VERSION string of the current context (the driver's name and version follow the GL version), or "".</summary>
    public static string Version() => Text(GlVersion);

    private static string Text(uint name)
    {
        try
        {
            IntPtr text = OpenGl.GetString(name);
            return Marshal.PtrToStringUTF8(text) ?? "";
        }
        catch (DllNotFoundException)
        {
            return "";
        }
        catch (EntryPointNotFoundException)
        {
            return "";
        }
    }

    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("software", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase);
}
