using System.Numerics;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Rendering;

/// <summary>A polyline through world-space points, drawn as a ribbon of the given width facing the camera.</summary>
public sealed class LineRenderer : Component
{
    [Range(-ContentLimits.WorldExtent, ContentLimits.WorldExtent)]
    public List<Vector3> points = [];

    [Range(0, ContentLimits.MaxSize)]
    public float width = 0.05f;

    public Color color = Color.White;

    /// <summary>How many points the line has; growing adds points at the last one (or the origin).</summary>
    public int positionCount
    {
        get => points.Count;
        set
        {
            int n = Math.Max(0, value);
            if (n < points.Count)
            {
                points.RemoveRange(n, points.Count - n);
            }
            while (points.Count < n)
            {
                points.Add(points.Count > 0 ? points[^1] : Vector3.Zero);
            }
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)points.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"the line has {points.Count} points");
        }
        points[index] = position;
    }

    internal override void AttachToWorld() => World.Rendering.lineRenderersList.Add(this);

    internal override void DetachFromWorld() => World.Rendering.lineRenderersList.Remove(this);
}
