/*
 * Checks that GraphicsInfo.IsSoftware tells software renderers from graphics cards by the driver's
 * renderer string alone.
 */
using Breadcrumb.Desktop.Window;

namespace Breadcrumb.Desktop.Tests.Rendering;

public sealed class GraphicsInfoTests
{
    /// <summary>
    /// "LLVM 15.0.6" stands in both the llvmpipe row and the radeonsi row, so that text cannot
    /// decide the answer; an empty string counts as no software renderer.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Apple Software Renderer", true)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("Apple M1", false)]
    [InlineData("", false)]
    public void Software_renderers_are_told_from_graphics_cards(string renderer, bool software) =>
        Assert.Equal(software, GraphicsInfo.IsSoftware(renderer));
}
