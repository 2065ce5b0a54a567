namespace Breadcrumb.Desktop.Drawing;

/// <summary>
/// The OpenGL 1.x state raylib does not offer: the depth comparison, the depth bias of flat things
/// lying on others, and a clear that takes the stencil with the depth. A depth-only clear of a depth-and-stencil buffer has to keep every
/// stencil byte, which software GL does pixel by pixel; clearing both is a plain fill.
/// </summary>
internal static class GlState
{
    private const uint Less = 0x0201;
    private const uint LessOrEqual = 0x0203;
    private const uint PolygonOffsetFill = 0x8037;
    private const float UnitsPerStep = 2f;
    private const uint DepthBufferBit = 0x0100;
    private const uint StencilBufferBit = 0x0400;
    private const uint ColorBufferBit = 0x4000;

    /// <summary>
    /// Whether a pixel at the same depth as the one already drawn replaces it (raylib's default) or
    /// is kept out. Drawing opaque things in the reverse order with ties kept out gives the same
    /// picture, to the pixel, as drawing them in order with ties replacing.
    /// </summary>
    public static void DepthTiesReplace(bool replace) => OpenGl.DepthFunc(replace ? LessOrEqual : Less);

    /// <summary>
    /// Draws what follows <paramref name="steps"/> steps nearer the camera in depth than it lies
    /// (0: where it lies). A step is a few of the smallest depth differences the buffer keeps apart:
    /// enough to win every pixel of a tie between two surfaces in one plane, whose depths differ
    /// only by rounding, and far too little to lift a surface over anything that truly lies above it
    /// (a vision cone a few centimetres over the road). The offset does not grow with the surface's
    /// slope on screen: that part would lift steeply seen ground by centimetres.
    /// </summary>
    public static void DepthBias(int steps)
    {
        if (steps == 0)
        {
            OpenGl.Disable(PolygonOffsetFill);
            return;
        }
        OpenGl.PolygonOffset(0f, -UnitsPerStep * steps);
        OpenGl.Enable(PolygonOffsetFill);
    }

    /// <summary>Clears colour, depth and stencil at once (after raylib's clear colour is set).</summary>
    public static void ClearAll() => OpenGl.Clear(ColorBufferBit | DepthBufferBit | StencilBufferBit);
}
