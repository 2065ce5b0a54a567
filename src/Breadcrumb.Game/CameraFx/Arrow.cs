using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Game.CameraFx;

/// <summary>Spins a marker about its own vertical axis, a fixed 5 degrees every physics step.</summary>
public sealed class Arrow : Component
{
    private const float DegreesPerStep = 5f;

    protected override void FixedUpdate() => Object.Rotate(0f, DegreesPerStep, 0f);
}
