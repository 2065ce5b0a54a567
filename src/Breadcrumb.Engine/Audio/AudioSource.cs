using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Audio;

/// <summary>
/// Plays sounds from its object. <see cref="PlayOneShot(SoundClip)"/> plays a clip over whatever plays;
/// <see cref="Play"/> (re)starts <see cref="clip"/>, which <see cref="Stop"/> ends. A disabled
/// source (or one on an inactive object) plays nothing, and disabling it stops its clip.
/// </summary>
public sealed class AudioSource : Component
{
    public SoundClip? clip;

    [Range(0, 10)]
    public float volume = 1f;

    public bool playOnAwake;

    public bool loop;

    /// <summary>Which of the player's volume levels scales this source: effects, or the music.</summary>
    public AudioChannel channel;

    private int voice;
    private double startedAt;
    private float playingLength;
    private bool playingLoop;

    /// <summary>True while the clip started by <see cref="Play"/> is sounding (measured on the world's clock).</summary>
    public bool IsPlaying => voice != 0 && (playingLoop || World.Audio.Now - startedAt < playingLength);

    public void PlayOneShot(SoundClip? oneShot) => PlayOneShot(oneShot, 1f);

    public void PlayOneShot(SoundClip? oneShot, float volumeScale)
    {
        if (oneShot is null || !IsActiveAndEnabled)
        {
            return;
        }
        World.Audio.Backend.Play(oneShot, Gain(volumeScale));
    }

    /// <summary>Starts <see cref="clip"/> from its beginning, cutting it off if it was playing.</summary>
    public void Play()
    {
        if (clip is null || !IsActiveAndEnabled)
        {
            return;
        }
        Stop();
        voice = World.Audio.Backend.StartVoice(clip, Gain(1f), loop);
        startedAt = World.Audio.Now;
        playingLength = clip.Length;
        playingLoop = loop;
        World.Audio.Sounding(this, true);
    }

    public void Stop()
    {
        if (voice != 0)
        {
            World.Audio.Backend.StopVoice(voice);
            voice = 0;
            World.Audio.Sounding(this, false);
        }
    }

    /// <summary>Sends the current volume to the voice that sounds (after <see cref="volume"/> or a level changed).</summary>
    public void ApplyVolume()
    {
        if (voice != 0)
        {
            World.Audio.Backend.SetVoiceVolume(voice, Gain(1f));
        }
    }

    private float Gain(float scale) => Math.Clamp(volume * scale * World.Audio.LevelOf(channel), 0f, 1f);

    protected internal override void Start()
    {
        if (playOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnDisabled() => Stop();

    internal override void DetachFromWorld() => Stop();
}
