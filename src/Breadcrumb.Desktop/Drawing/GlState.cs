namespace Breadcrumb.Desktop.Drawing;

/// <summary>
/// The two OpenGL 1.0 calls raylib does not offer: the depth comparison, and a clear that takes
/// the stencil with the depth. A depth-only clear of a depth-and-stencil buffer has to keep every
/// stencil byte, which software GL does pixel by pixel; clearing both is a plain fill.
/// </summary>
internal static class GlState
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
    public static void DepthTiesReplace(bool replace) => OpenGl.DepthFunc(replace ? LessOrEqual : Less);

    /// <summary>Clears colour, depth and stencil at once (after raylib's clear colour is set).</summary>
    public static void ClearAll() => OpenGl.Clear(ColorBufferBit | DepthBufferBit | StencilBufferBit);
}
