using System.Numerics;
using Breadcrumb.Engine.Animation;
using Breadcrumb.Engine.Audio;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Input;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Navigation;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Rendering;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Game.CameraFx;
using Breadcrumb.Game.Zombies;

namespace Breadcrumb.Game.Hazards;

/// <summary>
/// The roof turret, a timed set piece. Its marker hands it the hero: the hero and his followers
/// vanish, the boy appears at the gun, the camera moves to the roof and the tense music plays. For
/// <see cref="timeGun"/> seconds the joystick turns the gun, which looks down at the street in a
/// fan of 17 rays and fires at the first zombie it finds, while a zombie is sent in about once a
/// second until a fifth of the time is left. When the time is up everything is put back and the
/// hero walks on from where he stood.
/// </summary>
public sealed class RoofGun : Component, IContentCheck
{
    /// <summary>Rays in the aiming fan, from 80 degrees below the gun's heading up to level.</summary>
    internal const int FanRays = 17;

    internal const float FanStep = 5f;

    internal const float FanRange = 15f;

    /// <summary>Doubled frame time that must gather between two shots.</summary>
    internal const float FireCadence = 0.13f;

    internal const float ShotPush = 5f;

    /// <summary>Lift added to every shot's aim.</summary>
    internal static readonly Vector3 ShotLift = new(0f, 1.5f, 0f);

    /// <summary>How fast the gun turns toward the stick, as a fraction per second.</summary>
    internal const float TurnRate = 20f;

    internal const float MinZombieSpeed = 2f;

    internal const float MaxZombieSpeed = 3f;

    /// <summary>Patrol routes of the zombies sent in; each takes the first or the second.</summary>
    public List<SceneObject?> targetForZombies = [];

    /// <summary>Length of the episode in seconds.</summary>
    [Range(0, ContentLimits.MaxTime)]
    public float timeGun;

    /// <summary>Not read: the count follows from <see cref="timeGun"/>.</summary>
    public float numZombies;

    /// <summary>The zombie sent in (with an agent, hit points and its behaviour).</summary>
    public Template? zombie;

    [Range(0, ContentLimits.MaxCount)]
    public int zombie_life;

    /// <summary>Not read.</summary>
    public SceneObject? saveHeroTarget;

    /// <summary>What the camera follows during the episode.</summary>
    public SceneObject? roofCamTarget;

    /// <summary>The boy at the gun, shown during the episode.</summary>
    public SceneObject? boy;

    /// <summary>The part that the joystick turns; its forward and right directions aim the fan.</summary>
    public SceneObject? gun;

    /// <summary>Where the rays and the bullets start.</summary>
    public SceneObject? barrel;

    public Template? bullet;

    /// <summary>Places where zombies come in.</summary>
    public List<SceneObject?> zombieZones = [];

    public LayerMask enemyLayer;

    /// <summary>The zone's background music.</summary>
    public AudioSource? bgAudioSourse;

    public SoundClip? bgNormal;

    public SoundClip? bgActive;

    /// <summary>The turret's animator, with the states "Fire" and "Stop".</summary>
    public Animator? animator;

    /// <summary>The state last asked of <see cref="animator"/>.</summary>
    public string currentAnimation = "";

    /// <summary>Optional: shows the whole seconds left while the episode runs.</summary>
    public UIText? timerText;

    internal SceneObject? player;
    internal SceneObject? cam;
    internal bool enable;
    internal SceneObject? followContainer;
    internal float timer;
    internal float axisX;
    internal float axisY;
    internal float angle;
    internal int zTimer;
    internal int saveZTimer;
    internal float fireTimer;
    internal float saveTimer;
    internal AudioSource? asource;

    public SoundClip? fire_sound;

    /// <summary>The zombie sent in last (tests and the bot).</summary>
    internal SceneObject? lastZombie;

    /// <summary>True while the episode runs.</summary>
    public bool Running => enable;

    protected override void Start()
    {
        boy?.SetActive(false);
        cam = World.Find("Camera");
        followContainer = World.Find("FollowContainer");
        asource = GetComponent<AudioSource>();
        saveTimer = timeGun;
        ShowTimer(false);
    }

    protected override void Update()
    {
        if (timer > 0f)
        {
            timer -= Time.DeltaTime;
            zTimer = (int)MathF.Round(timer, MidpointRounding.ToEven);
            if (zTimer != saveZTimer)
            {
                saveZTimer = zTimer;
                if (timer > timeGun / 5f)
                {
                    CreateZombie();
                }
            }
        }
        else if (enable)
        {
            DesableRoof();
        }
        if (!enable)
        {
            return;
        }
        ShowTimer(true);
        axisY = World.Input.GetAxis(InputState.VerticalAxis) * 10f;
        axisX = World.Input.GetAxis(InputState.HorizontalAxis) * 10f;
        angle = MathF.Atan2(axisX, axisY) * Angles.Rad2Deg;
        if (Math.Clamp(MathF.Abs(axisX) + MathF.Abs(axisY), 0f, 1f) > 0f && gun.Exists())
        {
            float yaw = Angles.LerpAngle(gun.EulerAngles.Y, angle, Time.DeltaTime * TurnRate);
            gun.Rotation = Angles.FromEuler(0f, yaw, 0f);
        }
        CheckEnemy();
    }

    /// <summary>Starts the episode; <paramref name="pl"/> is the hero, who stepped on the marker.</summary>
    public void EnableRoof(SceneObject pl)
    {
        boy?.SetActive(true);
        player = pl;
        enable = true;
        timer = timeGun;
        pl.SetActive(false);
        followContainer?.SetActive(false);
        SetCameraTarget(roofCamTarget);
        PlayMusic(bgActive);
    }

    /// <summary>Ends the episode: the hero and his followers come back where they were.</summary>
    public void DesableRoof()
    {
        boy?.SetActive(false);
        enable = false;
        if (player.Exists())
        {
            player.SetActive(true);
        }
        followContainer?.SetActive(true);
        SetCameraTarget(player);
        PlayMusic(bgNormal);
        ShowTimer(false);
    }

    /// <summary>Sends in one zombie at a random zone, running a random one of the two routes, its cone hidden.</summary>
    public void CreateZombie()
    {
        // Without a place to come in or both routes the turret sends no one (the scene check says so).
        if (zombie is null || zombieZones.Count == 0 || targetForZombies.Count < 2)
        {
            return;
        }
        SceneObject? zone = zombieZones[World.Random.Range(0, zombieZones.Count)];
        if (!zone.Exists())
        {
            return;
        }
        SceneObject z = Instantiate(zombie, Vector3.Zero, Quaternion.Identity);
        z.Position = zone.Position;
        if (z.GetComponent<NavAgent>() is { } agent)
        {
            agent.speed = World.Random.Range(MinZombieSpeed, MaxZombieSpeed);
        }
        if (z.GetComponent<LifeScript>() is { } life)
        {
            life.life = zombie_life;
        }
        if (z.GetComponent<EnemySimple>() is { } enemy)
        {
            enemy.eType = EnemyType.round;
            enemy.roundTargets = targetForZombies[World.Random.Range(0, 2)];
            enemy.enemyVisionGO?.SetActive(false);
            enemy.pa?.AnimatorPlay("Run");
        }
        lastZombie = z;
    }

    /// <summary>
    /// The aiming fan, from 80 degrees below the gun's heading up to level: the first ray to meet a
    /// zombie fires at it. Only a fan that finds no one puts the gun at rest, so that a target
    /// found by a higher ray keeps the firing animation going.
    /// </summary>
    internal void CheckEnemy()
    {
        if (!gun.Exists() || !barrel.Exists())
        {
            return;
        }
        Vector3 origin = barrel.Position;
        Vector3 forward = gun.Forward;
        Vector3 right = gun.Right;
        for (int k = FanRays - 1; k >= 0; k--)
        {
            Vector3 direction = Vector3.Transform(forward, Angles.AngleAxis(k * FanStep, right));
            World.Debug.DrawRay(origin, direction, Color.Yellow);
            if (World.Physics.Raycast(origin, direction, out RaycastHit hit, FanRange, enemyLayer) && hit.Collider.Object.Tag == "enemy")
            {
                Fire(hit.Collider.Object);
                AnimatorPlay("Fire");
                return;
            }
        }
        AnimatorPlay("Stop");
    }

    /// <summary>One attempt to fire at <paramref name="bulletTarget"/>: a shot leaves once the cadence has gathered.</summary>
    internal void Fire(SceneObject bulletTarget)
    {
        if (fireTimer < FireCadence)
        {
            fireTimer += Time.DeltaTime * 2f;
            return;
        }
        if (fire_sound is not null)
        {
            asource?.PlayOneShot(fire_sound);
        }
        if (bullet is not null && barrel.Exists())
        {
            SceneObject shot = Instantiate(bullet, Vector3.Zero, Quaternion.Identity);
            Vector3 e = barrel.EulerAngles;
            shot.Position = barrel.Position;
            shot.Rotation = Angles.FromEuler(e.X, e.Y + 90f, e.Z);
            // Not normalised: a farther target gets a harder push, and the lift arcs the shot.
            shot.GetComponent<Rigidbody>()?.AddImpulse(ShotPush * (bulletTarget.Position - barrel.Position + ShotLift));
        }
        fireTimer = 0f;
    }

    /// <summary>Plays <paramref name="animationName"/> on the turret's animator unless it was the last one asked for.</summary>
    public void AnimatorPlay(string animationName)
    {
        if (animationName == currentAnimation)
        {
            return;
        }
        animator?.Play(animationName, 0);
        currentAnimation = animationName;
    }

    private void SetCameraTarget(SceneObject? target)
    {
        if (cam.Exists() && cam.GetComponent<CameraFollow>() is { } follow)
        {
            follow.hero = target;
        }
    }

    private void PlayMusic(SoundClip? clip)
    {
        if (bgAudioSourse is null || clip is null)
        {
            return;
        }
        bgAudioSourse.clip = clip;
        bgAudioSourse.Play();
    }

    private void ShowTimer(bool running)
    {
        if (timerText is null)
        {
            return;
        }
        timerText.Enabled = running;
        if (running)
        {
            timerText.text = Math.Max(0, (int)MathF.Ceiling(timer)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    void IContentCheck.Check(ContentCheckContext context)
    {
        // The routes and the places are the scene's to give to a turret template's instance.
        if (!context.TemplateAlone)
        {
            CheckSceneWiring(context);
        }
        if (zombie is null || gun is null || barrel is null)
        {
            context.Error(context.ComponentMark, "RoofGun needs its 'zombie' template, its 'gun' and its 'barrel'");
        }
        if (animator is not null)
        {
            foreach (string state in new[] { "Fire", "Stop" })
            {
                if (!animator.states.Exists(s => s.name == state))
                {
                    context.Error(context.FieldMark(nameof(animator)), $"RoofGun's animator '{animator.Object.Path}' has no state \"{state}\"");
                }
            }
        }
    }

    private void CheckSceneWiring(ContentCheckContext context)
    {
        if (targetForZombies.Count < 2)
        {
            context.Error(context.FieldMark(nameof(targetForZombies)),
                $"RoofGun.targetForZombies needs two patrol routes (each zombie sent in takes the first or the second), got {targetForZombies.Count}");
        }
        if (zombieZones.Count == 0)
        {
            context.Error(context.FieldMark(nameof(zombieZones)), "RoofGun.zombieZones needs at least one place where zombies come in");
        }
    }
}
