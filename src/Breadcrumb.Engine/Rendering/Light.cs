using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Rendering;

/// <summary>The scene's directional light, shining along its object's forward, and the ambient light.</summary>
public sealed class Light : Component
{
    public Color color = Color.White;

    [Range(0, 100)]
    public float intensity = 1f;

    public Color ambient = new(0.42f, 0.45f, 0.5f);

    internal override void AttachToWorld() => World.Rendering.lightsList.Add(this);

    internal override void DetachFromWorld() => World.Rendering.lightsList.Remove(this);
}
