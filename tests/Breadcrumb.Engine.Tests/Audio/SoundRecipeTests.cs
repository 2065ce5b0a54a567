/*
 * Checks sounds described as layers in YAML, from reading to samples. A recipe must give identical
 * samples on repeated synthesis, and a deferred clip must announce its length before it is mixed
 * and then match the clip made directly. Broken recipes must throw from the reader with the exact
 * place and a telling message.
 */
using Breadcrumb.Engine.Audio;
using Breadcrumb.Engine.Content;

namespace Breadcrumb.Engine.Tests.Audio;

public sealed class SoundRecipeTests
{
    [Fact]
    public void The_same_recipe_gives_the_same_samples()
    {
        // Noise is the wave where unrepeatable random numbers would show up as differing samples.
        // The 0.1 s at the default rate of 22050 gives the 2205 samples expected below.
        string yaml = "layers:\n  - wave: noise\n    length: 0.1\n";
        SoundClip a = SoundSynth.Synthesize("x", SoundRecipeReader.ReadRecipe(Yaml.Parse(yaml, "x.yaml"), "x.yaml"));
        SoundClip b = SoundSynth.Synthesize("x", SoundRecipeReader.ReadRecipe(Yaml.Parse(yaml, "x.yaml"), "x.yaml"));
        Assert.Equal(a.Samples, b.Samples);
        Assert.Equal(2205, a.Samples.Length);
    }

    /// <summary>
    /// Both rows make the length harder to foretell. In the first the second layer starts late and
    /// ends at 0.35 s, after the first; in the second a 3 s release outlasts the 2 s loop.
    /// </summary>
    [Theory]
    [InlineData("layers:\n  - wave: noise\n    length: 0.1\n  - wave: saw\n    start: 0.05\n    length: 0.3\n")]
    [InlineData("tempo: 120\nbeats: 4\ntracks:\n  - wave: triangle\n    notes: \"A2 - E3 .\"\n    release: 3\n")]
    public void A_clip_read_from_content_is_mixed_on_first_use_with_the_length_it_announced(string yaml)
    {
        SoundRecipe recipe = SoundRecipeReader.ReadRecipe(Yaml.Parse(yaml, "x.yaml"), "x.yaml");
        SoundClip deferred = SoundSynth.Deferred("x", recipe);
        // Must be read before Samples, since reading Samples does the mixing. The check after it
        // shows that asking for the length alone does not.
        float length = deferred.Length;
        Assert.False(deferred.IsSynthesized);
        Assert.Equal(SoundSynth.Synthesize("x", recipe).Samples, deferred.Samples);
        Assert.True(deferred.IsSynthesized);
        Assert.Equal(deferred.Samples.Length / (float)deferred.SampleRate, length);
    }

    /// <summary>
    /// The place points at the offending value where there is one (2:11 is "buzz"), at the key when
    /// it is unknown (3:5 is "pitch") and at the layer when its length is missing (2:5).
    /// </summary>
    [Theory]
    [InlineData("volume: 1\n", "1:1", "needs a 'layers' list")]
    [InlineData("layers: []\n", "1:9", "at least one layer")]
    [InlineData("layers:\n  - wave: sine\n", "2:5", "needs a length")]
    [InlineData("layers:\n  - wave: buzz\n    length: 1\n", "2:11", "wave expects one of sine, square, saw, triangle, noise")]
    [InlineData("layers:\n  - length: -1\n", "2:13", "length must be more than 0")]
    [InlineData("layers:\n  - length: 1\n    pitch: 3\n", "3:5", "pitch")]
    [InlineData("sampleRate: 100\nlayers:\n  - length: 1\n", "1:13", "sampleRate must be between")]
    [InlineData("layers:\n  - length: 1\n    decay: lots\n", "3:12", "decay")]
    public void A_broken_recipe_names_its_place(string yaml, string place, string message)
    {
        var e = Assert.Throws<ContentException>(() => SoundRecipeReader.ReadRecipe(Yaml.Parse(yaml, "sounds/bad.yaml"), "sounds/bad.yaml"));
        Assert.Equal($"sounds/bad.yaml:{place}", e.Mark.ToString());
        Assert.Contains(message, e.Detail, StringComparison.Ordinal);
    }
}
