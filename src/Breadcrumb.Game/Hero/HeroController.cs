using System.Numerics;
using Breadcrumb.Engine.Audio;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Input;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Game.Hero;

/// <summary>
/// The player's hero. Every physics step it reads the joystick, turns the visible model toward the
/// stick's heading, drives the body along the model's forward direction and asks for the walk or
/// stop animation; while the cartridge and the stock both hold bullets it looks along a fan of five
/// rays and fires at the first object tagged "enemy" that one of them finds. Other components
/// freeze the hero by writing <see cref="disableTimer"/>.
/// </summary>
public sealed class HeroController : Component, IContentCheck
{
    /// <summary>Seconds the gun model takes to come back after a recoil.</summary>
    internal const float RecoilTime = 0.2f;

    /// <summary>How far a shot kicks the gun model back along its local z.</summary>
    internal const float RecoilKick = 0.06f;

    /// <summary>How far the aim rays reach.</summary>
    internal const float AimRange = 7f;

    /// <summary>Degrees between two neighbouring rays of the aim fan.</summary>
    internal const float FanStep = 15f;

    [Range(0, ContentLimits.MaxSpeed)]
    public float speed;

    /// <summary>The visible model: its forward direction is where the hero walks and aims.</summary>
    public SceneObject? body;

    public LayerMask enemyLayer;

    public Template? bullet;

    public PlayerAnimations? pa;

    public SceneObject? muzzle;

    internal float axisX;

    internal float axisY;

    internal float angle;

    internal Rigidbody? rb;

    internal float speedCur;

    internal float fireTimer;

    public SceneObject? gunMesh;

    /// <summary>Holds the gun (true) or the knife (false): selects the animation set.</summary>
    public bool gunEnable;

    internal bool stopAttack;

    internal Vector3 saveGunScale;

    internal Vector3 saveGunPos;

    /// <summary>Seconds for which the hero is frozen (a strike, death, capture, boarding the car).</summary>
    [Range(0, ContentLimits.MaxTime)]
    public float disableTimer;

    internal AudioSource? asource;

    /// <summary>Kept for authored content; nothing plays it.</summary>
    public SoundClip? hit_enemy_clip;

    /// <summary>Kept for authored content; nothing plays it.</summary>
    public SoundClip? knife_sound;

    public SoundClip? fire_sound;

    public SoundClip? pickup_sound;

    /// <summary>Fire cool-down in seconds, counted only in steps that see an enemy.</summary>
    [Range(0, ContentLimits.MaxTime)]
    public float fire_speed;

    [Range(0, ContentLimits.MaxCount)]
    public int cartridge_count;

    [Range(0, ContentLimits.MaxTime)]
    public float reload_speed;

    public BulletInformer? bIbformer;

    /// <summary>Kept for authored content; nothing reads it.</summary>
    public bool checkEnemyOk = true;

    protected override void Start()
    {
        World.Counters.Declare("shots");
        World.Counters.Declare("kills");
        rb = GetComponent<Rigidbody>();
        asource = GetComponent<AudioSource>();
        if (gunMesh.Exists())
        {
            saveGunScale = gunMesh.LocalScale;
            saveGunPos = gunMesh.LocalPosition;
        }
        bIbformer?.TakeHeroCartridge(cartridge_count, reload_speed);
    }

    protected override void FixedUpdate()
    {
        float dt = Time.DeltaTime;
        if (disableTimer > 0f)
        {
            // Frozen: physics carries the body on as it was moving.
            disableTimer -= dt;
            return;
        }
        axisY = World.Input.GetAxis(InputState.VerticalAxis) * 10f;
        axisX = World.Input.GetAxis(InputState.HorizontalAxis) * 10f;
        float drive = Math.Clamp(MathF.Abs(axisX) + MathF.Abs(axisY), 0f, 1f);
        speedCur = drive * speed;
        angle = MathF.Atan2(axisX, axisY) * Angles.Rad2Deg;

        if (drive > 0f)
        {
            pa?.AnimatorPlay(gunEnable ? "Walk_Gun" : "Walk_Knife");
            if (body.Exists())
            {
                float yaw = Angles.LerpAngle(body.EulerAngles.Y, angle, 20f * dt);
                body.Rotation = Angles.FromEuler(0f, yaw, 0f);
            }
        }
        else
        {
            pa?.AnimatorPlay(gunEnable ? "Stop_Gun" : "Stop_Knife");
        }

        if (rb is not null)
        {
            Vector3 forward = body.Exists() ? body.Forward : Object.Forward;
            Vector3 velocity = forward * speedCur;
            if (velocity.Length() > speed)
            {
                velocity = Vector3.Normalize(velocity) * speed;
            }
            rb.Velocity = velocity;
        }

        if (bIbformer is not null && bIbformer.cartrige_count_current >= 1 && bIbformer.bullets_count >= 1)
        {
            CheckEnemy();
        }
    }

    /// <summary>Adds a bullet taken back to the stock and plays the pickup sound.</summary>
    public void AddBullet(int b)
    {
        bIbformer?.AddBullets(b);
        PlaySound(pickup_sound);
    }

    /// <summary>The end of a refill: the reload animation.</summary>
    public void ReloadAnimation() => pa?.AnimatorPlay("Reload");

    /// <summary>Plays a clip once over whatever plays (called by animation clips, e.g. for steps).</summary>
    public void PlaySound(SoundClip? clip)
    {
        if (clip is not null)
        {
            asource?.PlayOneShot(clip);
        }
    }

    /// <summary>The aim fan: rays at −30, −15, 0, 15 and 30 degrees; the first one to find an enemy wins.</summary>
    internal void CheckEnemy()
    {
        Vector3 forward = body.Exists() ? body.Forward : Object.Forward;
        Vector3 up = Object.Up;
        for (int k = -2; k <= 2; k++)
        {
            Vector3 direction = Vector3.Transform(forward, Angles.AngleAxis(k * FanStep, up));
            if (World.Physics.Raycast(Object.Position, direction, out RaycastHit hit, AimRange, enemyLayer)
                && hit.Collider.Object.Tag == "enemy")
            {
                Fire(hit.Collider.Object);
                return;
            }
        }
    }

    /// <summary>A shot at <paramref name="target"/> once the cool-down has run out.</summary>
    internal void Fire(SceneObject target)
    {
        if (fireTimer > 0f)
        {
            fireTimer -= Time.DeltaTime;
            return;
        }
        fireTimer = fire_speed;
        if (bIbformer is null || !bIbformer.FireBullets())
        {
            return;
        }
        Recoil();
        PlaySound(fire_sound);
        if (bullet is null || !muzzle.Exists())
        {
            return;
        }
        SceneObject shot = Instantiate(bullet, Vector3.Zero, Quaternion.Identity);
        shot.Position = muzzle.Position;
        World.Counters.Add("shots");
        // Not normalised: a farther target gets a harder throw.
        Vector3 toTarget = target.Position - muzzle.Position;
        shot.GetComponent<Rigidbody>()?.AddImpulse((5f * toTarget) + (7f * Vector3.UnitY));
        if (Angles.TryLookRotation(toTarget, Vector3.UnitY, out Quaternion look))
        {
            shot.Rotation = look;
        }
    }

    /// <summary>
    /// The gun model jumps back along its local z and swells, then both tweens bring it home to its
    /// rest z and scale; x and y are left where they are, so a gun resting off the model's axis
    /// stays put. A shot within the recoil time starts from where the last tween has brought it so
    /// far, so rapid fire pushes it further back until the fire stops.
    /// </summary>
    private void Recoil()
    {
        if (!gunMesh.Exists())
        {
            return;
        }
        gunMesh.LocalScale = saveGunScale * 1.2f;
        World.Tweens.ScaleTo(gunMesh, saveGunScale, RecoilTime);
        gunMesh.LocalPosition -= new Vector3(0f, 0f, RecoilKick);
        World.Tweens.LocalMoveZTo(gunMesh, saveGunPos.Z, RecoilTime);
    }

    /// <summary>The parts of the hero's own model; the ammunition display is the scene's and is set there.</summary>
    void IContentCheck.Check(ContentCheckContext context)
    {
        var missing = new List<string>();
        if (body is null)
        {
            missing.Add("body");
        }
        if (bullet is null)
        {
            missing.Add("bullet");
        }
        if (pa is null)
        {
            missing.Add("pa");
        }
        if (muzzle is null)
        {
            missing.Add("muzzle");
        }
        if (gunMesh is null)
        {
            missing.Add("gunMesh");
        }
        if (missing.Count > 0)
        {
            context.Error(context.ComponentMark, $"HeroController needs {string.Join(", ", missing)}");
        }
    }
}
