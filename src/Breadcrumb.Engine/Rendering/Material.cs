using System.Numerics;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Tweens;

namespace Breadcrumb.Engine.Rendering;

/// <summary>
/// How a surface looks: a colour, a main texture (by procedural texture name; "" for none) with
/// its offset and scale, and whether it is see-through (drawn after everything opaque). Every
/// renderer holds its own copy, so tinting one enemy never tints another.
/// </summary>
public sealed class Material : IColorTarget
{
    public Color Color { get; set; } = Color.White;

    /// <summary>The name of a procedural texture ("checker", "grid", "stripes"...); "" draws the plain colour.</summary>
    public string Texture { get; set; } = "";

    public Vector2 TextureOffset { get; set; }

    public Vector2 TextureScale { get; set; } = Vector2.One;

    public bool Transparent { get; set; }

    public Material Clone() => new()
    {
        Color = Color,
        Texture = Texture,
        TextureOffset = TextureOffset,
        TextureScale = TextureScale,
        Transparent = Transparent,
    };
}
