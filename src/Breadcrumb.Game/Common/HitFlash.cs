using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Rendering;

namespace Breadcrumb.Game.Common;

/// <summary>
/// A hurt body flashes: its colour jumps to the flash colour and fades back in a second. It fades
/// to the renderer's own authored colour: our bodies carry their colour in the material, so fading
/// to plain white would leave every body that was ever hit white.
/// </summary>
internal static class HitFlash
{
    internal const float FadeTime = 1f;

    internal static void Play(MeshRenderer renderer, Color flash)
    {
        renderer.Material.Color = flash;
        renderer.World.Tweens.ColorTo(renderer.Object, renderer.Material, renderer.color, FadeTime);
    }
}
