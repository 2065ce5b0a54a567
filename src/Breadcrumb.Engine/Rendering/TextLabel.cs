using System.Numerics;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Engine.Tweens;

namespace Breadcrumb.Engine.Rendering;

/// <summary>
/// A text in the scene, drawn flat on the screen at its object's projected position, centred; its
/// height is <see cref="size"/> × 0.5 world units at that distance. Serves both floating labels and
/// text meshes; its colour can be tweened.
/// </summary>
public sealed class TextLabel : Component, IColorTarget
{
    /// <summary>World units of text height per unit of <see cref="size"/>.</summary>
    public const float UnitHeight = 0.5f;

    public string text = "";

    public Color color = Color.White;

    [Range(0, 100)]
    public float size = 1f;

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

    internal override void AttachToWorld() => World.Rendering.textLabelsList.Add(this);

    internal override void DetachFromWorld() => World.Rendering.textLabelsList.Remove(this);
}
