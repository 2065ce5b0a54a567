using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Game.Hero;

/// <summary>A turning gun lying in the zone: walking into it arms the hero with the gun.</summary>
public sealed class GunMarker : Component
{
    /// <summary>The turning model: the marker's first child.</summary>
    internal SceneObject? gun;

    protected override void Start() => gun = Object.ChildCount > 0 ? Object.GetChild(0) : null;

    // One degree per frame: the turn follows the frame rate.
    protected override void Update() => gun?.Rotate(0f, 1f, 0f);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != "Player" || Object.IsDestroyRequested)
        {
            return;
        }
        HeroController? hero = other.Object.GetComponent<HeroController>();
        if (hero is not null)
        {
            hero.gunEnable = true;
        }
        Object.Destroy();
    }
}
