using System.Numerics;
using Breadcrumb.Engine.Audio;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Rendering;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Game.Hero;

/// <summary>An ammunition pack that turns in place and adds its bullets to the hero's stock when he walks into it.</summary>
public sealed class bullets_pack : Component
{
    /// <summary>Seconds between the pickup and the pack's removal (its sound plays meanwhile).</summary>
    internal const float RemoveDelay = 0.6f;

    [Range(0, ContentLimits.MaxCount)]
    public int count_bullets;

    public Template? fx;

    public AudioSource? audioSource;

    public SoundClip? reload;

    protected override void FixedUpdate() => Object.Rotate(0f, 5f, 0f);

    protected override void OnTriggerEnter(Collider other)
    {
        BoxCollider? volume = GetComponent<BoxCollider>();
        if (other.Object.Tag != "Player" || (volume is not null && !volume.Enabled))
        {
            // Once taken, a second entry in the same step finds the volume off.
            return;
        }
        if (fx is not null)
        {
            Instantiate(fx, Object.Position, Quaternion.Identity);
        }
        other.Object.GetComponent<HeroController>()?.bIbformer?.AddBullets(count_bullets);
        if (reload is not null)
        {
            audioSource?.PlayOneShot(reload);
        }
        MeshRenderer? look = GetComponent<MeshRenderer>();
        if (look is not null)
        {
            look.Enabled = false;
        }
        if (volume is not null)
        {
            volume.Enabled = false;
        }
        Invoke(nameof(DestriyObj), RemoveDelay);
    }

    public void DestriyObj() => Object.Destroy();
}
