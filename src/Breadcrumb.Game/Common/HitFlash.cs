using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Rendering;

namespace Breadcrumb.Game.Common;

/// <summary>A hurt body flashes: its colour jumps to the flash colour and fades back to white in a second.</summary>
internal static class HitFlash
{
    internal const float FadeTime = 1f;

    internal static void Play(MeshRenderer renderer, Color flash)
    {
        renderer.Material.Color = flash;
        renderer.World.Tweens.ColorTo(renderer.Object, renderer.Material, Color.White, FadeTime);
    }
}
