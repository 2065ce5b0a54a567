using System.Numerics;
using Breadcrumb.Engine.Animation;
using Breadcrumb.Engine.Audio;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Engine.Tweens;
using Breadcrumb.Game.Common;
using Breadcrumb.Game.Hero;
using Breadcrumb.Game.Zombies;

namespace Breadcrumb.Game.Hazards;

/// <summary>
/// A spider that walks back and forth along its web, the children of <see cref="targetsContainer"/>.
/// About twice a second it looks for anything on <see cref="layerMask"/> within reach; it then leaps
/// onto the spot where that target stood, takes a heart from the hero if the target was the hero,
/// waits half a second, leaps back to where it took off and walks on. Its hit points live on an
/// enemy-health component whose destroy list calls <see cref="CreatePart"/>.
/// </summary>
public sealed class Spyder : Component, IContentCheck
{
    /// <summary>How near a target must come for the spider to leap at it.</summary>
    internal const float Reach = 4.5f;

    internal const float LeapHeight = 6f;

    /// <summary>Seconds of each leap, there and back.</summary>
    internal const float LeapTime = 0.5f;

    /// <summary>Seconds the spider sits on its landing spot before it leaps back.</summary>
    internal const float PauseTime = 0.5f;

    /// <summary>Nearer than this to its patrol point the spider has arrived and picks the next one.</summary>
    internal const float ArrivalDistance = 0.5f;

    /// <summary>Fraction per second of the way to the wanted heading that the body turns.</summary>
    internal const float TurnRate = 10f;

    /// <summary>Scales the approach: the progress toward a point grows by step × speed / (distance × this).</summary>
    internal const float ApproachScale = 20f;

    /// <summary>Closer than this the body stands on its point: no distance to divide by, no heading to turn to.</summary>
    private const float OnPoint = 1e-5f;

    /// <summary>The patrol points, in child order.</summary>
    public SceneObject? targetsContainer;

    /// <summary>Kept for content; the spider's hit points are on its enemy-health component.</summary>
    [Range(0, ContentLimits.MaxCount)]
    public int life = 2;

    [Range(0, ContentLimits.MaxSpeed)]
    public float speed;

    /// <summary>The moving body that patrols, turns and leaps.</summary>
    public SceneObject? body;

    /// <summary>Placed on the body every physics step (the spider's hit box rides on it).</summary>
    public SceneObject? zona;

    /// <summary>The layers whose colliders the spider leaps at.</summary>
    public LayerMask layerMask;

    /// <summary>The pieces the spider bursts into.</summary>
    public List<Template> parts = [];

    /// <summary>Optional: plays "Walk" while patrolling, "Leap" in the air and "Bite" on landing.</summary>
    public Animator? animator;

    /// <summary>Optional: heard as the spider leaps at a target.</summary>
    public SoundClip? leap_sound;

    /// <summary>Optional: heard as it lands on its target.</summary>
    public SoundClip? bite_sound;

    internal int currentTarget;
    internal bool roundUp = true;
    internal SceneObject? currentTargetObj;
    internal float timetime;
    internal float timerCheck;
    internal bool disable;
    internal Vector3 savePosition;
    internal Tween? myTween;

    private readonly List<Collider> found = [];
    private AudioSource? voice;

    protected override void Start()
    {
        World.Counters.Declare("leaps");
        voice = GetComponent<AudioSource>();
        currentTargetObj = targetsContainer is { ChildCount: > 0 } container ? container.GetChild(0) : null;
        animator?.Play("Walk");
    }

    protected override void FixedUpdate()
    {
        if (!body.Exists())
        {
            return;
        }
        if (zona.Exists())
        {
            zona.Position = body.Position;
        }
        if (disable)
        {
            return;
        }
        if (timerCheck < 1f)
        {
            timerCheck += 2f * Time.DeltaTime;
        }
        else
        {
            timerCheck = 0f;
            CheckRadius();
        }
        Targets();
        Approach(body);
    }

    /// <summary>On arrival at the current point, aims at the next one back and forth along the web.</summary>
    private void Targets()
    {
        if (!targetsContainer.Exists() || !body.Exists())
        {
            return;
        }
        int n = targetsContainer.ChildCount;
        if (n == 0)
        {
            return;
        }
        // Points taken away while the spider walked must not leave it reading past the last one.
        SceneObject point = targetsContainer.GetChild(Math.Min(currentTarget, n - 1));
        if (Vector3.Distance(point.Position, body.Position) > ArrivalDistance)
        {
            return;
        }
        PatrolIndex.Advance(ref currentTarget, ref roundUp, n);
        timetime = 0f;
        currentTargetObj = targetsContainer.GetChild(currentTarget);
    }

    /// <summary>
    /// Closes in on the point ever faster: the progress grows by more the nearer the point is, and
    /// each step covers that fraction of what is left. The body turns toward the point meanwhile.
    /// </summary>
    private void Approach(SceneObject mover)
    {
        if (!currentTargetObj.Exists())
        {
            return; // no web to walk: the spider stays where it is
        }
        float dt = Time.DeltaTime;
        Vector3 from = mover.Position;
        Vector3 way = currentTargetObj.Position - from;
        float d = way.Length();
        if (d < OnPoint)
        {
            timetime = 1f; // standing on the point is having arrived
            return;        // and there is no direction to turn to: the body keeps its heading
        }
        timetime += dt * (speed / (d * ApproachScale));
        mover.Position = from + (way * Math.Clamp(timetime, 0f, 1f));
        if (Angles.TryLookRotation(way, Vector3.UnitY, out Quaternion goal))
        {
            mover.Rotation = Angles.Blend(mover.Rotation, goal, dt * TurnRate);
        }
    }

    /// <summary>Leaps at the first thing within reach; one leap however many colliders it finds.</summary>
    private void CheckRadius()
    {
        if (World.Physics.OverlapSphere(body!.Position, Reach, found, layerMask) == 0)
        {
            return;
        }
        SceneObject target = found[0].Object;
        found.Clear();
        disable = true;
        myTween = World.Tweens.JumpTo(body, target.Position, LeapHeight, 1, LeapTime).OnComplete(() => Kill(target));
        savePosition = body.Position;
        World.Counters.Add("leaps");
        animator?.Play("Leap");
        voice?.PlayOneShot(leap_sound);
    }

    /// <summary>The landing: the hero, if it was him, loses a heart; the leap back follows half a second later.</summary>
    internal void Kill(SceneObject see)
    {
        Invoke(nameof(JumpBack), PauseTime);
        animator?.Play("Bite");
        voice?.PlayOneShot(bite_sound);
        if (see.Exists() && see.Tag == "Player")
        {
            see.GetComponent<HeroLife>()?.Reduction(1);
        }
    }

    internal void JumpBack()
    {
        if (!body.Exists())
        {
            return;
        }
        myTween = World.Tweens.JumpTo(body, savePosition, LeapHeight, 1, LeapTime).OnComplete(Return);
        animator?.Play("Leap");
    }

    /// <summary>Back at the take-off point: the patrol goes on toward the same point.</summary>
    internal void Return()
    {
        disable = false;
        animator?.Play("Walk");
    }

    /// <summary>The spider's death: it bursts into its parts wherever it is, even in mid-leap, and is gone.</summary>
    public void CreatePart()
    {
        if (Object.IsDestroyRequested)
        {
            return; // a second call in the frame of the death throws no second set of parts
        }
        FlyingParts.Throw(World, parts, body.Exists() ? body.Position : Object.Position);
        myTween?.Kill();
        Object.Destroy();
    }

    /// <summary>
    /// The web is usually set where the spider is placed (its template has none), so only a web
    /// without a single point is refused; a spider with no web at all stays where it stands.
    /// </summary>
    void IContentCheck.Check(ContentCheckContext context)
    {
        if (body is null)
        {
            context.Error(context.ComponentMark, "Spyder needs its moving 'body'");
        }
        if (targetsContainer is { ChildCount: 0 })
        {
            context.Error(context.FieldMark(nameof(targetsContainer)),
                $"Spyder: the patrol container '{targetsContainer.Path}' has no patrol point (it needs at least one child)");
        }
    }
}
