using System.Numerics;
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

    /// <summary>Recorded after each physics step, for the blend between the last two.</summary>
    internal PlacementHistory History;

    /// <summary>Where to draw the object, <paramref name="stepFraction"/> (0..1) of a physics step after the last one.</summary>
    public void BlendedPlacement(float stepFraction, out Vector3 position, out Quaternion rotation) =>
        History.Blend(Object, stepFraction, out position, out rotation);

    public void Check(ContentCheckContext context)
    {
        if (sprite is Sprite s && !TextureNames.IsSprite(s))
        {
            context.Error(context.FieldMark(nameof(sprite)), TextureNames.DescribeSprite(s));
        }
    }

    internal override void AttachToWorld() => World.Rendering.spriteRenderersList.Add(this);

    internal override void DetachFromWorld() => World.Rendering.spriteRenderersList.Remove(this);
}
