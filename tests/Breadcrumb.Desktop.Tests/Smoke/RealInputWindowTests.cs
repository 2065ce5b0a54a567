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
        // Then, whatever the machine's load, the driver quits by keys: Esc opens the pause menu in
        // the zone (or the title's menu, had the click been lost), Up wraps to Quit, Enter asks,
        // Down and Enter confirm. The scene the program ends in tells whether the click counted.
        string driver = "xdotool mousemove --window \"$WINDOW\" 640 360 mousedown 1 mouseup 1; sleep 2\n"
            + "xdotool mousemove --window \"$WINDOW\" 5 5; sleep 0.5\n"
            + Taps("Escape", "Up", "Return", "Down", "Return");

        ProgramRunner.Result r = ProgramRunner.RunDriven(driver, "--content", TestPaths.Content, "--scene", "Menu_level", "--mute");

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Error}");
        Assert.Contains("scene=Zone_1 ", r.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void Quick_key_taps_each_move_the_pause_menu_once_and_reach_its_quit()
    {
        // Esc pauses; four Downs go from Resume to Quit only if each tap counts exactly once; Enter
        // asks, Down and Enter confirm. The program ends by itself only if all of that happened.
        // The pointer rests in a corner, inside the window (which has the keyboard under no window
        // manager) but over no line of the menu, so it never takes the focus from the keys.
        string driver = "xdotool mousemove --window \"$WINDOW\" 5 5; sleep 0.5\n"
            + Taps("Escape", "Down", "Down", "Down", "Down", "Return", "Down", "Return");

        ProgramRunner.Result r = ProgramRunner.RunDriven(driver, "--content", TestPaths.Content, "--scene", "Zone_1", "--mute");

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Error}");
        Assert.Contains("scene=Zone_1 ", r.Output, StringComparison.Ordinal);
    }

    /// <summary>Shell lines that tap each key, its press and release sent together, 0.8 s apart.</summary>
    private static string Taps(params string[] keys) => string.Join("\n", keys.Select(k => $"xdotool keydown {k} keyup {k}; sleep 0.8"));
}
