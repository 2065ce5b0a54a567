using Breadcrumb.Engine.Core;

namespace Breadcrumb.Engine.Audio;

/// <summary>The audio service of a world: the backend that sounds go to (silent until the window sets one).</summary>
public sealed class AudioSystem
{
    private readonly World world;
    private IAudioBackend backend = new SilentAudioBackend();

    internal AudioSystem(World world) => this.world = world;

    public IAudioBackend Backend
    {
        get => backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            backend.StopAll();
            backend = value;
        }
    }

    private readonly HashSet<AudioSource> sounding = [];
    private float masterVolume = 1f;
    private float musicVolume = 1f;
    private float effectsVolume = 1f;

    /// <summary>Scales every volume; 0 keeps the bookkeeping but sends nothing audible.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set => SetLevel(ref masterVolume, value, null);
    }

    /// <summary>The player's music level, 0 to 1: scales every source on <see cref="AudioChannel.Music"/>, the music already playing too.</summary>
    public float MusicVolume
    {
        get => musicVolume;
        set => SetLevel(ref musicVolume, value, AudioChannel.Music);
    }

    /// <summary>The player's effects level, 0 to 1: scales every source on <see cref="AudioChannel.Effects"/>.</summary>
    public float EffectsVolume
    {
        get => effectsVolume;
        set => SetLevel(ref effectsVolume, value, AudioChannel.Effects);
    }

    /// <summary>The level a source's sounds are scaled by: its channel's, times the master volume.</summary>
    public float LevelOf(AudioChannel channel) => masterVolume * (channel == AudioChannel.Music ? musicVolume : effectsVolume);

    private void SetLevel(ref float level, float value, AudioChannel? channel)
    {
        // A level that is not a number would silence nothing and poison every gain after it.
        float clamped = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
        if (clamped == level)
        {
            return;
        }
        level = clamped;
        foreach (AudioSource source in sounding)
        {
            if (channel is null || source.channel == channel)
            {
                source.ApplyVolume();
            }
        }
    }

    internal void Sounding(AudioSource source, bool on)
    {
        if (on)
        {
            sounding.Add(source);
        }
        else
        {
            sounding.Remove(source);
        }
    }

    internal double Now => world.Clock.Time;

    internal void StopAll()
    {
        backend.StopAll();
        sounding.Clear();
    }
}
