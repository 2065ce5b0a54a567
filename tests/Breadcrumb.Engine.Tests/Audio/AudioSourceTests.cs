/*
 * Exercises AudioSource playback against backends that make no sound. The constructor builds a
 * world with one speaker whose clip lasts 1 s, and the tests advance time only through Tick and
 * RunFor, so durations follow the world clock and not real time. What was played is read from the
 * world's own silent backend, or from a VolumeRecorder put in its place when the gains matter.
 * After such a swap the backend field still points at the old one and hears nothing more.
 */
using Breadcrumb.Engine.Audio;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    private readonly World world = new();
    private readonly SilentAudioBackend backend;
    private readonly AudioSource source;
    private readonly SoundClip shot = new("shot", new float[2205], 22050);   // 0.1 s
    private readonly SoundClip music = new("music", new float[22050], 22050); // 1 s

    public AudioSourceTests()
    {
        backend = (SilentAudioBackend)world.Audio.Backend;
        SceneObject o = world.CreateObject("Speaker");
        source = o.AddComponent<AudioSource>();
        source.clip = music;
        world.Tick(0.02f);
    }

    [Fact]
    public void A_new_world_is_silent_and_records_what_plays_in_order()
    {
        source.PlayOneShot(shot);
        source.PlayOneShot(shot);
        source.Play();
        // A null clip is accepted and leaves no entry in Played.
        source.PlayOneShot(null);
        Assert.Equal(["shot", "shot", "music"], backend.Played);
        // Three sounds were played, yet only the one started by Play holds a voice; one-shots are
        // not counted.
        Assert.Equal(1, backend.ActiveVoices);
    }

    [Fact]
    public void Play_lasts_as_long_as_the_clip_on_the_world_clock_and_Stop_ends_it()
    {
        source.Play();
        Assert.True(source.IsPlaying);
        // 0.9 s falls just short of the 1 s clip, and the further 0.2 s takes the clock to 1.1 s,
        // past its end.
        world.RunFor(0.9f, 0.02f);
        Assert.True(source.IsPlaying);
        world.RunFor(0.2f, 0.02f);
        Assert.False(source.IsPlaying);
        source.Play();
        source.Play();
        Assert.Equal(1, backend.ActiveVoices);  // restarting replaces the voice
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, backend.ActiveVoices);
    }

    [Fact]
    public void A_disabled_source_plays_nothing_and_disabling_stops_its_clip()
    {
        source.Play();
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        Assert.Equal(0, backend.ActiveVoices);
        // Neither call may reach the backend while the component is disabled. Then the component
        // is enabled again on an inactive object, which must silence it just as well, so Played
        // keeps only the first "music".
        source.PlayOneShot(shot);
        source.Play();
        source.Object.SetActive(false);
        source.Enabled = true;
        source.PlayOneShot(shot);
        Assert.Equal(["music"], backend.Played);
    }

    [Fact]
    public void A_looping_clip_plays_until_stopped_and_play_on_awake_starts_it()
    {
        SceneObject o = world.CreateObject("Engine");
        var engine = o.AddComponent<AudioSource>();
        engine.clip = shot;
        engine.loop = true;
        // Set after AddComponent but before the first tick, and Play is not called here, so the
        // start has to come from the ticks that follow.
        engine.playOnAwake = true;
        world.Tick(0.02f);
        // 2 s is twenty times the length of the 0.1 s clip, so only looping can keep it playing.
        world.RunFor(2f, 0.02f);
        Assert.True(engine.IsPlaying);
        o.Destroy();
        // The voice count is read after the tick that follows Destroy.
        world.Tick(0.02f);
        Assert.Equal(0, backend.ActiveVoices);
    }

    [Fact]
    public void Volumes_are_clamped_and_scaled_by_the_master_volume()
    {
        var recorder = new VolumeRecorder();
        world.Audio.Backend = recorder;
        world.Audio.MasterVolume = 0.5f;
        // The product is what gets clamped: 3 × 0.5 = 1.5 becomes 1, whereas clamping the source
        // volume first would give 0.5. The second shot multiplies source, call and master: 0.5 ×
        // 0.5 × 0.5 = 0.125.
        source.volume = 3f;
        source.PlayOneShot(shot);
        source.volume = 0.5f;
        source.PlayOneShot(shot, 0.5f);
        Assert.Equal([1f, 0.125f], recorder.Volumes);
    }

    [Fact]
    public void Music_and_effects_follow_their_own_levels_and_the_music_playing_follows_a_change_at_once()
    {
        var recorder = new VolumeRecorder();
        world.Audio.Backend = recorder;
        AudioSource band = world.CreateObject("Band").AddComponent<AudioSource>();
        band.channel = AudioChannel.Music;
        band.clip = music;
        band.volume = 0.8f;
        world.Tick(0.02f);
        world.Audio.MusicVolume = 0.5f;
        world.Audio.EffectsVolume = 0.25f;
        band.Play();
        source.PlayOneShot(shot);
        // The band gets 0.8 × 0.5 = 0.4 from the music level. The speaker, left on its default
        // channel and volume, gets 1 × 0.25 from the effects level.
        Assert.Equal([0.4f, 0.25f], recorder.Volumes);

        world.Audio.MusicVolume = 0f;
        world.Audio.EffectsVolume = 1f; // no effect sounds on: nothing to change
        Assert.Equal([(1, 0f)], recorder.VoiceVolumes);
        world.Audio.MusicVolume = float.NaN; // taken as full, never as a poisoned gain
        // Clamped to 1, the level NaN already gave, so the voice stays at 0.8 and the backend gets
        // no second call. That is why two entries are expected after four level changes.
        world.Audio.MusicVolume = 2f;
        Assert.Equal([(1, 0f), (1, 0.8f)], recorder.VoiceVolumes);
        band.Stop();
        world.Audio.MusicVolume = 0.5f;
        // With the band stopped there is no voice to adjust, so the count stays at 2.
        Assert.Equal(2, recorder.VoiceVolumes.Count);
    }

    private sealed class VolumeRecorder : IAudioBackend
    {
        public List<float> Volumes { get; } = [];

        public List<(int Voice, float Volume)> VoiceVolumes { get; } = [];

        public void Play(SoundClip clip, float volume) => Volumes.Add(volume);

        public int StartVoice(SoundClip clip, float volume, bool loop)
        {
            Volumes.Add(volume);
            // One fixed id is enough while a test starts a single voice; it is the 1 in the
            // expected pairs. A test with two voices would need distinct ids.
            return 1;
        }

        public void SetVoiceVolume(int voice, float volume) => VoiceVolumes.Add((voice, volume));

        public void StopVoice(int voice)
        {
        }

        public void StopAll()
        {
        }

        public void Update()
        {
        }
    }
}
