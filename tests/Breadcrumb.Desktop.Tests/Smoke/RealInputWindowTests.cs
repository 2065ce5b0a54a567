namespace Breadcrumb.Desktop.Tests.Smoke;

/// <summary>
/// The window driven by real X events, as a player's devices send them: a press and its release
/// sent together, so that both reach the game in one poll of its events, as a quick touchpad tap
/// or key tap does. Each must count, and once.
/// </summary>
public class RealInputWindowTests
{
    [Fact]
    public void A_click_whose_press_and_release_arrive_together_starts_the_zone_from_the_title()
    {
        // The click goes in once the title is on the screen, alone in its poll of events. Then the
        // driver waits for the zone (and gives up on it after a while), and quits by keys either way:
        // Esc opens the pause menu in the zone (or the title's menu, had the click been lost), Up
        // wraps to Quit, Enter asks, Down and Enter confirm. The scene the program ends in tells
        // whether the click counted.
        string driver = "xdotool mousemove --window \"$WINDOW\" 640 360 mousedown 1 mouseup 1\n"
            + "shown Zone_1 60\n"
            + "xdotool mousemove --window \"$WINDOW\" 5 5\n"
            + Taps("Escape", "Up", "Return", "Down", "Return");

        ProgramRunner.Result r = ProgramRunner.RunDriven(driver, "--content", TestPaths.Content, "--scene", "Menu_level", "--mute");

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Error}");
        Assert.True(r.Output.Contains("scene=Zone_1 ", StringComparison.Ordinal), $"{r.Output}\n{r.Error}");
    }

    [Fact]
    public void Quick_key_taps_each_move_the_pause_menu_once_and_reach_its_quit()
    {
        // Esc pauses; four Downs go from Resume to Quit only if each tap counts exactly once; Enter
        // asks, Down and Enter confirm. The program ends by itself only if all of that happened.
        // The pointer rests in a corner, inside the window (which has the keyboard under no window
        // manager) but over no line of the menu, so it never takes the focus from the keys.
        string driver = "xdotool mousemove --window \"$WINDOW\" 5 5\n"
            + Taps("Escape", "Down", "Down", "Down", "Down", "Return", "Down", "Return");

        ProgramRunner.Result r = ProgramRunner.RunDriven(driver, "--content", TestPaths.Content, "--scene", "Zone_1", "--mute");

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Error}");
        Assert.True(r.Output.Contains("scene=Zone_1 ", StringComparison.Ordinal), $"{r.Output}\n{r.Error}");
    }

    /// <summary>
    /// Shell lines that tap each key, 0.8 s apart, its press and release sent together: xdotool
    /// waits 12 ms after each key unless told not to, long enough for the game to poll in between.
    /// </summary>
    private static string Taps(params string[] keys) => string.Join("\n", keys.Select(k => $"xdotool keydown --delay 0 {k} keyup --delay 0 {k}; sleep 0.8"));
}
