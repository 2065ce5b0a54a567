using System.Numerics;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Engine.Tweens;

namespace Breadcrumb.Engine.Rendering;

/// <summary>
/// A HUD text at <see cref="anchor"/> (0..1 of the screen, from the top left) plus
/// <see cref="offset"/> pixels (y down); <see cref="alignment"/> (0 left, 0.5 centre, 1 right)
/// says which point of the text sits there.
/// </summary>
public sealed class UIText : Component, IColorTarget
{
    public string text = "";

    [Range(-10, 10)]
    public Vector2 anchor;

    [Range(-100_000, 100_000)]
    public Vector2 offset;

    [Range(1, 1000)]
    public float fontSize = 24f;

    public Color color = Color.White;

    [Range(0, 1)]
    public float alignment;

    Color IColorTarget.Color
    {
        get => color;
        set => color = value;
    }

    internal override void AttachToWorld() => World.Rendering.uiTextsList.Add(this);

    internal override void DetachFromWorld() => World.Rendering.uiTextsList.Remove(this);
}
