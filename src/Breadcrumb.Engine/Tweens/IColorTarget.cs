using Breadcrumb.Engine.Mathematics;

namespace Breadcrumb.Engine.Tweens;

/// <summary>Something with a colour that a tween can animate: a material, a text label.</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}
