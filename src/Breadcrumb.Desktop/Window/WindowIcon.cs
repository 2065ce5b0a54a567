using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Breadcrumb.Desktop.Window;

/// <summary>
/// The game's icon, painted here rather than loaded: a night-blue tile with a trail of golden
/// crumbs curving up to a red balloon, the mark of a person waiting to be rescued. The window
/// gets it at start; the Linux build ships the same picture as breadcrumb.png.
/// </summary>
internal static class WindowIcon
{
    public const int WindowSize = 64;
    public const int FileSize = 256;

    private static readonly Vector4 TileInner = Colour(0x2c, 0x44, 0x5e);
    private static readonly Vector4 TileOuter = Colour(0x14, 0x1f, 0x2c);
    private static readonly Vector4 Crumb = Colour(0xf2, 0xc1, 0x4e);
    private static readonly Vector4 CrumbShade = Colour(0xb8, 0x82, 0x2a);
    private static readonly Vector4 Balloon = Colour(0xe0, 0x3a, 0x3a);
    private static readonly Vector4 BalloonShine = Colour(0xff, 0xb0, 0xa8);
    private static readonly Vector4 String = Colour(0xe8, 0xe8, 0xe8);

    /// <summary>Crumbs on a 64-unit tile: centre and radius, from the far end of the trail to the near.</summary>
    private static readonly (Vector2 Centre, float Radius)[] Crumbs =
    [
        (new(14, 52), 4.6f),
        (new(24, 47), 4.0f),
        (new(31, 39), 3.5f),
        (new(35, 31), 3.0f),
    ];

    private static readonly Vector2 BalloonCentre = new(45, 18);
    private static readonly Vector2 BalloonRadii = new(9.5f, 11.5f);
    private static readonly Vector2 StringTop = new(44, 30);
    private static readonly Vector2 StringBottom = new(39, 38);

    /// <summary>The icon as straight RGBA bytes, <paramref name="size"/> pixels square.</summary>
    public static byte[] Paint(int size)
    {
        var rgba = new byte[size * size * 4];
        float scale = 64f / size;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Sample at the pixel's centre in tile units; coverage is measured in pixels so edges stay soft at any size.
                Vector2 p = new((x + 0.5f) * scale, (y + 0.5f) * scale);
                Vector4 c = PixelAt(p, scale);
                int i = ((y * size) + x) * 4;
                rgba[i] = ToByte(c.X);
                rgba[i + 1] = ToByte(c.Y);
                rgba[i + 2] = ToByte(c.Z);
                rgba[i + 3] = ToByte(c.W);
            }
        }
        return rgba;
    }

    /// <summary>Gives the open window its icon.</summary>
    public static unsafe void Apply()
    {
        byte[] rgba = Paint(WindowSize);
        fixed (byte* data = rgba)
        {
            var image = new Image { Data = data, Width = WindowSize, Height = WindowSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            SetWindowIcon(image);
        }
    }

    private static Vector4 PixelAt(Vector2 p, float pixel)
    {
        // The tile: a rounded square with a soft radial light in the middle.
        float tile = Coverage(RoundedSquare(p, 32f, 29.5f, 9f), pixel);
        if (tile <= 0f)
        {
            return Vector4.Zero;
        }
        float glow = Math.Clamp(Vector2.Distance(p, new(30, 34)) / 40f, 0f, 1f);
        Vector4 c = Vector4.Lerp(TileInner, TileOuter, glow);

        c = Over(c, String, Coverage(Segment(p, StringTop, StringBottom) - 0.7f, pixel));
        c = Over(c, Balloon, Coverage(Ellipse(p, BalloonCentre, BalloonRadii), pixel));
        c = Over(c, BalloonShine, Coverage(Ellipse(p, BalloonCentre + new Vector2(-3.5f, -4.5f), new(2.2f, 3.2f)), pixel));
        foreach ((Vector2 centre, float radius) in Crumbs)
        {
            c = Over(c, CrumbShade, Coverage(Vector2.Distance(p, centre + new Vector2(0.6f, 0.9f)) - radius, pixel));
            c = Over(c, Crumb, Coverage(Vector2.Distance(p, centre) - radius, pixel));
        }
        c.W = tile;
        return c;
    }

    /// <summary>How much of a pixel lies inside a shape, from its signed distance in tile units.</summary>
    private static float Coverage(float distance, float pixel) => Math.Clamp(0.5f - (distance / pixel), 0f, 1f);

    private static Vector4 Over(Vector4 under, Vector4 colour, float amount) => Vector4.Lerp(under, colour, amount);

    private static float RoundedSquare(Vector2 p, float centre, float half, float corner)
    {
        Vector2 q = Vector2.Abs(p - new Vector2(centre)) - new Vector2(half - corner);
        return Vector2.Max(q, Vector2.Zero).Length() + Math.Min(Math.Max(q.X, q.Y), 0f) - corner;
    }

    /// <summary>An ellipse's distance, close enough near its edge, which is all coverage needs.</summary>
    private static float Ellipse(Vector2 p, Vector2 centre, Vector2 radii)
    {
        Vector2 d = (p - centre) / radii;
        float k = d.Length();
        return (k - 1f) * Math.Min(radii.X, radii.Y);
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + (t * ab));
    }

    private static Vector4 Colour(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
