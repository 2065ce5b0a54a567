using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Game.CameraFx;

/// <summary>
/// Removes its object <see cref="delay"/> seconds after it starts. With <see cref="smoothDestroy"/>
/// the object's collider goes first and the object half a second later, so that what lies on it
/// (a spent bullet, a body part) falls through instead of vanishing in mid-air.
/// </summary>
public sealed class Destroy_delay : Component
{
    /// <summary>Seconds from start to the removal (with <see cref="smoothDestroy"/>: to switching the collider off).</summary>
    [Range(0, ContentLimits.MaxTime)]
    public float delay;

    /// <summary>Switch the collider off first and remove the object 0.5 s later.</summary>
    public bool smoothDestroy;

    private const float ColliderHeadStart = 0.5f;

    protected override void Start() => Invoke(smoothDestroy ? nameof(RemoveCollider) : nameof(DestroyGameObject), delay);

    private void RemoveCollider()
    {
        if (GetComponent<Collider>() is Collider collider)
        {
            collider.Enabled = false;
        }
        Invoke(nameof(DestroyGameObject), ColliderHeadStart);
    }

    private void DestroyGameObject() => Object.Destroy();
}
