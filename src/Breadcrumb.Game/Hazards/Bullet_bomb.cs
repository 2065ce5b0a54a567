using System.Numerics;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Game.Zombies;

namespace Breadcrumb.Game.Hazards;

/// <summary>
/// A bomb's fragment. It hurts an enemy only if that enemy is the first thing its trigger volume
/// meets; any other first contact (a wall, the ground, the hero) spends it.
/// </summary>
public sealed class Bullet_bomb : Component
{
    /// <summary>Seconds from a hit to the fragment's removal.</summary>
    internal const float RemoveDelay = 2f;

    [Range(0, ContentLimits.MaxCount)]
    public int power = 1;

    /// <summary>The hit effect.</summary>
    public Template? fx;

    /// <summary>Has had its first contact: spent.</summary>
    internal bool touch;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag == "enemy" && !touch)
        {
            LifeScript? health = other.Object.GetComponent<LifeScript>();
            if (health is not null)
            {
                health.life -= power;
            }
            if (fx is not null)
            {
                Instantiate(fx, Object.Position, Quaternion.Identity);
            }
            Invoke(nameof(DestroyGameObject), RemoveDelay);
        }
        touch = true;
    }

    internal void DestroyGameObject() => Object.Destroy();
}
