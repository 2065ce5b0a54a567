using System.Numerics;
using Breadcrumb.Engine.Rendering;

namespace Breadcrumb.Desktop.Drawing;

/// <summary>
/// Paints the flip-book sheets: frames of <see cref="FrameSize"/> pixels, the first frame at the
/// top left, then left to right and row by row down the sheet. Each picture is a function of the
/// frame's progress through the sheet (0 first, 1 last) and of the point inside the frame, and
/// keeps clear of the frame's border so that sampling one frame never picks up its neighbour.
/// </summary>
internal static class FlipBookPainter
{
    public const int FrameSize = 64;

    public static (byte[] Rgba, int Width, int Height) Paint(string name)
    {
        (int columns, int rows) = TextureNames.FlipBooks[name];
        Func<float, float, float, int, Vector4> frame = name switch
        {
            "spark" => Spark,
            "muzzle" => Muzzle,
            "puff" => Puff,
            "explosion" => Explosion,
            _ => throw new ArgumentException($"no flip-book sheet '{name}'", nameof(name)),
        };
        int width = columns * FrameSize;
        int height = rows * FrameSize;
        int frames = columns * rows;
        var bytes = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int index = ((y / FrameSize) * columns) + (x / FrameSize);
                float t = frames > 1 ? index / (float)(frames - 1) : 0f;
                float u = ((((x % FrameSize) + 0.5f) / FrameSize) * 2f) - 1f;
                // v grows upward inside a frame, like the sheet's texture coordinates.
                float v = 1f - ((((y % FrameSize) + 0.5f) / FrameSize) * 2f);
                Vector4 c = frame(t, u, v, index);
                // A clear border: bilinear filtering reads one texel past the frame's edge.
                if (MathF.Abs(u) > 0.94f || MathF.Abs(v) > 0.94f)
                {
                    c.W = 0f;
                }
                Put(bytes, ((y * width) + x) * 4, c);
            }
        }
        return (bytes, width, height);
    }

    private static void Put(byte[] bytes, int i, Vector4 c)
    {
        bytes[i] = (byte)(Math.Clamp(c.X, 0f, 1f) * 255);
        bytes[i + 1] = (byte)(Math.Clamp(c.Y, 0f, 1f) * 255);
        bytes[i + 2] = (byte)(Math.Clamp(c.Z, 0f, 1f) * 255);
        bytes[i + 3] = (byte)(Math.Clamp(c.W, 0f, 1f) * 255);
    }

    /// <summary>A hit spark: a white-hot core that shrinks while six rays shoot out and thin away.</summary>
    private static Vector4 Spark(float t, float u, float v, int index)
    {
        float r = MathF.Sqrt((u * u) + (v * v));
        float angle = MathF.Atan2(v, u);
        float core = Math.Clamp((0.42f * (1f - t) * (1f - t)) + 0.04f - r, 0f, 1f) * 9f;
        float reach = 0.3f + (0.6f * MathF.Sqrt(t));
        float along = Math.Clamp(1f - MathF.Abs(r - (reach * 0.75f)) / (reach * 0.45f), 0f, 1f);
        float rays = MathF.Pow(MathF.Abs(MathF.Cos(angle * 3f + 0.4f)), 40f - (25f * t));
        float glow = Math.Clamp(core + (rays * along * (1.2f - t)), 0f, 1f);
        Vector3 hot = Vector3.Lerp(new Vector3(1f, 1f, 0.85f), new Vector3(1f, 0.55f, 0.1f), Math.Clamp(r * 1.3f + (t * 0.5f), 0f, 1f));
        return new Vector4(hot, glow);
    }

    /// <summary>A muzzle flash: a five-pointed star that bursts open, then collapses to an ember.</summary>
    private static Vector4 Muzzle(float t, float u, float v, int index)
    {
        float r = MathF.Sqrt((u * u) + (v * v));
        float angle = MathF.Atan2(v, u);
        float size = t < 0.3f ? 0.35f + (2f * t) : 0.95f * (1f - ((t - 0.3f) / 0.7f)) + 0.1f;
        float star = size * (0.55f + (0.45f * MathF.Pow(MathF.Abs(MathF.Cos(angle * 2.5f + index)), 3f)));
        float a = Math.Clamp((star - r) * 6f, 0f, 1f) * (1.15f - (t * 0.6f));
        Vector3 hot = Vector3.Lerp(new Vector3(1f, 0.98f, 0.8f), new Vector3(1f, 0.45f, 0.05f), Math.Clamp(r / MathF.Max(star, 0.05f), 0f, 1f));
        return new Vector4(hot, a);
    }

    /// <summary>A puff of smoke: a few soft grey billows that swell, thin out and drift upward.</summary>
    private static Vector4 Puff(float t, float u, float v, int index)
    {
        float density = 0f;
        for (int i = 0; i < 5; i++)
        {
            float a = i * 1.2566f;
            var centre = new Vector2(MathF.Cos(a) * 0.22f * (0.5f + t), (MathF.Sin(a) * 0.18f * (0.5f + t)) + (0.25f * t));
            float radius = 0.22f + (0.32f * MathF.Sqrt(t));
            float d = Vector2.Distance(new Vector2(u, v), centre) / radius;
            density += Math.Clamp(1f - (d * d), 0f, 1f);
        }
        float grain = 0.45f + (1.1f * Fbm((u * 4f) + (t * 2f), (v * 4f) - (t * 3f), 21));
        float alpha = Math.Clamp(density * grain * 0.8f, 0f, 1f) * (1f - (t * t)) * 0.9f;
        float shade = 0.62f + (0.25f * Math.Clamp(v + 0.5f, 0f, 1f));
        return new Vector4(shade, shade, shade * 1.03f, alpha);
    }

    /// <summary>An explosion: a white flash that swells into a churning fireball, cools through orange and red, and leaves dark smoke that fades.</summary>
    private static Vector4 Explosion(float t, float u, float v, int index)
    {
        float r = MathF.Sqrt((u * u) + (v * v));
        // The ball grows fast at first; its smoke rises a little as it cools.
        float radius = 0.42f + (0.46f * MathF.Sqrt(Math.Min(t * 2f, 1f)));
        float turbulence = Fbm((u * 4f) + (t * 3f), (v * 4f) - (t * 5f), 7);
        float edge = radius * (0.78f + (0.32f * turbulence));
        float lifted = MathF.Sqrt((u * u) + ((v - (0.18f * t)) * (v - (0.18f * t))));
        float inside = Math.Clamp((edge - lifted) * 10f, 0f, 1f);
        // Heat falls with time and toward the rim; turbulence leaves hot pockets.
        float heat = Math.Clamp(1.25f - (1.55f * t) - (0.55f * r / MathF.Max(radius, 0.1f)) + (0.35f * (turbulence - 0.5f)), 0f, 1f);
        Vector3 colour = Ramp(heat);
        float fade = t < 0.65f ? 1f : Math.Clamp(1f - ((t - 0.65f) / 0.35f), 0f, 1f);
        float alpha = inside * fade * (heat > 0.08f ? 1f : 0.85f);
        return new Vector4(colour, alpha);
    }

    /// <summary>Fire colours from cold smoke (0) through red, orange and yellow to white heat (1).</summary>
    private static Vector3 Ramp(float heat)
    {
        ReadOnlySpan<Vector3> stops =
        [
            new(0.16f, 0.14f, 0.13f),
            new(0.45f, 0.1f, 0.04f),
            new(0.95f, 0.32f, 0.05f),
            new(1f, 0.72f, 0.15f),
            new(1f, 0.97f, 0.8f),
        ];
        float x = heat * (stops.Length - 1);
        int i = Math.Min((int)x, stops.Length - 2);
        return Vector3.Lerp(stops[i], stops[i + 1], x - i);
    }

    /// <summary>Smooth value noise in [0, 1], three octaves.</summary>
    private static float Fbm(float x, float y, int seed)
    {
        float sum = 0f;
        float weight = 0.5f;
        for (int octave = 0; octave < 3; octave++)
        {
            sum += weight * ValueNoise(x, y, seed + octave);
            x *= 2.03f;
            y *= 2.03f;
            weight *= 0.5f;
        }
        return sum / 0.875f;
    }

    private static float ValueNoise(float x, float y, int seed)
    {
        int x0 = (int)MathF.Floor(x);
        int y0 = (int)MathF.Floor(y);
        float tx = x - x0;
        float ty = y - y0;
        tx = tx * tx * (3 - (2 * tx));
        ty = ty * ty * (3 - (2 * ty));
        float a = Hash(x0, y0, seed);
        float b = Hash(x0 + 1, y0, seed);
        float c = Hash(x0, y0 + 1, seed);
        float d = Hash(x0 + 1, y0 + 1, seed);
        return float.Lerp(float.Lerp(a, b, tx), float.Lerp(c, d, tx), ty);
    }

    private static float Hash(int x, int y, int seed)
    {
        uint h = (uint)((x * 374761393) + (y * 668265263) + (seed * 982451653));
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }
}
