/*
 * Keeps the icon file in the packaging folder equal to what WindowIcon.Paint produces, and
 * spot-checks a few pixels of the window-sized icon. A change to the painting therefore fails the
 * first test until the file is replaced by the fresh export.
 */
using Breadcrumb.Desktop.Tests.Smoke;
using Breadcrumb.Desktop.Window;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Breadcrumb.Desktop.Tests.Packaging;

public sealed class WindowIconTests
{
    private static string ShippedIcon => Path.Combine(TestPaths.RepoRoot, "packaging", "linux", "breadcrumb.png");

    [Fact]
    public void The_shipped_icon_is_the_picture_the_game_paints()
    {
        byte[] painted = WindowIcon.Paint(WindowIcon.FileSize);
        // A missing file, another size or a single differing byte all count as different; the
        // checks run in that order, so only an existing file is read.
        bool same = File.Exists(ShippedIcon)
            && PngImage.Read(ShippedIcon) is { Width: WindowIcon.FileSize, Height: WindowIcon.FileSize } shipped
            && shipped.Rgba.SequenceEqual(painted);
        if (!same)
        {
            string fresh = Path.Combine(Path.GetTempPath(), "breadcrumb-icon.png");
            Export(painted, WindowIcon.FileSize, fresh);
            Assert.Fail($"{ShippedIcon} differs from the painted icon; the painted one is at {fresh}: copy it over the shipped one");
        }
    }

    [Fact]
    public void The_icon_is_an_opaque_tile_with_clear_corners_and_its_red_balloon()
    {
        byte[] icon = WindowIcon.Paint(WindowIcon.WindowSize);
        (byte R, byte G, byte B, byte A) At(int x, int y)
        {
            // Pixels lie row by row, four bytes each in RGBA order, so (45, 20) starts at (20 *
            // WindowSize + 45) * 4.
            int i = ((y * WindowIcon.WindowSize) + x) * 4;
            return (icon[i], icon[i + 1], icon[i + 2], icon[i + 3]);
        }
        Assert.Equal(0, At(0, 0).A);
        Assert.Equal(255, At(32, 32).A);
        (byte r, byte g, byte b, _) = At(45, 20);
        Assert.True(r > 180 && g < 100 && b < 100, $"the balloon's pixel is ({r}, {g}, {b})");
        (r, g, b, _) = At(14, 52);
        Assert.True(r > 200 && g > 150 && b < 120, $"the nearest crumb's pixel is ({r}, {g}, {b})");
    }

    private static unsafe void Export(byte[] rgba, int size, string path)
    {
        // The image only points at the array, so the array must stay pinned until ExportImage has
        // returned.
        fixed (byte* data = rgba)
        {
            var image = new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Assert.True(ExportImage(image, path), $"could not write {path}");
        }
    }
}
