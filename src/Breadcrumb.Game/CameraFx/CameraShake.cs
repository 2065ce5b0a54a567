using System.Numerics;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Game.CameraFx;

/// <summary>
/// Jitters an object's local position for <see cref="shakeDuration"/> and then holds it at its
/// rest position. While enabled it owns that local position: nothing else can move it locally.
/// </summary>
public sealed class CameraShake : Component
{
    /// <summary>The object that shakes; this component's own object when not authored.</summary>
    public SceneObject? camTransform;

    /// <summary>Shake time left; the shake runs while it is above 0.</summary>
    [Range(0, ContentLimits.MaxTime)]
    public float shakeDuration;

    /// <summary>Radius of the jitter in units.</summary>
    [Range(0, ContentLimits.MaxSize)]
    public float shakeAmount = 0.7f;

    /// <summary>How fast the shake time runs down, per second.</summary>
    [Range(0, 1000)]
    public float decreaseFactor = 1.0f;

    internal Vector3 originalPos;

    protected override void OnCreated() => camTransform ??= Object;

    protected override void OnEnabled()
    {
        if (camTransform.Exists())
        {
            originalPos = camTransform.LocalPosition;
        }
    }

    protected override void Update()
    {
        if (!camTransform.Exists())
        {
            return;
        }
        if (shakeDuration > 0f)
        {
            camTransform.LocalPosition = originalPos + (World.Random.InsideUnitSphere() * shakeAmount);
            shakeDuration -= Time.DeltaTime * decreaseFactor;
        }
        else
        {
            shakeDuration = 0f;
            camTransform.LocalPosition = originalPos;
        }
    }
}
