/*
 * Loads each shipped sound recipe through the content library and measures the samples it yields,
 * so a silent, overlong or overdriven clip fails under its recipe's name.
 */
using Breadcrumb.Engine.Audio;
using Breadcrumb.Engine.Content;
using Breadcrumb.Game.Session;

namespace Breadcrumb.Game.Tests.Content;

/// <summary>The game's sound recipes, synthesized as a zone loads them.</summary>
public sealed class SoundContentTests
{
    [Fact]
    public void Every_recipe_in_the_content_synthesizes_an_audible_clip()
    {
        ContentLibrary library = GameContent.OpenShipped();
        string[] names = [.. Directory.EnumerateFiles(Path.Combine(library.Root, "sounds"), "*.yaml").Select(Path.GetFileNameWithoutExtension).OfType<string>()];
        // Guards the loop below, which would pass without checking anything if no recipes were
        // found.
        Assert.Contains("shot", names);
        foreach (string name in names)
        {
            SoundClip clip = library.GetAsset<SoundClip>(name);
            Assert.Equal(name, clip.Name);
            // Effects are short; the music loops run up to a minute.
            Assert.InRange(clip.Length, 0.02f, name.StartsWith("music_", StringComparison.Ordinal) ? 60f : 5f);
            float peak = clip.Samples.Max(MathF.Abs);
            double rms = Math.Sqrt(clip.Samples.Average(s => (double)s * s));
            // The peak alone would accept a single click in silence; the rms asks for some
            // sustained level as well.
            Assert.True(peak is > 0.05f and <= 1f && rms > 0.005, $"{name}: peak {peak}, rms {rms}");
        }
    }
}
