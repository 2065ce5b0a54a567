using System.Numerics;
using Breadcrumb.Engine.Animation;
using Breadcrumb.Engine.Audio;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Engine.Tweens;
using Breadcrumb.Game.Hero;
using Breadcrumb.Game.LevelFlow;

namespace Breadcrumb.Game.Rescue;

/// <summary>
/// The escape car that ends a zone. When the hero touches it he freezes, he and every follower
/// jump in and vanish as they land, the car drives off with its "Run" animation and a sound, and
/// 1.5 s after the hero arrived the level menu comes back, where the counter moves on.
/// </summary>
public sealed class FinishCar : Component
{
    internal const float JumpHeight = 6f;

    internal const float JumpTime = 0.8f;

    /// <summary>Seconds from the hero's arrival to the menu.</summary>
    internal const float MenuDelay = 1.5f;

    /// <summary>Long enough to keep the hero still for the rest of the zone.</summary>
    internal const float HeroFreeze = 1000f;

    /// <summary>The parent of the followers, the object named "FollowContainer".</summary>
    public SceneObject? followContainer;

    /// <summary>The car's animator, with a state "Run".</summary>
    public Animator? animator;

    /// <summary>The hero's jump into the car.</summary>
    internal Tween? myTween;

    internal AudioSource? asource;

    /// <summary>Played once for every jumper.</summary>
    public SoundClip? jump_in;

    /// <summary>Played when the car leaves.</summary>
    public SoundClip? fly;

    /// <summary>The departure has begun; the car never takes anyone again.</summary>
    internal bool playRunOnse;

    protected override void Start()
    {
        asource = GetComponent<AudioSource>();
        LevelCounters.Declare(World);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        SceneObject hero = other.Object;
        if (hero.Tag != "Player" || playRunOnse)
        {
            return;
        }
        HeroController? controller = hero.GetComponentInParent<HeroController>();
        if (controller is not null)
        {
            controller.disableTimer = HeroFreeze;
        }
        Vector3 seat = Object.Position;
        myTween = World.Tweens.JumpTo(hero, seat, JumpHeight, 1, JumpTime).OnComplete(() => HideHero(hero));
        BoxCollider? box = GetComponent<BoxCollider>();
        if (box is not null)
        {
            box.Enabled = false;
        }
        asource?.PlayOneShot(jump_in);
        if (followContainer.Exists())
        {
            for (int i = 0; i < followContainer.ChildCount; i++)
            {
                SceneObject follower = followContainer.GetChild(i);
                People? person = follower.GetComponent<People>();
                if (person is not null)
                {
                    person.follow = false;
                }
                World.Tweens.JumpTo(follower, seat, JumpHeight, 1, JumpTime).OnComplete(() => DestroyGa(follower));
                asource?.PlayOneShot(jump_in);
                if (person is not null)
                {
                    World.Counters.Add(LevelCounters.Saved);
                }
            }
        }
        playRunOnse = true;
        PlayRun();
    }

    /// <summary>The departure: the "Run" animation, the engine's sound, and the menu 1.5 s later.</summary>
    public void PlayRun()
    {
        animator?.Play("Run");
        asource?.PlayOneShot(fly);
        Invoke(nameof(LoadMenu), MenuDelay);
    }

    /// <summary>The hero has landed in the car: he is hidden, not destroyed.</summary>
    public void HideHero(SceneObject ga)
    {
        myTween?.Kill();
        ga.SetActive(false);
    }

    /// <summary>A follower has landed in the car: hidden, like the hero; nothing is destroyed.</summary>
    public void DestroyGa(SceneObject ga) => ga.SetActive(false);

    /// <summary>Back to the level menu, which moves the counter on.</summary>
    public void LoadMenu()
    {
        GlobalParams.startGame = false;
        World.Counters.Add(LevelCounters.Completed);
        World.LoadScene(Menu.MenuScene);
    }
}
