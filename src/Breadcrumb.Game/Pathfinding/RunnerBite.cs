using Breadcrumb.Engine.Audio;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Game.Hero;

namespace Breadcrumb.Game.Pathfinding;

/// <summary>
/// A runner bites the hero when it bumps into him, as a zombie strikes: a heart, a push away from
/// the runner and a fifth of a second without control. It does not hunt him, it only runs its
/// round, so the danger is in crossing its path. After a bite its jaws rest for
/// <see cref="rearm"/> seconds, so that one clash that touches twice bites once.
/// </summary>
public sealed class RunnerBite : Component
{
    internal const float BiteFreeze = 0.2f;

    /// <summary>Hearts taken by a bite.</summary>
    public int power = 1;

    /// <summary>How hard the hero is pushed away, per unit of distance between them.</summary>
    public float push = 1.5f;

    /// <summary>Seconds after a bite before the next one.</summary>
    public float rearm = 1f;

    public SoundClip? bite_sound;

    internal float rest;

    private AudioSource? asource;

    protected override void Start()
    {
        World.Counters.Declare("bites");
        asource = GetComponent<AudioSource>();
    }

    protected override void FixedUpdate()
    {
        if (rest > 0f)
        {
            rest -= Time.DeltaTime;
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        SceneObject other = collision.Object;
        if (rest > 0f || other.Tag != "Player")
        {
            return;
        }
        HeroLife? life = other.GetComponent<HeroLife>();
        if (life is null || life.life <= 0)
        {
            return;
        }
        rest = rearm;
        HeroController? controller = other.GetComponent<HeroController>();
        if (controller is not null)
        {
            controller.disableTimer = BiteFreeze;
        }
        World.Counters.Add("bites");
        life.Reduction(power);
        other.GetComponent<Rigidbody>()?.AddImpulse((other.Position - Object.Position) * push);
        if (bite_sound is not null && asource is not null && asource.Enabled)
        {
            asource.PlayOneShot(bite_sound);
        }
    }
}
