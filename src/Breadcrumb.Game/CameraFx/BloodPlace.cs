using System.Numerics;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Game.CameraFx;

/// <summary>
/// Makes a fresh blood decal spread: it turns to a random heading and grows from a small splash
/// to its full size over half a second.
/// </summary>
public sealed class BloodPlace : Component
{
    private static readonly Vector3 SplashScale = new(0.3f, 1f, 0.3f);
    private const float FullScale = 1.2f;
    private const float SpreadSeconds = 0.5f;

    protected override void Start()
    {
        Object.EulerAngles = new Vector3(0f, World.EffectsRandom.Range(0f, 360f), 0f);
        Object.LocalScale = SplashScale;
        World.Tweens.ScaleTo(Object, FullScale, SpreadSeconds);
    }
}
