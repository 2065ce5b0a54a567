using Breadcrumb.Engine.Audio;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Rendering;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Game.Rescue;

/// <summary>A celebration volume: each time the hero passes through it, a cracker sounds and a burst of particles flies.</summary>
public sealed class fx_level : Component
{
    public ParticleSystem? ps;

    public SoundClip? cracker1_sound;

    internal AudioSource? asource;

    protected override void Start() => asource = GetComponent<AudioSource>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != "Player")
        {
            return;
        }
        asource?.PlayOneShot(cracker1_sound);
        ps?.Play();
    }
}
