using System.Numerics;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Tweens;

namespace Breadcrumb.Engine.Rendering;

/// <summary>
/// How a surface looks: a colour, a main texture (by procedural texture name; "" for none) with
/// its texture window, whether it is see-through (drawn after everything opaque) and whether it
/// glows (ignores light). Every renderer holds its own copy, so tinting one enemy never tints another.
/// </summary>
public sealed class Material : IColorTarget
{
    public Color Color { get; set; } = Color.White;

    /// <summary>The name of a procedural texture ("checker", "grid", "stripes"...); "" draws the plain colour.</summary>
    public string Texture { get; set; } = "";

    /// <summary>
    /// The texture window: a surface point with texture coordinate uv samples the texture at
    /// uv × <see cref="TextureScale"/> + <see cref="TextureOffset"/>. Coordinates grow rightward
    /// and upward, (0, 0) the texture's bottom-left corner, so on a sheet of frames the top row
    /// has the largest y offset.
    /// </summary>
    public Vector2 TextureOffset { get; set; }

    public Vector2 TextureScale { get; set; } = Vector2.One;

    public bool Transparent { get; set; }

    /// <summary>Drawn at full brightness, whatever the light: fire, flashes, glowing signs.</summary>
    public bool Unlit { get; set; }

    public Material Clone() => new()
    {
        Color = Color,
        Texture = Texture,
        TextureOffset = TextureOffset,
        TextureScale = TextureScale,
        Transparent = Transparent,
        Unlit = Unlit,
    };
}
