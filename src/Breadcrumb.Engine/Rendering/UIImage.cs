using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Core;
using System.Numerics;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Engine.Tweens;

namespace Breadcrumb.Engine.Rendering;

/// <summary>
/// A HUD image: its centre sits at <see cref="anchor"/> (0..1 of the screen, from the top left)
/// plus <see cref="offset"/> pixels (y down), <see cref="size"/> pixels across. It shows a sprite
/// when one is set, otherwise a shape: "rect", "circle", "frame", "bar" (filled by <see cref="fill"/>), or
/// one of the game's own glyphs that its project file names (<see cref="ProjectSettings.HudGlyphs"/>).
/// <see cref="Component.Enabled"/> shows and hides it.
/// </summary>
public sealed class UIImage : Component, IColorTarget, IContentCheck
{
    public static readonly IReadOnlyList<string> Shapes = ["rect", "circle", "frame", "bar"];

    [Range(-10, 10)]
    public Vector2 anchor;

    [Range(-100_000, 100_000)]
    public Vector2 offset;

    [Range(0, 100_000)]
    public Vector2 size = new(32, 32);

    public Color color = Color.White;

    public Sprite? sprite;

    public string shape = "rect";

    /// <summary>For bars: the filled part, 0..1, from the left.</summary>
    [Range(0, 1)]
    public float fill = 1f;

    Color IColorTarget.Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>
    /// The image's rectangle (left, top, width, height) on a screen of <paramref name="screen"/>
    /// pixels, its offset and size in pixels times <paramref name="scale"/> (a HUD scaled with the window).
    /// </summary>
    public Vector4 ScreenRect(Vector2 screen, float scale = 1f)
    {
        Vector2 centre = (anchor * screen) + (offset * scale);
        Vector2 sized = size * scale;
        return new Vector4(centre.X - (sized.X * 0.5f), centre.Y - (sized.Y * 0.5f), sized.X, sized.Y);
    }

    public void Check(ContentCheckContext context)
    {
        if (sprite is Sprite s && !TextureNames.IsSprite(s))
        {
            context.Error(context.FieldMark(nameof(sprite)), TextureNames.DescribeSprite(s));
        }
        if (!Shapes.Contains(shape) && !context.Settings.HudGlyphs.Contains(shape))
        {
            context.Error(context.FieldMark(nameof(shape)), $"shape '{shape}' is not one of {string.Join(", ", Shapes.Concat(context.Settings.HudGlyphs.Order(StringComparer.Ordinal)))}");
        }
    }

    internal override void AttachToWorld() => World.Rendering.uiImagesList.Add(this);

    internal override void DetachFromWorld() => World.Rendering.uiImagesList.Remove(this);
}
