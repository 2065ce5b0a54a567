/*
 * Checks music written as text: note names, timing, looping and error places. Synth takes YAML
 * through the same reader and synthesizer as layered sounds, and the tests then measure peaks in
 * the resulting samples over chosen stretches of time. Broken scores go only as far as the reader,
 * which must throw with the exact line and column.
 */
using Breadcrumb.Engine.Audio;
using Breadcrumb.Engine.Content;

namespace Breadcrumb.Engine.Tests.Audio;

public sealed class MusicScoreTests
{
    private static SoundClip Synth(string yaml) =>
        SoundSynth.Synthesize("score", SoundRecipeReader.ReadRecipe(Yaml.Parse(yaml, "sounds/score.yaml"), "sounds/score.yaml"));

    /// <summary>
    /// Equal temperament, compared to two decimals: F#3 lies 15 semitones below A4, so 440 ×
    /// 2^(-15/12) = 184.997. The rows cover a sharp, a flat and an octave step.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A3", 220f)]
    [InlineData("C4", 261.626f)]
    [InlineData("F#3", 184.997f)]
    [InlineData("Bb2", 116.541f)]
    public void Notes_are_tuned_to_a_440(string note, float hz) =>
        Assert.Equal(hz, MusicScoreReader.NoteFrequency(note)!.Value, 2);

    [Fact]
    public void A_score_is_exactly_its_loop_long_and_what_rings_past_the_end_comes_back_at_the_start()
    {
        // Four beats at 120 a minute: 2 s. The last note holds on past the end of the loop.
        SoundClip clip = Synth("""
            tempo: 120
            beats: 4
            tracks:
              - wave: sine
                step: 1
                notes: ". . . A4"
                release: 0.4
            """);
        Assert.Equal(2f * SoundClip.DefaultSampleRate, clip.Samples.Length);
        // Takes the loudest absolute sample between two times given in seconds.
        float Peak(float from, float to) => clip.Samples[(int)(from * clip.SampleRate)..(int)(to * clip.SampleRate)].Max(MathF.Abs);
        // At half a second a beat the only note starts at 1.5 s, so the stretch before it is
        // silent. Its 0.4 s release begins where the loop ends at 2 s and is therefore heard from
        // 0 s on.
        Assert.Equal(0f, Peak(0.5f, 1.4f));
        Assert.True(Peak(1.6f, 1.9f) > 0.5f);
        Assert.True(Peak(0f, 0.3f) > 0.05f, "the release folded onto the start");
    }

    [Theory]
    [InlineData("x .", new[] { true, false, true, false })] // repeated to fill the loop
    [InlineData("x - . x", new[] { true, true, false, true })] // held on over the second beat
    public void A_short_track_repeats_to_fill_the_loop_and_a_hold_lengthens_its_note(string notes, bool[] sounding)
    {
        // At 60 a minute a beat lasts one second, and each symbol takes one beat. A release of 0
        // keeps a note from ringing into the beat after it, which would spoil the silent ones.
        SoundClip clip = Synth($"""
            tempo: 60
            beats: 4
            tracks:
              - wave: square
                notes: "{notes}"
                frequency: 100
                release: 0
            """);
        for (int beat = 0; beat < 4; beat++)
        {
            // Measures the middle 80% of the beat, clear of the edges where a note starts or
            // stops.
            float peak = clip.Samples[(int)((beat + 0.1f) * clip.SampleRate)..(int)((beat + 0.9f) * clip.SampleRate)].Max(MathF.Abs);
            Assert.Equal(sounding[beat], peak > 0.9f);
        }
    }

    /// <summary>
    /// Places are line:column, counted from 1. A missing key is reported at the start of the
    /// mapping that lacks it, a bad value at the value and an unknown key at the key. The score of
    /// 1000 beats at tempo 20 would last 3000 s and is refused for its length.
    /// </summary>
    [Theory]
    [InlineData("beats: 4\ntracks:\n  - notes: A4\n", "1:1", "needs 'tempo'")]
    [InlineData("tempo: 90\nbeats: 4\ntracks: []\n", "3:9", "at least one track")]
    [InlineData("tempo: 90\nbeats: 4\ntracks:\n  - notes: \"A4 H2\"\n", "4:12", "'H2' in notes is no note")]
    [InlineData("tempo: 90\nbeats: 4\ntracks:\n  - wave: sine\n", "4:5", "needs its 'notes'")]
    [InlineData("tempo: 90\nbeats: 4\ntracks:\n  - notes: A4\n    pitch: 2\n", "5:5", "pitch")]
    [InlineData("tempo: 20\nbeats: 1000\ntracks:\n  - notes: A4\n", "1:1", "keep it within")]
    [InlineData("tempo: 90\nbeats: 4\nlayers: []\ntracks:\n  - notes: A4\n", "3:1", "layers")]
    public void A_broken_score_names_its_place(string yaml, string place, string message)
    {
        var e = Assert.Throws<ContentException>(() => SoundRecipeReader.ReadRecipe(Yaml.Parse(yaml, "sounds/bad.yaml"), "sounds/bad.yaml"));
        Assert.Equal($"sounds/bad.yaml:{place}", e.Mark.ToString());
        Assert.Contains(message, e.Detail, StringComparison.Ordinal);
    }
}
