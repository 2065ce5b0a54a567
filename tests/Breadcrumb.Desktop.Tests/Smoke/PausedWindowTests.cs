using System.Globalization;
using System.Text.RegularExpressions;

namespace Breadcrumb.Desktop.Tests.Smoke;

/// <summary>A paused game does not keep the machine busy: its window draws a few frames a second.</summary>
public partial class PausedWindowTests
{
    [GeneratedRegex(@"window: frames=(\d+)")]
    private static partial Regex FramesLine();

    [Fact]
    public void A_paused_window_draws_at_most_five_frames_a_second()
    {
        ProgramRunner.Result r = ProgramRunner.Run(true, "--content", TestPaths.Content, "--scene", "Zone_1", "--open", "pause", "--seconds", "2", "--mute");

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Error}");
        Match m = FramesLine().Match(r.Output);
        Assert.True(m.Success, r.Output);
        int frames = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.InRange(frames, 3, 13);
    }
}
