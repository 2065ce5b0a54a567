using Breadcrumb.Engine.Animation;
using System.Numerics;
using Breadcrumb.Engine.Audio;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Game.Hero;

namespace Breadcrumb.Game.Tests.Hero;

/// <summary>
/// A hero as the zones carry him, built in code: the "Player" object with body, gate, gun, muzzle
/// and audio, his ammunition display, and a bullet template; enemies are added on layer 9.
/// </summary>
internal sealed class HeroRig
{
    public const int EnemyLayer = 9;

    public readonly World World;
    public readonly SceneObject Player;
    public readonly HeroController Hero;
    public readonly Rigidbody Rb;
    public readonly SceneObject Body;
    public readonly SceneObject Gun;
    public readonly SceneObject Muzzle;
    public readonly Animator Animator;
    public readonly PlayerAnimations Pa;
    public readonly BulletInformer Ammo;
    public readonly AudioSource Speaker;
    public readonly SoundClip FireSound = new("shot");
    public readonly SoundClip PickupSound = new("pickup");

    public HeroRig(int stock = 30, int cartridge = 10, float fireSpeed = 0f, float speed = 5f,
        bool gravity = false, Vector3? gunRest = null, World? world = null)
    {
        World = world ?? HeroTestKit.NewWorld();
        Player = World.CreateObject("Player");
        Player.Tag = "Player";
        Player.Position = new Vector3(0f, 0.5f, 0f);
        Rb = Player.AddTo<Rigidbody>(r =>
        {
            r.useGravity = gravity;
            r.freezeRotation = true;
        });
        Player.AddComponent<SphereCollider>();
        Speaker = Player.AddComponent<AudioSource>();
        Body = World.CreateObject("Body", Player);
        Gun = World.CreateObject("Gun", Body);
        Gun.LocalPosition = gunRest ?? Vector3.Zero;
        Muzzle = World.CreateObject("Muzzle", Gun);
        Muzzle.LocalPosition = new Vector3(0f, 0f, 0.8f);
        Animator = Player.AddAnimator();
        Pa = Player.AddTo<PlayerAnimations>(p => p.animator = Animator);

        Ammo = World.CreateObject("Hud").AddAmmoDisplay(stock, cartridge, cartridge);
        Hero = Player.AddTo<HeroController>(h =>
        {
            h.speed = speed;
            h.body = Body;
            h.enemyLayer = LayerMask.Of(EnemyLayer);
            h.bullet = BulletTemplate();
            h.pa = Pa;
            h.muzzle = Muzzle;
            h.gunMesh = Gun;
            h.fire_speed = fireSpeed;
            h.cartridge_count = cartridge;
            h.reload_speed = 1f;
            h.bIbformer = Ammo;
            h.fire_sound = FireSound;
            h.pickup_sound = PickupSound;
        });
    }

    /// <summary>The thrown bullet: a small body without gravity so that its flight is a straight line.</summary>
    public static Template BulletTemplate(bool gravity = false) => new CodeTemplate("Bullet", w =>
    {
        var b = w.CreateObject("bullet");
        b.AddTo<Rigidbody>(r =>
        {
            r.mass = 2f;
            r.useGravity = gravity;
        });
        b.AddTo<SphereCollider>(s => s.radius = 0.1f);
        b.AddComponent<Bullet>();
        return b;
    });

    /// <summary>A still box on the enemy layer, <paramref name="distance"/> away at <paramref name="heading"/> degrees.</summary>
    public SceneObject AddTarget(float heading, float distance, string tag = "enemy", int layer = EnemyLayer, float size = 0.4f)
    {
        var t = World.CreateObject("Target" + World.Roots.Count);
        t.Tag = tag;
        t.Layer = layer;
        float rad = heading * Angles.Deg2Rad;
        t.Position = Player.Position + (new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad)) * distance);
        t.AddTo<BoxCollider>(b => b.size = new Vector3(size, 2f, size));
        return t;
    }

    /// <summary>One step at rest, in which the physics takes in what was added since the last one.</summary>
    public void Settle() => Steps(1);

    public void Steps(int n, float horizontal = 0f, float vertical = 0f)
    {
        for (int i = 0; i < n; i++)
        {
            World.Input.Horizontal = horizontal;
            World.Input.Vertical = vertical;
            World.RunSteps(1);
        }
    }

    public long Shots => World.Counters.Get("shots");

    public List<SceneObject> Bullets => [.. World.Roots.Where(r => r.Name == "bullet" && r.Exists())];
}
