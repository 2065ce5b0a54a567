using System.Numerics;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Input;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Engine.Timing;
using Breadcrumb.Game.Hero;
using Breadcrumb.Game.LevelFlow;
using Breadcrumb.Game.Rescue;

namespace Breadcrumb.Game.Autoplay;

/// <summary>
/// A simple player for demos, soak runs and tests. It plays through the joystick axes alone, as a
/// person would: in a zone it walks to every person still waiting to be rescued, nearest first,
/// then to the escape car, along routes that the navigation service plans; it turns to face a
/// zombie in sight while the gun holds bullets, so that the hero's own aim fires, and otherwise
/// steps around zombies that come close, spiders' reach and the strip a saucer's beam is about to
/// sweep; with the stock empty it first fetches ammunition lying near. It mans a roof turret first
/// of all and turns its gun at the zombies streaming in (<see cref="RoofGunPlay"/>). In the level menu it taps the screen after a moment to start the next zone, when it is
/// to go on from the menu.
/// </summary>
public sealed class AutoplayInput : IInputSource
{
    /// <summary>Seconds between two route plans toward the same goal.</summary>
    internal const float ReplanInterval = 0.5f;

    /// <summary>Zombies nearer than this are stepped around.</summary>
    internal const float ThreatRadius = 3f;

    /// <summary>Zombies in sight nearer than this are faced, so that the hero's aim finds them.</summary>
    internal const float FaceRange = 6.5f;

    /// <summary>Nearer than this a zombie is too close to stand and shoot: the bot steps away.</summary>
    internal const float TooClose = 2.2f;

    /// <summary>
    /// A stick pushed this little turns the hero without carrying him far (his drive is ten times
    /// the stick, cut at full speed).
    /// </summary>
    internal const float FaceStick = 0.005f;

    /// <summary>How long one zombie may hold the bot's attention before it walks on.</summary>
    internal const float FaceLimit = 2.5f;

    /// <summary>Progress below this over <see cref="StuckWindow"/> seconds counts as stuck.</summary>
    internal const float StuckDistance = 0.5f;

    internal const float StuckWindow = 1.5f;

    internal const float DetourTime = 0.8f;

    /// <summary>Seconds a person or a refill may hold the bot before it gives that goal up.</summary>
    internal const float GoalPatience = 30f;

    /// <summary>How far the bot goes out of its way for ammunition once the stock is empty.</summary>
    internal const float RefillReach = 15f;

    /// <summary>Seconds the bot looks at the menu before it taps.</summary>
    internal const float MenuWait = 1f;

    private readonly World world;
    private readonly int walkMask;
    private readonly RouteSteering route = new();
    private readonly List<Vector3> corners = [];
    private readonly List<SceneObject> tagged = [];
    private readonly List<SceneObject> everything = [];
    private readonly List<Vector3> threats = [];
    private readonly SpiderAvoidance spiders = new();
    private readonly SaucerAvoidance saucers = new();
    private readonly RoofGunPlay roofGun = new();
    private readonly KillVolumeAvoidance killVolumes = new();

    private int sceneLoad = -1;
    private double nextPlan;
    private SceneObject? goal;
    private SceneObject? faced;
    private double facedSince;
    private readonly HashSet<SceneObject> ignoredForFacing = [];
    private readonly HashSet<SceneObject> givenUp = [];
    private double goalSince;
    private Vector3 progressMark;
    private double progressSince;
    private double detourUntil;
    private float detourSide = 1f;
    private double nextTap;

    /// <summary>
    /// A bot that goes on from the level menu when the run opened on it (a play-through of the
    /// cycle), and stops at the menu when the run began in a zone (a run of that one zone).
    /// </summary>
    public AutoplayInput(World world)
        : this(world, continueFromMenu: null)
    {
    }

    public AutoplayInput(World world, bool? continueFromMenu)
    {
        this.world = world;
        ContinueFromMenu = continueFromMenu;
        int notWalkable = world.Settings.NavigationAreaIndex("Not Walkable");
        walkMask = notWalkable >= 0 ? ~(1 << notWalkable) : ~0;
    }

    /// <summary>Tap the level menu to start the next zone; null: only when the run opened on the menu.</summary>
    public bool? ContinueFromMenu { get; set; }

    /// <summary>What the bot is heading for, for overlays and tests.</summary>
    public SceneObject? Goal => goal;

    public void Fill(InputState state, Clock clock)
    {
        double now = clock.Time;
        if (world.LoadCount != sceneLoad)
        {
            sceneLoad = world.LoadCount;
            nextTap = now + MenuWait;
            ResetZoneState(now);
        }
        if (roofGun.Running(world) is { } turret)
        {
            // The hero is up on the roof: the stick turns the gun.
            Vector3 aim = roofGun.Aim(world, turret, now);
            state.Horizontal = aim.X;
            state.Vertical = aim.Z;
            return;
        }
        SceneObject? hero = world.Find("Player");
        HeroController? controller = hero?.GetComponent<HeroController>();
        if (hero is null || controller is null)
        {
            state.Horizontal = 0f;
            state.Vertical = 0f;
            TapMenu(state, now);
            return;
        }
        Vector3 stick = Decide(hero, controller, now);
        state.Horizontal = stick.X;
        state.Vertical = stick.Z;
    }

    private void ResetZoneState(double now)
    {
        route.Clear();
        goal = null;
        faced = null;
        ignoredForFacing.Clear();
        givenUp.Clear();
        nextPlan = now;
        progressSince = now;
        progressMark = new Vector3(float.NaN);
        detourUntil = 0;
    }

    private void TapMenu(InputState state, double now)
    {
        if (now < nextTap || !MenuShown())
        {
            return;
        }
        // The first scene the bot sees settles an open question: a run that opens on the menu plays on.
        ContinueFromMenu ??= sceneLoad <= 1;
        if (ContinueFromMenu != true)
        {
            return;
        }
        nextTap = now + MenuWait;
        state.PointerPressed = true;
        state.PointerPosition = state.ScreenSize * 0.5f;
    }

    private bool MenuShown()
    {
        world.AllObjects(everything);
        foreach (SceneObject o in everything)
        {
            if (o.ActiveInHierarchy && o.GetComponent<Menu>() is not null)
            {
                return true;
            }
        }
        return false;
    }

    private Vector3 Decide(SceneObject hero, HeroController controller, double now)
    {
        if (controller.disableTimer > 0f)
        {
            return Vector3.Zero; // frozen: struck, dead or in the car
        }
        Vector3 at = hero.Position;
        SceneObject? wanted = ChooseGoal(at, controller, now);
        if (wanted != goal)
        {
            goal = wanted;
            goalSince = now;
            nextPlan = now;
        }
        if (goal is null)
        {
            return Vector3.Zero;
        }
        if (now >= nextPlan)
        {
            Plan(at, goal.Position);
            nextPlan = now + ReplanInterval;
        }
        Vector3 way = route.Direction(at);
        if (way == Vector3.Zero)
        {
            way = RouteSteering.Flat(goal.Position - at);
            way = way.LengthSquared() > 1e-6f ? Vector3.Normalize(way) : Vector3.Zero;
        }

        CollectThreats(at);
        spiders.Update(world);
        killVolumes.Update(world);
        Vector3? face = spiders.InReach(at) ? null : FaceTarget(hero, controller, at, now);
        if (face is Vector3 f)
        {
            return f * FaceStick;
        }
        saucers.Update(world);
        Vector3 steer = saucers.SteerClear(at, spiders.SteerClear(at, ThreatSteering.Avoid(at, way, threats, ThreatRadius)));
        return killVolumes.SteerClear(at, Unstick(at, steer, now));
    }

    /// <summary>
    /// With the stock empty, the nearest ammunition pack or spent bullet within reach; otherwise a
    /// roof turret's marker; then the nearest person still waiting; then the car that has not left yet. A goal that has held the
    /// bot for <see cref="GoalPatience"/> seconds without being reached is given up, except the car.
    /// </summary>
    private SceneObject? ChooseGoal(Vector3 at, HeroController controller, double now)
    {
        if (goal is not null && goal.Exists() && now - goalSince > GoalPatience && goal.GetComponent<FinishCar>() is null)
        {
            givenUp.Add(goal);
        }
        bool outOfAmmo = controller.bIbformer is { } ammo && ammo.bullets_count < 1;
        SceneObject? person = null;
        SceneObject? refill = null;
        SceneObject? car = null;
        float personDistance = float.PositiveInfinity;
        float refillDistance = outOfAmmo ? RefillReach * RefillReach : 0f;
        world.AllObjects(everything);
        foreach (SceneObject o in everything)
        {
            if (!o.ActiveInHierarchy || givenUp.Contains(o))
            {
                continue;
            }
            float d = Vector3.DistanceSquared(o.Position, at);
            if (o.GetComponent<People>() is { } p && !p.follow && o.Tag != "People")
            {
                if (d < personDistance)
                {
                    personDistance = d;
                    person = o;
                }
            }
            else if (outOfAmmo && d < refillDistance && IsRefill(o))
            {
                refillDistance = d;
                refill = o;
            }
            else if (car is null && o.GetComponent<FinishCar>() is { playRunOnse: false })
            {
                car = o;
            }
        }
        return refill ?? roofGun.Marker(world, at) ?? person ?? car;
    }

    private static bool IsRefill(SceneObject o) =>
        (o.GetComponent<bullets_pack>() is not null && o.GetComponent<BoxCollider>() is { Enabled: true })
        || o.GetComponent<Bullet>() is { touch: true };

    private void Plan(Vector3 from, Vector3 to)
    {
        corners.Clear();
        if (world.Navigation.FindPath(from, to, walkMask, corners) && corners.Count > 0)
        {
            route.SetRoute(corners);
        }
        else
        {
            corners.Clear();
            corners.Add(to);
            route.SetRoute(corners);
        }
    }

    private void CollectThreats(Vector3 at)
    {
        threats.Clear();
        tagged.Clear();
        world.FindWithTag("enemy", tagged);
        foreach (SceneObject e in tagged)
        {
            if (Vector3.Distance(e.Position, at) < FaceRange + 1f)
            {
                threats.Add(RunnerLookahead.Ahead(e));
            }
        }
    }

    /// <summary>The direction to face a zombie in sight, while the gun can fire at it; null to walk on.</summary>
    private Vector3? FaceTarget(SceneObject hero, HeroController controller, Vector3 at, double now)
    {
        BulletInformer? ammo = controller.bIbformer;
        bool canFire = ammo is not null && ammo.cartrige_count_current >= 1 && ammo.bullets_count >= 1;
        SceneObject? nearest = null;
        float nearestDistance = float.PositiveInfinity;
        foreach (SceneObject e in tagged)
        {
            float d = RouteSteering.Flat(e.Position - at).Length();
            if (d < nearestDistance && !ignoredForFacing.Contains(e))
            {
                nearest = e;
                nearestDistance = d;
            }
        }
        if (!canFire || nearest is null || nearestDistance > FaceRange || nearestDistance < TooClose || !InSight(hero, nearest))
        {
            faced = null;
            return null;
        }
        if (nearest != faced)
        {
            faced = nearest;
            facedSince = now;
        }
        else if (now - facedSince > FaceLimit)
        {
            ignoredForFacing.Add(nearest); // the aim does not find it: walk on
            faced = null;
            return null;
        }
        Vector3 to = RouteSteering.Flat(nearest.Position - at);
        return to.LengthSquared() > 1e-6f ? Vector3.Normalize(to) : null;
    }

    private bool InSight(SceneObject hero, SceneObject target)
    {
        Vector3 from = hero.Position;
        Vector3 to = target.Position - from;
        return world.Physics.Raycast(from, to, out RaycastHit hit, to.Length() + 1f)
            && (hit.Object == target || hit.Object.IsInSubtreeOf(target) || hit.Object.IsInSubtreeOf(hero));
    }

    /// <summary>When the hero has barely moved for a while, a short sidestep, alternating sides, and a fresh plan.</summary>
    private Vector3 Unstick(Vector3 at, Vector3 steer, double now)
    {
        if (now < detourUntil)
        {
            return Vector3.Normalize(ThreatSteering.Side(steer) * detourSide + steer * 0.3f);
        }
        if (float.IsNaN(progressMark.X) || Vector3.Distance(progressMark, at) >= StuckDistance)
        {
            progressMark = at;
            progressSince = now;
        }
        else if (now - progressSince > StuckWindow)
        {
            detourUntil = now + DetourTime;
            detourSide = -detourSide;
            progressMark = at;
            progressSince = now;
            nextPlan = now;
        }
        return steer;
    }
}
