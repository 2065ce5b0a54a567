using System.Numerics;
using Breadcrumb.Engine.Audio;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Navigation;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Engine.Tweens;
using Breadcrumb.Game.Common;
using Breadcrumb.Game.Hero;

namespace Breadcrumb.Game.Rescue;

/// <summary>
/// A person waiting to be rescued. When the hero walks into the pick-up volume the person jumps
/// to the newest step of the hero's trail, lets the balloon fly away, lands in "FollowContainer"
/// and from then on walks behind the hero: follower k heads for the step k + 1 places behind the
/// newest one. Zombies, kill volumes, the saucer and goal volumes kill a person through
/// <see cref="DestroyGO"/>, which bursts it into flying parts once.
/// </summary>
public sealed class People : Component, IContentCheck
{
    internal const float JumpHeight = 3f;
    internal const float JumpTime = 0.4f;
    internal const float BalloonRise = 10f;
    internal const float BalloonTime = 1f;
    internal const float WalkingDistance = 0.5f;

    /// <summary>The person's animation gate.</summary>
    public PlayerAnimations? pa;

    /// <summary>Created once at the pick-up.</summary>
    public Template? fx;

    /// <summary>The balloon the person holds while waiting.</summary>
    public SceneObject? balloon;

    /// <summary>Created at death.</summary>
    public Template? fxDie;

    internal NavAgent? nAgent;

    /// <summary>True while the person walks behind the hero (the escape car clears it).</summary>
    public bool follow;

    internal float timerCheck;
    internal SceneObject? followContainer;
    internal SceneObject? stepContainer;
    internal Tween? jumpTween;
    internal bool showFx;
    internal bool destroy;

    /// <summary>Thrown at death.</summary>
    public List<Template> parts = [];

    internal AudioSource? asource;

    /// <summary>Played at the pick-up.</summary>
    public SoundClip? people_sound;

    internal float runCheck;
    internal Vector3 savePos;

    protected override void Start()
    {
        World.Counters.Declare("rescued");
        asource = GetComponent<AudioSource>();
        nAgent = GetComponent<NavAgent>();
        followContainer = World.Find("FollowContainer");
        stepContainer = World.Find("StepContainer");
        Object.Tag = "Untagged";
    }

    protected override void Update()
    {
        FollowStep();
        AnimationStep();
    }

    /// <summary>Starts the rescue; <paramref name="other"/> is the hero, who walked into the pick-up volume.</summary>
    public void PeopleTrigger(SceneObject other)
    {
        if (follow)
        {
            return;
        }
        // Before the hero has laid a single step there is nothing to jump to but the hero himself.
        SceneObject? newest = TrailIndex.Newest(stepContainer);
        Vector3 landing = newest is not null ? newest.Position : other.Position;
        jumpTween = World.Tweens.JumpTo(Object, landing, JumpHeight, 1, JumpTime).OnComplete(JumpToHero);
        Object.Tag = "People";
        World.Counters.Add("rescued");
        if (people_sound is not null)
        {
            asource?.PlayOneShot(people_sound);
        }
        timerCheck = 2f;
        if (!showFx)
        {
            if (fx is not null)
            {
                Instantiate(fx, Object.Position, Quaternion.Identity);
            }
            showFx = true;
        }
        if (balloon.Exists())
        {
            balloon.SetParent(Object.Parent, keepWorldPlacement: true);
            World.Tweens.MoveYTo(balloon, balloon.Position.Y + BalloonRise, BalloonTime).OnComplete(DestroyBalloon);
        }
    }

    /// <summary>The pick-up jump has landed: the person joins the end of the queue.</summary>
    public void JumpToHero()
    {
        if (followContainer.Exists())
        {
            Object.SetParent(followContainer, keepWorldPlacement: true);
        }
        if (nAgent is not null)
        {
            nAgent.Enabled = true;
        }
        follow = true;
        jumpTween?.Kill();
    }

    /// <summary>The balloon has risen out of sight.</summary>
    public void DestroyBalloon()
    {
        if (balloon.Exists())
        {
            balloon.Destroy();
        }
    }

    /// <summary>Stops following (the saucer's beam): the person keeps its tag and its place in the queue.</summary>
    public void DesablePeople()
    {
        follow = false;
        if (nAgent is not null)
        {
            nAgent.Enabled = false;
        }
    }

    /// <summary>Kills the person; later calls do nothing.</summary>
    public void DestroyGO()
    {
        if (destroy)
        {
            return;
        }
        destroy = true;
        CreatePart();
    }

    /// <summary>The death burst: parts fly, the death effect appears, the balloon and the person go.</summary>
    public void CreatePart()
    {
        FlyingParts.Throw(World, parts, Object.Position);
        if (fxDie is not null)
        {
            Instantiate(fxDie, Object.Position, Quaternion.Identity);
        }
        if (balloon.Exists())
        {
            balloon.Destroy();
        }
        Object.Destroy();
    }

    private void FollowStep()
    {
        if (!follow)
        {
            return;
        }
        if (timerCheck < 1f)
        {
            timerCheck += Time.DeltaTime * 2f;
            return;
        }
        if (!stepContainer.Exists() || nAgent is null)
        {
            return;
        }
        int step = TrailIndex.ForFollower(stepContainer.ChildCount, Object.SiblingIndex);
        if (step < 0)
        {
            return; // no trail yet: the person stays where it landed, beside the hero
        }
        nAgent.SetDestination(stepContainer.GetChild(step).Position);
    }

    private void AnimationStep()
    {
        if (runCheck < 1f)
        {
            runCheck += Time.DeltaTime * 5f;
            return;
        }
        Vector3 position = Object.Position;
        if (Vector3.Distance(savePos, position) > WalkingDistance)
        {
            pa?.AnimatorPlay("Walk");
        }
        else
        {
            pa?.AnimatorPlay(follow ? "Stop" : "Wait");
        }
        runCheck = 0f;
        savePos = position;
    }

    void IContentCheck.Check(ContentCheckContext context)
    {
        if (pa is null)
        {
            context.Error(context.FieldMark(nameof(pa)), "People needs its animation gate 'pa'");
        }
    }
}
