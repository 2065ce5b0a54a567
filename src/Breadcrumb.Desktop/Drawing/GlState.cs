using System.Runtime.InteropServices;

namespace Breadcrumb.Desktop.Drawing;

/// <summary>
/// The two OpenGL 1.0 calls raylib does not offer: the depth comparison, and a clear that takes
/// the stencil with the depth. A depth-only clear of a depth-and-stencil buffer has to keep every
/// stencil byte, which software GL does pixel by pixel; clearing both is a plain fill.
/// </summary>
internal static partial class GlState
{
    private const uint Less = 0x0201;
    private const uint LessOrEqual = 0x0203;
    private const uint DepthBufferBit = 0x0100;
    private const uint StencilBufferBit = 0x0400;
    private const uint ColorBufferBit = 0x4000;

    /// <summary>
    /// Whether a pixel at the same depth as the one already drawn replaces it (raylib's default) or
    /// is kept out. Drawing opaque things in the reverse order with ties kept out gives the same
    /// picture, to the pixel, as drawing them in order with ties replacing.
    /// </summary>
    public static void DepthTiesReplace(bool replace) => DepthFunc(replace ? LessOrEqual : Less);

    /// <summary>Clears colour, depth and stencil at once (after raylib's clear colour is set).</summary>
    public static void ClearAll() => Clear(ColorBufferBit | DepthBufferBit | StencilBufferBit);

    private static void DepthFunc(uint func)
    {
        if (OperatingSystem.IsWindows())
        {
            DepthFuncWindows(func);
        }
        else if (OperatingSystem.IsMacOS())
        {
            DepthFuncMac(func);
        }
        else
        {
            DepthFuncLinux(func);
        }
    }

    private static void Clear(uint mask)
    {
        if (OperatingSystem.IsWindows())
        {
            ClearWindows(mask);
        }
        else if (OperatingSystem.IsMacOS())
        {
            ClearMac(mask);
        }
        else
        {
            ClearLinux(mask);
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glDepthFunc")]
    private static partial void DepthFuncLinux(uint func);

    [LibraryImport("opengl32.dll", EntryPoint = "glDepthFunc")]
    private static partial void DepthFuncWindows(uint func);

    [LibraryImport("/System/Library/Frameworks/OpenGL.framework/OpenGL", EntryPoint = "glDepthFunc")]
    private static partial void DepthFuncMac(uint func);

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void ClearLinux(uint mask);

    [LibraryImport("opengl32.dll", EntryPoint = "glClear")]
    private static partial void ClearWindows(uint mask);

    [LibraryImport("/System/Library/Frameworks/OpenGL.framework/OpenGL", EntryPoint = "glClear")]
    private static partial void ClearMac(uint mask);
}
