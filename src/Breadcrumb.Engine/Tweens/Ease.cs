namespace Breadcrumb.Engine.Tweens;

/// <summary>Easing curves. <see cref="Default"/> (out-quad) is used where none is named.</summary>
public enum Ease
{
    /// <summary>Out-quad: fast start, gentle stop.</summary>
    Default,
    Linear,
    OutQuad,
    OutCubic,
    OutBack,
    InQuad,
    InOutQuad,
}

public static class Easing
{
    /// <summary>The eased fraction for a time fraction t in [0, 1].</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.OutCubic:
                {
                    float u = 1f - t;
                    return 1f - (u * u * u);
                }
            case Ease.OutBack:
                {
                    const float s = 1.70158f;
                    float u = t - 1f;
                    return 1f + (u * u * (((s + 1f) * u) + s));
                }
            case Ease.InQuad:
                return t * t;
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 2f) / 2f);
            case Ease.Default:
            case Ease.OutQuad:
            default:
                return 1f - ((1f - t) * (1f - t));
        }
    }
}
