/*
 * Runs the seeded fuzzer over a copy of the shipped content and fails on any case that neither
 * loads and plays nor is properly refused.
 */
using Breadcrumb.Engine.Content;
using Breadcrumb.Game.Tests.Content.Fuzz;
using Breadcrumb.Game.Tests.LevelFlow;

namespace Breadcrumb.Game.Tests.Content;

/// <summary>Thousands of broken copies of the shipped content: none may crash, hang or fail without its place.</summary>
[Collection(nameof(GlobalParamsGroup))]
public class ContentFuzzTests
{
    [Fact]
    public void Mutated_scenes_templates_clips_and_sounds_load_and_play_or_are_refused_at_their_place()
    {
        using var fuzzer = new ContentFuzzer(ContentLibrary.FindContentRoot(AppContext.BaseDirectory)!);
        // With few targets the run could pass while testing next to nothing.
        Assert.True(fuzzer.TargetCount > 80, $"only {fuzzer.TargetCount} files to mutate");
        // The fixed seed lets a reported case number be replayed.
        FuzzReport report = fuzzer.Run(cases: 1500, seed: 12);

        Assert.True(report.Failures.Count == 0, $"{report}\n{string.Join("\n", report.Failures.Take(10))}");
        Assert.True(report.Loaded > 100 && report.Refused > 100, $"the mutations should both pass and fail often: {report}");
    }
}
