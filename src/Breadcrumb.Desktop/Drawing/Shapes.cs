namespace Breadcrumb.Desktop.Drawing;

/// <summary>Inside tests of the icon shapes in a [−1, 1] square, y down (screen-like).</summary>
internal static class Shapes
{
    public static bool Heart(float u, float v)
    {
        // The classic implicit heart, flipped so that its point is at the bottom of the screen.
        float x = u;
        float y = -v + 0.2f;
        float a = (x * x) + (y * y) - 0.5f;
        return (a * a * a) - (x * x * y * y * y * 0.8f) < 0f;
    }

    public static bool Bullet(float u, float v)
    {
        if (MathF.Abs(u) > 0.32f)
        {
            return false;
        }
        if (v > -0.25f)
        {
            return v < 0.85f;
        }
        // A rounded point above the case.
        float dy = (v + 0.25f) / 0.6f;
        return (u * u / (0.32f * 0.32f)) + (dy * dy) < 1f;
    }

    public static bool Star(float u, float v)
    {
        float angle = MathF.Atan2(v, u);
        float r = MathF.Sqrt((u * u) + (v * v));
        float k = MathF.Cos(5f * (angle + (MathF.PI / 2f)));
        return r < 0.45f + (0.35f * k * k * MathF.Sign(k) * 0.5f) + 0.2f;
    }
}
