using System.Numerics;
using Breadcrumb.Engine.Audio;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Game.Zombies;

namespace Breadcrumb.Game.Hazards;

/// <summary>
/// A trap for zombies. The first enemy that walks into its trigger volume sets it off: every
/// enemy within the blast radius loses <see cref="power"/>, the effect and the bang go off, and the
/// children named "bullet" (the fragments) fly off along their own forward direction. Two seconds
/// later every child of the bomb is gone; the bomb's own object stays, spent.
/// </summary>
public sealed class bomb : Component
{
    internal const float BlastRadius = 8f;

    /// <summary>The impulse that launches each fragment along its forward direction.</summary>
    internal const float FragmentImpulse = 50f;

    /// <summary>Seconds from the blast to the removal of the bomb's children.</summary>
    internal const float ClearDelay = 2f;

    internal const string FragmentName = "bullet";

    /// <summary>Hit points the blast takes from every enemy within reach.</summary>
    [Range(0, ContentLimits.MaxCount)]
    public int power;

    /// <summary>The blast effect.</summary>
    public Template? fx;

    /// <summary>Still armed: no enemy has set it off yet.</summary>
    internal bool active = true;

    internal AudioSource? audioSource;

    public SoundClip? bomb_sound;

    private readonly List<Collider> inBlast = [];
    private readonly HashSet<LifeScript> hurt = [];

    protected override void Start()
    {
        World.Counters.Declare("blasts");
        audioSource = GetComponent<AudioSource>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag == "enemy" && active)
        {
            Boom();
        }
    }

    private void Boom()
    {
        BoxCollider? trigger = GetComponent<BoxCollider>();
        if (trigger is not null)
        {
            trigger.Enabled = false;
        }
        for (int i = 0; i < Object.ChildCount; i++)
        {
            SceneObject child = Object.GetChild(i);
            if (child.Name == FragmentName)
            {
                Launch(child);
            }
        }
        HurtEnemiesInReach();
        if (fx is not null)
        {
            Instantiate(fx, Object.Position, Quaternion.Identity);
        }
        Invoke(nameof(DestroyBullets), ClearDelay);
        active = false;
        World.Counters.Add("blasts");
        audioSource?.PlayOneShot(bomb_sound);
    }

    private static void Launch(SceneObject fragment)
    {
        Rigidbody? rb = fragment.GetComponent<Rigidbody>();
        if (rb is not null)
        {
            rb.IsKinematic = false;
        }
        BoxCollider? box = fragment.GetComponent<BoxCollider>();
        if (box is not null)
        {
            box.Enabled = true;
        }
        rb?.AddImpulse(FragmentImpulse * fragment.Forward);
    }

    /// <summary>Every enemy with a collider in the blast loses the bomb's power once, however many of its colliders are in reach.</summary>
    private void HurtEnemiesInReach()
    {
        World.Physics.OverlapSphere(Object.Position, BlastRadius, inBlast);
        hurt.Clear();
        foreach (Collider c in inBlast)
        {
            if (c.Object.Tag == "enemy" && c.Object.GetComponent<LifeScript>() is { } health && hurt.Add(health))
            {
                health.life -= power;
            }
        }
        inBlast.Clear();
        hurt.Clear();
    }

    /// <summary>Removes every child of the bomb, fragments and all; the bomb's own object stays.</summary>
    internal void DestroyBullets()
    {
        for (int i = 0; i < Object.ChildCount; i++)
        {
            Object.GetChild(i).Destroy();
        }
    }
}
