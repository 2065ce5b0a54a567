namespace Breadcrumb.Engine.Content;

/// <summary>
/// The values content may give an authored number field: for a vector, each of its components;
/// for a list or an array, each of its elements. A value outside stops the load at its line and
/// column with the range in the message. A number field without this attribute still has to be
/// finite and within <see cref="ContentLimits.MaxMagnitude"/> (an int field: any int).
/// <code>
/// [Range(0, ContentLimits.MaxSpeed)] public float speed = 3.5f;
/// [Range(1, ContentLimits.MaxCount)] public int burstCount = 20;
/// </code>
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class RangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;

    public double Max { get; } = max;
}
