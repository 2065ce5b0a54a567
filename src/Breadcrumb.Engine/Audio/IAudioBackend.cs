namespace Breadcrumb.Engine.Audio;

/// <summary>
/// Where sounds go: the window's sound device, or nothing (headless runs and tests). The engine
/// keeps all timing itself (whether a source still plays is measured on the world's clock), so a
/// backend only starts and stops sounds.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Plays a clip once, over whatever else plays.</summary>
    void Play(SoundClip clip, float volume);

    /// <summary>Starts a clip that can be stopped; returns its voice number.</summary>
    int StartVoice(SoundClip clip, float volume, bool loop);

    void StopVoice(int voice);

    /// <summary>Changes the volume of a voice that is sounding (a volume level moved while the music plays).</summary>
    void SetVoiceVolume(int voice, float volume)
    {
    }

    /// <summary>Stops every sound (scene change, pause).</summary>
    void StopAll();

    /// <summary>Once per rendered frame: keeps looping voices going.</summary>
    void Update();
}
