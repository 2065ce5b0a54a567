using System.Numerics;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Game.Common;
using Breadcrumb.Game.Zombies;

namespace Breadcrumb.Game.Hero;

/// <summary>
/// A thrown bullet. Its first contact hurts an enemy (and only an enemy); from then on it lies in
/// the scene as a pickup that gives the hero one bullet back when he walks into it.
/// </summary>
public sealed class Bullet : Component
{
    /// <summary>Damage to an enemy, and the number the floating text shows when the bullet is taken back.</summary>
    [Range(0, ContentLimits.MaxCount)]
    public int power = 1;

    public Template? fx;

    public Template? textAdd;

    /// <summary>Has collided with something before: spent, no longer harmful, can be picked up.</summary>
    internal bool touch;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (Object.IsDestroyRequested)
        {
            // Already taken back in this step: a second contact must not give a second bullet.
            return;
        }
        SceneObject other = collision.Object;
        if (other.Name == "Golfcar" && !touch)
        {
            StunCart(other);
        }
        else
        {
            if (other.Tag == "enemy" && !touch)
            {
                Hurt(other);
            }
            if (other.Tag == "Player" && touch)
            {
                TakeBack(other);
            }
        }
        touch = true;
    }

    private void StunCart(SceneObject cart)
    {
        if (cart.Parent is null)
        {
            return;
        }
        foreach (Component c in cart.Parent.Components)
        {
            if (c is IBulletStunned stunned)
            {
                stunned.StunByBullet();
                return;
            }
        }
    }

    private void Hurt(SceneObject enemy)
    {
        // An enemy-tagged object without hit points takes no damage; the bullet is spent all the same.
        LifeScript? health = enemy.GetComponent<LifeScript>();
        if (health is not null)
        {
            health.life -= power;
        }
        if (fx is not null)
        {
            Instantiate(fx, Object.Position, Quaternion.Identity);
        }
    }

    private void TakeBack(SceneObject hero)
    {
        HeroController? controller = hero.GetComponent<HeroController>();
        if (controller is null)
        {
            return;
        }
        if (textAdd is not null)
        {
            SceneObject text = Instantiate(textAdd, Vector3.Zero, Quaternion.Identity);
            text.GetComponent<AddNumber>()?.SettNumber(Object, power);
        }
        controller.AddBullet(1);
        Object.Destroy();
    }
}
