using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Engine.Tweens;

namespace Breadcrumb.Engine.Rendering;

/// <summary>
/// A flat sprite (a sheet cell) drawn as a unit quad in its object's x/y plane, facing −z, scaled
/// by the object. No sprite: nothing is drawn.
/// </summary>
public sealed class SpriteRenderer : Component, IColorTarget, IContentCheck
{
    public Sprite? sprite;

    public Color color = Color.White;

    Color IColorTarget.Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Kept by the window to blend placements between physics steps.</summary>
    internal PlacementHistory History;

    public void Check(ContentCheckContext context)
    {
        if (sprite is Sprite s && !TextureNames.IsSprite(s))
        {
            context.Error(context.FieldMark(nameof(sprite)), TextureNames.DescribeSprite(s));
        }
    }

    internal override void AttachToWorld() => World.Rendering.SpriteRenderers.Add(this);

    internal override void DetachFromWorld() => World.Rendering.SpriteRenderers.Remove(this);
}
