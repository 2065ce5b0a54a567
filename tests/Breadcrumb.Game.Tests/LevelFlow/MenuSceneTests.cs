/*
 * Validates the level flow's shipped files and then plays the real menu from its opening to the
 * tap that leaves it. The tap source is handed over before the scene loads, the menu runs until
 * its camera has settled, and only then is the tap queued for one step. The counter in
 * GlobalParams is shared static state, which the base class resets around each test.
 */
using System.Numerics;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Rendering;
using Breadcrumb.Game.LevelFlow;

namespace Breadcrumb.Game.Tests.LevelFlow;

/// <summary>The level flow's own content: the menu scene, the car, the celebration volume, the menu camera rig.</summary>
[Collection(GlobalParamsGroup.Name)]
public class MenuSceneTests : GlobalParamsTest
{
    [Fact]
    public void The_level_flow_content_has_no_errors_or_warnings()
    {
        ContentLibrary library = ShippedGame.Content;
        string[] ours = ["scenes/Menu_level", "MenuCameraRig", "EscapeCar", "FinishFx", "PlayPosition", "StarPosition", "CarRun", "CarIdle", "jump_in", "car_fly", "cracker"];
        // Warnings count as failures here too, since the filter looks only at the file path.
        var problems = library.ValidateAll()
            .Where(p => ours.Any(o => p.Mark.File.Contains(o, StringComparison.Ordinal)))
            .Select(p => p.ToString())
            .ToList();
        Assert.Empty(problems);
    }

    [Fact]
    public void The_menu_opens_with_the_progress_the_title_and_a_tap_on_the_view_starts_the_first_zone()
    {
        var taps = new Taps();
        World world = ShippedGame.Start(Menu.MenuScene, w => w.InputSource = taps);
        // Long enough for the opening camera move to end; the camera is expected at rest at (0, 1,
        // -10) below.
        world.RunFor(1.5f);

        Assert.Equal("0", world.Find("Progress")!.GetComponent<TextLabel>()!.text);
        // Already 1 before any tap: opening the menu moves the counter from 0 to the zone it will
        // start, while the label still shows the zones cleared.
        Assert.Equal(1, GlobalParams.level);
        Assert.Equal(new Vector3(0, 1, -10), world.Rendering.MainCamera!.Object.Position);
        var texts = new List<string>();
        foreach (UIText t in world.Rendering.UITexts)
        {
            texts.Add(t.text);
        }
        Assert.Contains("Breadcrumb", texts);
        Assert.Contains("Click or press Enter to play", texts);

        // The tap is only queued here; the step that follows delivers it to the menu.
        taps.Tap(world.Input.ScreenSize / 2);
        world.RunSteps(1);
        // The zones are their own scenes: the tap asked for Zone_1, whether or not it is authored yet.
        Assert.True(world.ActiveSceneName == "Zone_1" || world.LastLoadErrors.Any(e => e.Contains("Zone_1", StringComparison.Ordinal)),
            $"active '{world.ActiveSceneName}', errors: {string.Join("; ", world.LastLoadErrors)}");
        Assert.Empty(world.HandlerErrors);
    }
}
