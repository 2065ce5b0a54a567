/*
 * Paint turns a texture name into a new byte array, four bytes per pixel, row after row. Fill
 * drives the work: it asks a colour function for a pixel and has Put store the answer. Material
 * functions take pixel coordinates, while Sheet wraps a sprite function so that it gets a cell
 * index and coordinates centred on that cell. No state is kept between calls: variation comes from
 * hashing coordinates with fixed seeds or from the cell index, which makes the output repeatable.
 */
using System.Numerics;

namespace Breadcrumb.Desktop.Drawing;

/// <summary>
/// Paints the procedural textures into RGBA bytes. Material textures are light and nearly
/// neutral so that the material colour tints them; sprite sheets are 4×4 cells with alpha.
/// The same pictures come out on every run.
/// </summary>
internal static class TexturePainter
{
    /// <summary>
    /// The patterns repeat after 32 or 64 pixels and Smooth divides this by its cell size, so a new
    /// value should stay a multiple of 64 or the patterns break at the edges.
    /// </summary>
    public const int Size = 128;
    public const int SheetSize = 256;

    public static byte[] Paint(string name) => name switch
    {
        "checker" => Fill(Size, (x, y) => Grey(((x / 32) + (y / 32)) % 2 == 0 ? 1f : 0.78f)),
        "grid" => Fill(Size, (x, y) => Grey(x % 64 < 3 || y % 64 < 3 ? 0.62f : 1f)),
        "stripes" => Fill(Size, (x, y) => Grey((x + y) % 64 < 32 ? 1f : 0.72f)),
        "bricks" => Fill(Size, Brick),
        "planks" => Fill(Size, Plank),
        "grass" => Fill(Size, (x, y) => Grey(0.82f + (0.18f * Noise(x, y, 7)) - (0.12f * Noise(x / 3, y / 9, 11)))),
        "asphalt" => Fill(Size, (x, y) => Grey(0.7f + (0.3f * Noise(x, y, 3)))),
        "noise" => Fill(Size, (x, y) => Grey(0.6f + (0.4f * Smooth(x, y, 16, 5)))),
        "dots" => Fill(Size, (x, y) => Grey(Vector2.Distance(new(x % 32, y % 32), new(16, 16)) < 7 ? 0.6f : 1f)),
        "radial" => Fill(Size, (x, y) => Radial(x, y, Size)),
        "blood" => Sheet(Blood),
        "sparks" => Sheet(Spark),
        "icons" => Sheet(Icon),
        "smoke" => Sheet(Smoke),
        _ => throw new ArgumentException($"no procedural texture '{name}'", nameof(name)),
    };

    private static Vector4 Grey(float v) => new(v, v, v, 1f);

    private static byte[] Fill(int size, Func<int, int, Vector4> colour)
    {
        var bytes = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                Put(bytes, ((y * size) + x) * 4, colour(x, y));
            }
        }
        return bytes;
    }

    private static void Put(byte[] bytes, int i, Vector4 c)
    {
        // The cast drops the fraction, so 0.5 becomes 127. Clamping first matters because 1.1
        // would give 280, which does not fit a byte.
        bytes[i] = (byte)(Math.Clamp(c.X, 0f, 1f) * 255);
        bytes[i + 1] = (byte)(Math.Clamp(c.Y, 0f, 1f) * 255);
        bytes[i + 2] = (byte)(Math.Clamp(c.Z, 0f, 1f) * 255);
        bytes[i + 3] = (byte)(Math.Clamp(c.W, 0f, 1f) * 255);
    }

    /// <summary>Hash noise in [0, 1].</summary>
    private static float Noise(int x, int y, int seed)
    {
        // The products are meant to wrap: seed 3 alone already exceeds an int. In a checked
        // context this line would throw.
        uint h = (uint)((x * 374761393) + (y * 668265263) + (seed * 982451653));
        h = (h ^ (h >> 13)) * 1274126177u;
        // Only the low 16 bits are kept, and dividing by 65535 lets both 0 and 1 occur.
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    /// <summary>Value noise smoothed over cells of <paramref name="cell"/> pixels, tiling over the texture.</summary>
    private static float Smooth(int x, int y, int cell, int seed)
    {
        // The lattice has n points a side, 8 for a cell of 16. At x = 127 the left point is 7 and
        // the right one is 8 % 8 = 0, which is how the last cell blends into the first.
        int n = Size / cell;
        float fx = x / (float)cell;
        float fy = y / (float)cell;
        int x0 = (int)fx;
        int y0 = (int)fy;
        float tx = fx - x0;
        float ty = fy - y0;
        float a = Noise(x0 % n, y0 % n, seed);
        float b = Noise((x0 + 1) % n, y0 % n, seed);
        float c = Noise(x0 % n, (y0 + 1) % n, seed);
        float d = Noise((x0 + 1) % n, (y0 + 1) % n, seed);
        // Easing the weights flattens the slope at cell borders, where plain linear blending would
        // show creases; 0.25 becomes about 0.16.
        tx = tx * tx * (3 - (2 * tx));
        ty = ty * ty * (3 - (2 * ty));
        return float.Lerp(float.Lerp(a, b, tx), float.Lerp(c, d, tx), ty);
    }

    private static Vector4 Brick(int x, int y)
    {
        int row = y / 32;
        // Odd rows move by half of a 64-pixel brick. In row 1, x = 40 becomes 72, which is 8
        // pixels into brick 1 and so past the 3-pixel mortar.
        int shifted = x + ((row % 2) * 32);
        bool mortar = y % 32 < 3 || shifted % 64 < 3;
        // The first noise term is constant across a brick and sets its tone; the second changes
        // per pixel and roughens it.
        return mortar ? Grey(0.95f) : Grey(0.72f + (0.1f * Noise(shifted / 64, row, 9)) + (0.06f * Noise(x, y, 2)));
    }

    private static Vector4 Plank(int x, int y)
    {
        int board = x / 32;
        bool gap = x % 32 < 2;
        // The sine runs along the board with a period of about 18 pixels. The board number shifts
        // its phase so neighbours don't line up, and the smooth noise bends the lines.
        float grain = 0.06f * MathF.Sin((y * 0.35f) + (board * 2.1f) + (3f * Smooth(x, y, 16, 4)));
        return gap ? Grey(0.55f) : Grey(0.82f + grain + (0.08f * Noise(board, 0, 6)));
    }

    private static Vector4 Radial(int x, int y, int size)
    {
        // Distance is measured from the pixel's centre and is 1 at the middle of an edge. Corners
        // lie beyond 1 and clamp to transparent.
        float d = Vector2.Distance(new(x + 0.5f, y + 0.5f), new(size / 2f, size / 2f)) / (size / 2f);
        // Solid out to half the radius, then a smooth fall to nothing at the rim.
        float a = Math.Clamp((1f - d) / 0.5f, 0f, 1f);
        return new Vector4(1, 1, 1, a * a * (3 - (2 * a)));
    }

    private static byte[] Sheet(Func<int, float, float, Vector4> cell)
    {
        int cellSize = SheetSize / 4;
        return Fill(SheetSize, (x, y) =>
        {
            // Cells count left to right, then down: pixel (70, 130) is in column 1 of row 2, so
            // index 9.
            int index = ((y / cellSize) * 4) + (x / cellSize);
            // Pixel centres map to -0.984 through 0.984 across a cell, and v grows downward.
            float u = ((x % cellSize) + 0.5f) / cellSize * 2f - 1f;
            float v = ((y % cellSize) + 0.5f) / cellSize * 2f - 1f;
            return cell(index, u, v);
        });
    }

    /// <summary>A splat: a blob with a few droplets, different in every cell.</summary>
    private static Vector4 Blood(int index, float u, float v)
    {
        float angle = MathF.Atan2(v, u);
        float r = MathF.Sqrt((u * u) + (v * v));
        // The angle multipliers are whole numbers, so the outline closes where atan2 jumps from π
        // to -π. The radius stays between 0.27 and 0.63.
        float edge = 0.45f + (0.12f * MathF.Sin((angle * (5 + (index % 4))) + index)) + (0.06f * MathF.Sin((angle * 11) + (index * 2)));
        float a = r < edge ? 1f : 0f;
        for (int i = 0; i < 4; i++)
        {
            float da = (index * 1.7f) + (i * 1.9f);
            // Droplets shrink as they move out; the last reaches 0.92 + 0.045 = 0.965, just inside
            // the cell.
            float dr = 0.62f + (0.1f * i);
            var c = new Vector2(MathF.Cos(da) * dr, MathF.Sin(da) * dr);
            if (Vector2.Distance(new(u, v), c) < 0.09f - (0.015f * i))
            {
                a = 1f;
            }
        }
        float shade = 0.55f + (0.25f * (1f - r));
        return new Vector4(shade, 0.04f, 0.05f, a);
    }

    private static Vector4 Spark(int index, float u, float v)
    {
        float angle = MathF.Atan2(v, u);
        float r = MathF.Sqrt((u * u) + (v * v));
        int rays = 4 + (index % 5);
        // The absolute cosine peaks once per half turn of its argument, giving exactly `rays`
        // peaks around the circle, and the 12th power narrows them.
        float ray = MathF.Pow(MathF.Abs(MathF.Cos(angle * rays * 0.5f + index)), 12f);
        // The factor 1 - r brings glow and rays to zero at the rim, so nothing is cut off by the
        // cell's border.
        float a = Math.Clamp((1f - r) * ((0.35f / (r + 0.15f)) + ray), 0f, 1f);
        return new Vector4(1f, 0.9f - (0.3f * r), 0.45f - (0.3f * r), a);
    }

    private static Vector4 Smoke(int index, float u, float v)
    {
        float r = MathF.Sqrt((u * u) + (v * v));
        // The index both shifts the sample and seeds it, so cells get different puffs.
        float n = Smooth((int)((u + 1) * 32) + (index * 17), (int)((v + 1) * 32), 16, index);
        float a = Math.Clamp((1f - r) * (0.6f + (0.6f * n)), 0f, 1f);
        return new Vector4(0.85f, 0.85f, 0.85f, a * a);
    }

    /// <summary>HUD and pickup icons: 0 bullet, 1 heart, 2 ammunition box, 3 gun, 4 person, 5 skull, 6 star, 7 ring; then plain discs.</summary>
    private static Vector4 Icon(int index, float u, float v)
    {
        // Negative v is up, hence the person's head at v = -0.5. Scaling the arguments above 1
        // shrinks a shape.
        bool inside = index switch
        {
            0 => Shapes.Bullet(u * 1.25f, v * 1.1f),
            1 => Shapes.Heart(u * 1.15f, v * 1.15f),
            2 => MathF.Abs(u) < 0.75f && MathF.Abs(v + 0.1f) < 0.5f && !(MathF.Abs(v + 0.1f) < 0.08f && MathF.Abs(u) < 0.6f),
            3 => (MathF.Abs(v + 0.2f) < 0.16f && u > -0.8f && u < 0.8f) || (u > -0.8f && u < -0.45f && v > -0.2f && v < 0.55f),
            4 => (u * u) + ((v + 0.5f) * (v + 0.5f)) < 0.07f || (MathF.Abs(u) < 0.35f && v > -0.25f && v < 0.7f),
            5 => ((u * u) + ((v + 0.1f) * (v + 0.1f)) < 0.4f && !(((MathF.Abs(u) - 0.25f) * (MathF.Abs(u) - 0.25f)) + ((v + 0.1f) * (v + 0.1f)) < 0.02f)) || (MathF.Abs(u) < 0.3f && v > 0.3f && v < 0.6f),
            6 => Shapes.Star(u, v),
            7 => (u * u) + (v * v) is < 0.7f and > 0.4f,
            _ => (u * u) + (v * v) < 0.6f,
        };
        return inside ? new Vector4(1, 1, 1, 1) : Vector4.Zero;
    }
}
