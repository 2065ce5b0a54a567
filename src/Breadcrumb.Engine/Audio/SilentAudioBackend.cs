namespace Breadcrumb.Engine.Audio;

/// <summary>Plays nothing and records the names of the clips it was asked to play, in order.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly List<string> played = [];
    private readonly HashSet<int> voices = [];
    private int nextVoice = 1;

    /// <summary>Every clip played, one-shots and voices, in order.</summary>
    public IReadOnlyList<string> Played => played;

    /// <summary>Voices started and not stopped yet.</summary>
    public int ActiveVoices => voices.Count;

    public void Play(SoundClip clip, float volume) => played.Add(clip.Name);

    public int StartVoice(SoundClip clip, float volume, bool loop)
    {
        played.Add(clip.Name);
        voices.Add(nextVoice);
        return nextVoice++;
    }

    public void StopVoice(int voice) => voices.Remove(voice);

    public void StopAll() => voices.Clear();

    public void Update()
    {
    }
}
