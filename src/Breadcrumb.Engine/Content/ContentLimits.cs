namespace Breadcrumb.Engine.Content;

/// <summary>
/// The bounds that authored numbers are held to, so that whatever a file says, physics, the
/// walkable-area bake and the drawing get numbers they handle. Use them in
/// <see cref="RangeAttribute"/>s: <c>[Range(0, ContentLimits.MaxSpeed)]</c>.
/// </summary>
public static class ContentLimits
{
    /// <summary>How far from the origin, on each axis, a placed object may stand (world units).</summary>
    public const float WorldExtent = 10_000f;

    /// <summary>The largest scale on each axis, alone or multiplied down a tree of objects.</summary>
    public const float MaxScale = 1_000f;

    /// <summary>The largest Euler angle (degrees): ten turns either way.</summary>
    public const float MaxAngle = 3_600f;

    /// <summary>The largest size of a shape, an area, a radius or a distance (world units).</summary>
    public const float MaxSize = 1_000f;

    /// <summary>The largest speed (units or degrees per second) and acceleration.</summary>
    public const float MaxSpeed = 1_000f;

    /// <summary>The longest authored time (seconds): an hour.</summary>
    public const float MaxTime = 3_600f;

    /// <summary>The largest count of things made or held (particles, bullets, rays, lives).</summary>
    public const int MaxCount = 100_000;

    /// <summary>Any authored number without a range of its own stays within this magnitude.</summary>
    public const double MaxMagnitude = 1e6;
}
