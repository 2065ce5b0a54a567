using System.Numerics;
using Breadcrumb.Engine.Audio;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Navigation;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Game.Common;
using Breadcrumb.Game.Hero;
using Breadcrumb.Game.Rescue;

namespace Breadcrumb.Game.Zombies;

/// <summary>
/// A zombie. It stands, turns on the spot, patrols back and forth, wanders or chases. Half a
/// second after it starts it looks ahead with a fan of seven rays on every frame: a ray that meets
/// the hero or a rescued person sets it chasing at three and a half times its walking speed for
/// <see cref="memory"/> seconds, after which it gives up and wanders. Within reach it strikes the
/// hero (a heart, a push, a fifth of a second without control) and kills rescued people outright.
/// Its hit points live in its <see cref="LifeScript"/>, whose lists run <see cref="DestroyParts"/>,
/// <see cref="PlayHitAnimation"/> and <see cref="DestroyFunction"/>.
/// </summary>
public sealed partial class EnemySimple : Component, IContentCheck
{
    internal const float ChaseSpeedFactor = 3.5f;
    internal const float WanderRadius = 10f;
    internal const float ReachMargin = 0.5f;
    internal const float StrikeFreeze = 0.2f;
    internal const float RearmDelay = 0.2f;
    internal const float StandingSpeed = 0.5f;
    internal const int FrontRays = 3;

    /// <summary>The requested mode: authored, then changed by the zombie itself and by the roof turret.</summary>
    public EnemyType eType;

    /// <summary>Patrol: its children, in order, are the points.</summary>
    public SceneObject? roundTargets;

    /// <summary>Seconds that a chase lasts.</summary>
    [Range(0, ContentLimits.MaxTime)]
    public float memory = 2f;

    /// <summary>Degrees turned per physics step on the spot.</summary>
    [Range(0, ContentLimits.MaxSpeed)]
    public float stayRotationSpeed = 0.2f;

    /// <summary>Full angle of the front check and of the vision cone, in degrees.</summary>
    [Range(0, 360)]
    public float vision_angle = 90f;

    /// <summary>Length of the front-check rays and of the vision cone.</summary>
    [Range(0, ContentLimits.MaxSize)]
    public float vision_range = 7f;

    /// <summary>What the front-check rays can hit; also the navigation areas for wandering.</summary>
    public LayerMask layers;

    /// <summary>Alert marker, shown while a chase is on.</summary>
    public SceneObject? see;

    /// <summary>The object that carries the vision cone (the roof turret switches it off).</summary>
    public SceneObject? enemyVisionGO;

    public EnemyVision? enemyVision;

    /// <summary>The zombie's animation gate.</summary>
    public PlayerAnimations? pa;

    internal SceneObject? player;

    /// <summary>The detachable body parts on the model.</summary>
    public List<SceneObject> heroParts = [];

    /// <summary>Flying counterparts of the body parts, matched by name; an entry is emptied once thrown.</summary>
    public List<Template?> heroPartsFly = [];

    internal float saveSpeed;

    /// <summary>The point the zombie is heading for.</summary>
    [Range(-ContentLimits.WorldExtent, ContentLimits.WorldExtent)]
    public Vector3 currentTargetPosition;

    internal SceneObject? currentTarget;
    internal EnemyType currentMode;
    internal float timerCheck;
    internal NavAgent? nAgent;
    internal int curentRoundPoint;
    internal bool roundUp = true;
    internal float timerCheckHero;
    internal float currentMemory;
    internal Vector3 previousPosition;
    internal bool seeTarget;
    internal bool attack = true;

    /// <summary>Reach; every reach test adds half a unit to it.</summary>
    [Range(0, ContentLimits.MaxSize)]
    public float hitDistance;

    /// <summary>Seconds of stun after a hit; half of it is the pause after a strike.</summary>
    [Range(0, ContentLimits.MaxTime)]
    public float hitStopDelay;

    internal AudioSource? asource;

    public SoundClip? see_sound;

    public SoundClip? attack_sound;

    /// <summary>Played on a hit and for each body part that flies off.</summary>
    public SoundClip? explode_sound;

    /// <summary>Stun marker, shown during a stun.</summary>
    public SceneObject? stars;

    internal float actionStop;

    private readonly ArrivalWatch arrival = new();

    private float Reach => hitDistance + ReachMargin;

    /// <summary>
    /// Whether the zombie is at <see cref="currentTargetPosition"/>: within reach, or stuck short of
    /// it for a while (a point it cannot get to would otherwise hold it there for good).
    /// </summary>
    private bool HasArrived()
    {
        float distance = Vector3.Distance(Object.Position, currentTargetPosition);
        bool gaveUp = arrival.GaveUp(currentTargetPosition, distance, Time.DeltaTime);
        return distance <= Reach || gaveUp;
    }

    protected override void Start()
    {
        enemyVision?.StartView(vision_angle, vision_range);
        player = World.Find("Player");
        asource = GetComponent<AudioSource>();
        nAgent = GetComponent<NavAgent>();
        if (nAgent is not null)
        {
            nAgent.Enabled = true;
            saveSpeed = nAgent.speed;
        }
        SettTypeStartParam();
    }

    protected override void Update()
    {
        RunDueTargets();
        if (actionStop > 0f)
        {
            return;
        }
        if (currentMode != eType)
        {
            currentMode = eType;
            SettTypeStartParam();
        }
        if (timerCheckHero < 1f)
        {
            timerCheckHero += Time.DeltaTime * 2f;
        }
        else
        {
            CheckFrontHero();
        }
        Vector3 position = Object.Position;
        float dt = Time.DeltaTime;
        // A frame without time has no speed (rather than an infinite one).
        float speed = dt > 0f ? Vector3.Distance(previousPosition, position) / dt : 0f;
        previousPosition = position;
        if (speed <= StandingSpeed)
        {
            pa?.AnimatorPlay("Stop");
        }
        else
        {
            pa?.AnimatorPlay(seeTarget ? "Run" : "Walk");
        }
    }

    protected override void FixedUpdate()
    {
        if (actionStop > 0f)
        {
            actionStop -= Time.DeltaTime;
            if (nAgent is not null)
            {
                nAgent.speed = 0f;
            }
            return;
        }
        if (nAgent is not null)
        {
            nAgent.speed = saveSpeed;
        }
        if (stars.Exists() && stars.ActiveSelf)
        {
            stars.SetActive(false);
        }
        switch (currentMode)
        {
            case EnemyType.rotate:
                RotateMode();
                break;
            case EnemyType.round:
                RoundMode();
                break;
            case EnemyType.random:
                RandomMode();
                break;
            case EnemyType.follow:
                FollowMode();
                break;
            case EnemyType.stay:
            default:
                break;
        }
    }

    /// <summary>Enters the requested mode.</summary>
    public void SettTypeStartParam()
    {
        switch (eType)
        {
            case EnemyType.stay:
            case EnemyType.rotate:
                SetAgentOn(false);
                break;
            case EnemyType.round:
                if (!roundTargets.Exists())
                {
                    return;
                }
                SetAgentOn(true);
                curentRoundPoint = 0;
                // A patrol object without points leaves the zombie standing where it is.
                if (roundTargets.ChildCount > 0)
                {
                    currentTargetPosition = roundTargets.GetChild(0).Position;
                    SettTarget(1f, currentTargetPosition);
                }
                break;
            case EnemyType.random:
                currentTargetPosition = Object.Position;
                SetAgentOn(true);
                break;
            case EnemyType.follow:
            default:
                break;
        }
    }

    /// <summary>Looks ahead with seven rays across the view angle; the hero or a rescued person met by one is chased.</summary>
    public void CheckFrontHero()
    {
        Vector3 origin = Object.Position;
        if (!AnyoneToSeeWithin(origin))
        {
            return;
        }
        Vector3 forward = Object.Forward;
        Vector3 up = Object.Up;
        float spread = vision_angle / 6f;
        for (int k = -FrontRays; k <= FrontRays; k++)
        {
            Vector3 direction = Vector3.Transform(forward, Angles.AngleAxis(spread * k, up));
            if (!World.Physics.Raycast(origin, direction, out RaycastHit hit, vision_range, layers))
            {
                continue;
            }
            SceneObject seen = hit.Collider.Object;
            bool isHero = seen.Tag == "Player";
            if (!isHero && seen.Tag != "People")
            {
                continue;
            }
            if (eType != EnemyType.follow)
            {
                SettFollowMode(seen);
            }
            float distance = Vector3.Distance(seen.Position, origin);
            if (isHero && distance <= Reach && attack)
            {
                Strike(seen);
            }
            if (!isHero && distance < Reach)
            {
                seen.GetComponent<People>()?.DestroyGO();
            }
        }
    }

    /// <summary>
    /// Whether the hero or a rescued person stands within sight range at all. A ray only ever
    /// meets colliders that overlap the sphere of its length around its origin, so when none of
    /// them is the hero's or a rescued person's the seven rays could change nothing and are not cast.
    /// The question goes to their colliders alone, not to the crowd and walls around.
    /// </summary>
    private bool AnyoneToSeeWithin(Vector3 origin) =>
        World.Physics.AnyTaggedInSphere(origin, vision_range, layers, "Player", "People");

    private void Strike(SceneObject hero)
    {
        HeroController? controller = hero.GetComponent<HeroController>();
        if (controller is not null)
        {
            controller.disableTimer = StrikeFreeze;
        }
        hero.GetComponent<HeroLife>()?.Reduction(1);
        // The push grows with the distance: it is the vector from the zombie to the hero.
        hero.GetComponent<Rigidbody>()?.AddImpulse(hero.Position - Object.Position);
        attack = false;
        PlaySound(attack_sound);
        pa?.AnimatorPlay("Attack");
        Invoke(nameof(AttackTrue), RearmDelay);
    }

    /// <summary>Starts a chase of <paramref name="target"/>.</summary>
    public void SettFollowMode(SceneObject? target)
    {
        if (see.Exists())
        {
            see.SetActive(true);
        }
        enemyVision?.HideMesh(false);
        seeTarget = true;
        eType = EnemyType.follow;
        PlaySound(see_sound);
        currentTarget = target;
        currentMemory = 0f;
    }

    /// <summary>Re-arms the strike, 0.2 s after one, and pauses for half the stun time.</summary>
    public void AttackTrue()
    {
        pa?.AnimatorPlay("Attack");
        attack = true;
        actionStop = hitStopDelay * 0.5f;
    }

    /// <summary>Turns on the spot by a fixed angle per physics step.</summary>
    public void RotateMode() => Object.Rotate(new Vector3(0f, stayRotationSpeed, 0f));

    /// <summary>Walks back and forth along the patrol points, standing a second at each.</summary>
    public void RoundMode()
    {
        SetAgentOn(true);
        if (nAgent is not null)
        {
            nAgent.speed = saveSpeed;
        }
        if (!roundTargets.Exists() || roundTargets.ChildCount == 0)
        {
            return;
        }
        if (!HasArrived())
        {
            return;
        }
        int point = PatrolIndex.Advance(ref curentRoundPoint, ref roundUp, roundTargets.ChildCount);
        currentTargetPosition = roundTargets.GetChild(point).Position;
        SettTarget(1f, currentTargetPosition);
    }

    /// <summary>Wanders: on arrival, picks a random walkable point within ten units and goes there a second later.</summary>
    public void RandomMode()
    {
        SetAgentOn(true);
        if (nAgent is not null)
        {
            nAgent.speed = saveSpeed;
        }
        if (!HasArrived())
        {
            return;
        }
        currentTargetPosition = RandomNavmeshLocation(WanderRadius);
        SettTarget(1f, currentTargetPosition);
    }

    /// <summary>Chases at three and a half times the walking speed until the memory runs out; refreshes the destination every half second.</summary>
    public void FollowMode()
    {
        SetAgentOn(true);
        if (nAgent is not null)
        {
            nAgent.speed = saveSpeed * ChaseSpeedFactor;
        }
        float dt = Time.DeltaTime;
        if (currentMemory > memory)
        {
            enemyVision?.HideMesh(true);
            seeTarget = false;
            if (see.Exists())
            {
                see.SetActive(false);
            }
            eType = EnemyType.random;
        }
        else
        {
            currentMemory += dt;
        }
        if (timerCheck < 1f)
        {
            timerCheck += dt * 2f;
            return;
        }
        timerCheck = 0f;
        if (!currentTarget.Exists())
        {
            currentMemory = memory; // given up on the second following step
            return;
        }
        currentTargetPosition = currentTarget.Position;
        SettTarget(0f, currentTargetPosition);
    }

    /// <summary>
    /// A random walkable point near the zombie, in the areas of <see cref="layers"/>, that it can
    /// walk to from where it stands (never a roof or stall top above the ground it is on); the
    /// origin when there is none.
    /// </summary>
    public Vector3 RandomNavmeshLocation(float radius)
    {
        Vector3 around = (World.Random.InsideUnitSphere() * radius) + Object.Position;
        return World.Navigation.SampleReachablePosition(Object.Position, around, radius, layers.Value, out Vector3 hit) ? hit : Vector3.Zero;
    }

    /// <summary>The hit reaction: chase the hero, stunned for <see cref="hitStopDelay"/> seconds.</summary>
    public void PlayHitAnimation()
    {
        // A zombie that started while the hero was hidden (sent in by the roof turret) looks him up now.
        if (!player.Exists())
        {
            player = World.Find("Player");
        }
        SettFollowMode(player);
        pa?.AnimatorPlay("Hit");
        PlaySound(explode_sound);
        if (stars.Exists())
        {
            stars.SetActive(true);
        }
        actionStop = hitStopDelay;
    }

    /// <summary>Knocks one randomly drawn body part off; the draws may miss, and then nothing is lost.</summary>
    public void DestroyParts()
    {
        int n = heroParts.Count;
        for (int i = 0; i < n; i++)
        {
            SceneObject? part = heroParts[World.Random.Range(0, n)];
            if (!part.Exists())
            {
                continue;
            }
            CreatePart(part.Name);
            part.Destroy();
            return;
        }
    }

    /// <summary>Throws every not yet thrown flying counterpart named <paramref name="name"/>, each with a sound.</summary>
    public void CreatePart(string name)
    {
        for (int i = 0; i < heroPartsFly.Count; i++)
        {
            Template? fly = heroPartsFly[i];
            if (fly is null || fly.Name != name)
            {
                continue;
            }
            FlyingParts.Throw(World, [fly], Object.Position);
            heroPartsFly[i] = null;
            PlaySound(explode_sound);
        }
    }

    /// <summary>Death: silent, no longer solid, every remaining part flies and the zombie is gone.</summary>
    public void DestroyFunction()
    {
        if (asource is not null)
        {
            asource.Enabled = false;
        }
        SphereCollider? body = GetComponent<SphereCollider>();
        if (body is not null)
        {
            body.Enabled = false;
        }
        FlyingParts.Throw(World, heroPartsFly!, Object.Position);
        Object.Destroy();
    }

    private void SetAgentOn(bool on)
    {
        if (nAgent is not null && nAgent.Enabled != on)
        {
            nAgent.Enabled = on;
        }
    }

    private void PlaySound(SoundClip? clip)
    {
        if (clip is not null && asource is not null && asource.Enabled)
        {
            asource.PlayOneShot(clip);
        }
    }

    void IContentCheck.Check(ContentCheckContext context)
    {
        // At 1 degree or less the cone's half angle rounds to 0 and the zombie sees along one line only.
        if (!(vision_angle > 1f))
        {
            context.Error(context.FieldMark(nameof(vision_angle)), $"EnemySimple.vision_angle of '{Object.Path}' must be above 1 degree, got {vision_angle}");
        }
        if (enemyVision is null)
        {
            context.Error(context.FieldMark(nameof(enemyVision)), "EnemySimple needs its vision cone 'enemyVision'");
        }
        if (pa is null)
        {
            context.Error(context.FieldMark(nameof(pa)), "EnemySimple needs its animation gate 'pa'");
        }
        foreach (SceneObject? part in heroParts)
        {
            if (part is not null && !heroPartsFly.Exists(t => t is not null && t.Name == part.Name))
            {
                context.Warning(context.FieldMark(nameof(heroParts)), $"EnemySimple: body part '{part.Name}' has no flying counterpart of that name in 'heroPartsFly'");
            }
        }
    }
}
