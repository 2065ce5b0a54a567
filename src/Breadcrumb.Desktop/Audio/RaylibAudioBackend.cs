using Breadcrumb.Engine.Audio;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RWave = Raylib_cs.Wave;

namespace Breadcrumb.Desktop.Audio;

/// <summary>
/// Plays clips on the sound device through raylib. Each clip is turned into a sound once, with a
/// few aliases so that one-shots overlap (the oldest is cut when all are busy); voices started by
/// <see cref="StartVoice"/> get their own alias so they can be stopped alone. Looping voices (the
/// music) are streamed from the clip held as a WAV image in memory, which raylib loops without a
/// gap. <see cref="TryOpen"/> returns null when no device exists: the game then runs silent.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private const int OneShotAliases = 4;

    private sealed class ClipSounds
    {
        public Sound Main;
        public Sound[] Aliases = [];
        public int Next;
    }

    private readonly Dictionary<SoundClip, ClipSounds> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SoundClip, WavImage> wavs = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, (Sound Sound, bool Loop)> voices = [];
    private readonly Dictionary<int, Music> loops = [];
    private readonly List<int> finished = [];
    private int nextVoice = 1;
    private bool held;

    private RaylibAudioBackend()
    {
    }

    public static RaylibAudioBackend? TryOpen()
    {
        AlsaMessages.Silence();
        // Without a device raylib warns as well; the caller says it in one line of its own.
        SetTraceLogLevel(TraceLogLevel.Error);
        InitAudioDevice();
        SetTraceLogLevel(TraceLogLevel.Warning);
        if (!IsAudioDeviceReady())
        {
            // A failed open has already let its device go: closing it again only earns a
            // "device could not be closed" warning.
            return null;
        }
        return new RaylibAudioBackend();
    }

    public void Play(SoundClip clip, float volume)
    {
        if (SoundsOf(clip) is not { } s)
        {
            return;
        }
        Sound alias = s.Aliases[s.Next];
        s.Next = (s.Next + 1) % s.Aliases.Length;
        SetSoundVolume(alias, volume);
        PlaySound(alias);
    }

    public int StartVoice(SoundClip clip, float volume, bool loop)
    {
        int id = nextVoice++;
        if (loop)
        {
            StartLoop(id, clip, volume);
            return id;
        }
        if (SoundsOf(clip) is not { } s)
        {
            return id;
        }
        Sound voice = LoadSoundAlias(s.Main);
        SetSoundVolume(voice, volume);
        PlaySound(voice);
        voices[id] = (voice, loop);
        return id;
    }

    private void StartLoop(int id, SoundClip clip, float volume)
    {
        if (clip.Samples.Length == 0)
        {
            return;
        }
        if (!wavs.TryGetValue(clip, out WavImage? wav))
        {
            wavs[clip] = wav = new WavImage(clip);
        }
        // The stream reads the image in place, so the image lives until the backend closes.
        Music music;
        fixed (byte* type = WavImage.FileType)
        {
            music = LoadMusicStreamFromMemory((sbyte*)type, wav.Data, wav.Length);
        }
        if (!IsMusicValid(music))
        {
            return;
        }
        music.Looping = true;
        SetMusicVolume(music, volume);
        PlayMusicStream(music);
        if (held)
        {
            PauseMusicStream(music);
        }
        loops[id] = music;
    }

    public void SetVoiceVolume(int voice, float volume)
    {
        if (loops.TryGetValue(voice, out Music music))
        {
            SetMusicVolume(music, volume);
        }
        else if (voices.TryGetValue(voice, out var v))
        {
            SetSoundVolume(v.Sound, volume);
        }
    }

    public void StopVoice(int voice)
    {
        if (voices.Remove(voice, out var v))
        {
            StopSound(v.Sound);
            UnloadSoundAlias(v.Sound);
        }
        if (loops.Remove(voice, out Music music))
        {
            StopMusicStream(music);
            UnloadMusicStream(music);
        }
    }

    public void StopAll()
    {
        foreach (ClipSounds s in sounds.Values)
        {
            foreach (Sound a in s.Aliases)
            {
                StopSound(a);
            }
        }
        foreach (int id in voices.Keys.Concat(loops.Keys).ToList())
        {
            StopVoice(id);
        }
    }

    /// <summary>Pauses (or resumes) everything that sounds, where it is.</summary>
    public void SetPaused(bool paused)
    {
        held = paused;
        foreach (ClipSounds s in sounds.Values)
        {
            foreach (Sound a in s.Aliases)
            {
                Hold(a, paused);
            }
        }
        foreach ((Sound sound, bool _) in voices.Values)
        {
            Hold(sound, paused);
        }
        foreach (Music music in loops.Values)
        {
            if (paused)
            {
                PauseMusicStream(music);
            }
            else
            {
                ResumeMusicStream(music);
            }
        }
    }

    private static void Hold(Sound s, bool paused)
    {
        if (paused)
        {
            PauseSound(s);
        }
        else
        {
            ResumeSound(s);
        }
    }

    public void Update()
    {
        if (held)
        {
            return;
        }
        foreach (Music music in loops.Values)
        {
            UpdateMusicStream(music);
        }
        foreach ((int id, (Sound sound, bool loop)) in voices)
        {
            if (!IsSoundPlaying(sound))
            {
                if (loop)
                {
                    PlaySound(sound);
                }
                else
                {
                    finished.Add(id);
                }
            }
        }
        foreach (int id in finished)
        {
            StopVoice(id);
        }
        finished.Clear();
    }

    private ClipSounds? SoundsOf(SoundClip clip)
    {
        if (sounds.TryGetValue(clip, out ClipSounds? s))
        {
            return s.Aliases.Length > 0 ? s : null;
        }
        s = new ClipSounds();
        sounds[clip] = s;
        if (clip.Samples.Length == 0)
        {
            return null;
        }
        short* data = (short*)MemAlloc((uint)(clip.Samples.Length * sizeof(short)));
        for (int i = 0; i < clip.Samples.Length; i++)
        {
            data[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
        }
        var wave = new RWave { SampleCount = (uint)clip.Samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
        s.Main = LoadSoundFromWave(wave);
        UnloadWave(wave);
        if (!IsSoundValid(s.Main))
        {
            return null;
        }
        s.Aliases = new Sound[OneShotAliases];
        for (int i = 0; i < OneShotAliases; i++)
        {
            s.Aliases[i] = LoadSoundAlias(s.Main);
        }
        return s;
    }

    public void Dispose()
    {
        StopAll();
        foreach (ClipSounds s in sounds.Values)
        {
            foreach (Sound a in s.Aliases)
            {
                UnloadSoundAlias(a);
            }
            if (s.Aliases.Length > 0)
            {
                UnloadSound(s.Main);
            }
        }
        sounds.Clear();
        foreach (WavImage wav in wavs.Values)
        {
            wav.Dispose();
        }
        wavs.Clear();
        CloseAudioDevice();
    }
}
