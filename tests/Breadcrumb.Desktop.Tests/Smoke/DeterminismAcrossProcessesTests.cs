namespace Breadcrumb.Desktop.Tests.Smoke;

/// <summary>A recorded game replays anywhere only if a run does not depend on the process it runs in.</summary>
public class DeterminismAcrossProcessesTests
{
    [Fact]
    public void Two_processes_playing_a_zone_with_the_same_seed_print_the_same_line()
    {
        // Midway through the fairground: zombies burst into parts that pile up, bullets lie about,
        // people press on one another behind the hero. Contact order matters for all of it.
        string[] args = ["--content", TestPaths.Content, "--headless", "--autoplay", "--scene", "Zone_4", "--seconds", "20", "--seed", "5"];
        ProgramRunner.Result first = ProgramRunner.Run(false, args);
        ProgramRunner.Result second = ProgramRunner.Run(false, args);

        Assert.True(first.ExitCode == 0, first.Error);
        Assert.Contains("scene=Zone_4 ", first.Output, StringComparison.Ordinal);
        Assert.Contains("kills=", first.Output, StringComparison.Ordinal);
        Assert.Equal(first.Output, second.Output);
    }
}
