/*
 * Checks what a bullet does on contact: it hurts an enemy, stuns the cart, or returns to the
 * hero's stock. The tests drop bullets under gravity inside a Range, which holds the hero, the
 * ground and the templates for effect and text. The touch flag ties them together: the first
 * contact of any kind sets it, and from then on the bullet does no harm but can be picked up.
 * Tests of a second contact therefore lift the same bullet and let it fall again.
 */
using System.Numerics;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Rendering;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Game.Common;
using Breadcrumb.Game.Hero;
using Breadcrumb.Game.Zombies;

namespace Breadcrumb.Game.Tests.Hero;

public class BulletTests
{
    /// <summary>Stands in for the patrol cart's behaviour on the parent of its "Golfcar" body.</summary>
    private sealed class Cart : Component, IBulletStunned
    {
        public int Stuns;

        public void StunByBullet() => Stuns++;
    }

    /// <summary>A hero standing still on the ground, and bullets dropped from above onto things.</summary>
    private sealed class Range
    {
        public readonly HeroRig Rig = new(stock: 5, gravity: true);
        public readonly Template Fx = new CodeTemplate("Fx", w => w.CreateObject("hit_fx"));
        public readonly Template Text;

        public Range()
        {
            Text = new CodeTemplate("PlusOne", w =>
            {
                var t = w.CreateObject("plus");
                var label = t.AddComponent<TextLabel>();
                t.AddTo<AddNumber>(a => a.tmp = label);
                return t;
            });
            var ground = Rig.World.CreateObject("Ground");
            // The ground box is one unit thick and centred at -0.5, so its top lies at y = 0. The
            // hero is parked at a far corner, out of the way of bullets dropped near the origin.
            ground.IsStatic = true;
            ground.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddTo<BoxCollider>(b => b.size = new Vector3(40f, 1f, 40f));
            Rig.Player.Position = new Vector3(-10f, 0.5f, -10f);
            Rig.Steps(1);
        }

        /// <summary>
        /// The box is two units tall, so placed at y = 1 it stands on the ground with its top at 2,
        /// and a bullet dropped from 3 falls onto it.
        /// </summary>
        public SceneObject Box(Vector3 at, string tag = "enemy", string name = "Zombie", SceneObject? parent = null)
        {
            var o = Rig.World.CreateObject(name, parent);
            o.Tag = tag;
            o.Position = at;
            o.AddTo<BoxCollider>(b => b.size = new Vector3(1f, 2f, 1f));
            return o;
        }

        /// <summary>
        /// Power, effect and text are set after the bullet is instantiated but before the next
        /// step, so they are in place by the first contact.
        /// </summary>
        public Bullet Drop(Vector3 at, int power = 1)
        {
            SceneObject b = Rig.World.Instantiate(HeroRig.BulletTemplate(gravity: true), at, Quaternion.Identity);
            Bullet bullet = b.GetComponent<Bullet>()!;
            bullet.power = power;
            bullet.fx = Fx;
            bullet.textAdd = Text;
            return bullet;
        }

        public int Effects => Rig.World.Roots.Count(r => r.Name == "hit_fx");

        public void Settle(int steps = 60) => Rig.Steps(steps);
    }

    [Fact]
    public void The_first_contact_hurts_an_enemy_and_later_ones_do_not()
    {
        var r = new Range();
        var zombie = r.Box(new Vector3(0f, 1f, 0f));
        var life = zombie.AddTo<LifeScript>(l => l.life = 5);

        var bullet = r.Drop(new Vector3(0f, 3f, 0f), power: 2);
        r.Settle();

        Assert.Equal(3, life.life);
        Assert.Equal(1, r.Effects);
        Assert.True(bullet.touch);

        bullet.Object.Position = new Vector3(0f, 3f, 0f); // falls onto it again
        r.Settle();
        Assert.Equal(3, life.life);
        Assert.Equal(1, r.Effects);
    }

    [Fact]
    public void A_bullet_that_landed_on_the_ground_first_hurts_nobody()
    {
        var r = new Range();
        var bullet = r.Drop(new Vector3(5f, 1f, 5f));
        r.Settle();
        Assert.True(bullet.touch);
        // The enemy is added only once the bullet is spent, so the ground is certain to have been
        // its first contact.
        var zombie = r.Box(new Vector3(0f, 1f, 0f));
        var life = zombie.AddTo<LifeScript>(l => l.life = 5);

        bullet.Object.Position = new Vector3(0f, 3f, 0f);
        r.Settle();

        Assert.Equal(5, life.life);
        Assert.Equal(0, r.Effects);
    }

    [Fact]
    public void An_enemy_without_hit_points_takes_no_damage_and_the_bullet_is_spent_all_the_same()
    {
        var r = new Range();
        // No LifeScript is added here. The effect still appears, so it depends on hitting an enemy
        // and not on damage done.
        r.Box(new Vector3(0f, 1f, 0f));

        var bullet = r.Drop(new Vector3(0f, 3f, 0f));
        r.Settle();

        Assert.True(bullet.touch);
        Assert.Equal(1, r.Effects);
    }

    [Fact]
    public void The_cart_is_stunned_not_hurt_even_when_tagged_enemy()
    {
        var r = new Range();
        var rig = r.Rig.World.CreateObject("Patrol");
        var cart = rig.AddComponent<Cart>();
        var body = r.Box(new Vector3(0f, 1f, 0f), name: "Golfcar", parent: rig);
        // The body carries hit points and the default enemy tag, so ordinary damage would be
        // possible and would show. The stun goes to the Cart on the parent object.
        var life = body.AddTo<LifeScript>(l => l.life = 5);

        r.Drop(new Vector3(0f, 3f, 0f));
        r.Settle();

        Assert.Equal(1, cart.Stuns);
        Assert.Equal(5, life.life);
        Assert.Equal(0, r.Effects);
    }

    [Fact]
    public void A_fresh_bullet_on_the_hero_is_only_spent_and_the_next_touch_takes_it_back()
    {
        var r = new Range();
        var hero = r.Rig;
        hero.Player.Position = new Vector3(0f, 0.5f, 0f);
        hero.Steps(2);
        // The stock is read after the hero has settled, so later differences come from the bullet
        // alone.
        int stock = hero.Ammo.bullets_count;

        var bullet = r.Drop(new Vector3(0f, 2f, 0f), power: 2);
        r.Settle(30);
        Assert.True(bullet.touch);
        Assert.True(bullet.Object.Exists(), "not taken back on its first contact");
        Assert.Equal(stock, hero.Ammo.bullets_count);

        bullet.Object.Position = new Vector3(0f, 2f, 0f);
        r.Settle(30);

        Assert.False(bullet.Object.Exists());
        Assert.Equal(stock + 1, hero.Ammo.bullets_count); // one bullet back, whatever its power
        Assert.Equal(1, hero.World.Heard(hero.PickupSound.Name));
        var plus = Assert.Single(hero.World.Roots, o => o.Name == "plus");
        // The text shows the bullet's power, 2, although the stock has grown by only one.
        Assert.Equal("+2", plus.GetComponent<TextLabel>()!.text);
        Assert.Equal(0, r.Effects);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.2f)]
    [InlineData(0.35f)] // a glancing touch, solved and gone within one step
    [InlineData(0.4f)]
    public void A_spent_bullet_on_the_ground_goes_back_into_the_stock_when_the_hero_walks_over_it(float aside)
    {
        var r = new Range();
        var hero = r.Rig;
        // The hero starts four units short of the bullet, which leaves it 30 steps to land and be
        // spent before he arrives. The 80 steps of walking then carry him over it, or past its
        // side in the offset cases.
        hero.Player.Position = new Vector3(0f, 0.5f, -4f);
        var bullet = r.Drop(new Vector3(aside, 0.3f, 0f));
        r.Settle(30);
        Assert.True(bullet.touch);
        int stock = hero.Ammo.bullets_count;

        hero.Steps(80, 0f, 1f);

        Assert.False(bullet.Object.Exists(), $"bullet at {bullet.Object.Position}, hero at {hero.Player.Position}");
        Assert.Equal(stock + 1, hero.Ammo.bullets_count);
    }
}
