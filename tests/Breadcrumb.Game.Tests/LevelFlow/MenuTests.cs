/*
 * Tests Menu, the level menu that cycles through four zones, in a world built in code with empty
 * zone scenes. Opening the menu writes the progress label and advances the counter in
 * GlobalParams; a tap that hits scenery then starts the zone for that counter without changing it.
 * OpenMenu loads the scene and runs a step before anything is read. The counter outlasts scene
 * loads, which lets one test walk the whole cycle.
 */
using System.Numerics;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Rendering;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Game.LevelFlow;

namespace Breadcrumb.Game.Tests.LevelFlow;

[Collection(GlobalParamsGroup.Name)]
public class MenuTests : GlobalParamsTest
{
    private static readonly Vector2 Screen = new(1280, 720);
    private static readonly Vector2 Centre = Screen / 2;

    private readonly Taps taps = new();
    private readonly World world;

    /// <summary>
    /// The test framework creates a new instance for each test, so each has its own world and taps;
    /// the static counter is reset by the base constructor, which runs first.
    /// </summary>
    public MenuTests()
    {
        var source = new CodeSceneSource().Add(Menu.MenuScene, BuildMenu);
        for (int i = 1; i <= 4; i++)
        {
            source.Add("Zone_" + i, _ => { });
        }
        world = new World(new WorldOptions { Scenes = source }) { InputSource = taps };
        world.Input.ScreenSize = Screen;
    }

    private static void BuildMenu(World w)
    {
        SceneObject camera = w.CreateObject("Camera");
        camera.Tag = "MainCamera";
        camera.Position = new Vector3(0, 1, -10);
        camera.AddComponent<Camera>();
        SceneObject wall = w.CreateObject("Houses");
        wall.IsStatic = true;
        // The box reaches from -3 to 3 in x and from -0.5 to 2.5 in y, in front of the camera at
        // height 1. A tap on the centre hits it, and one at the screen's edge passes it by.
        wall.Position = new Vector3(0, 1, 5);
        wall.AddComponent<BoxCollider>().size = new Vector3(6, 3, 1);
        SceneObject label = w.CreateObject("Progress");
        // The authored text, which the menu leaves alone when it opens after the fourth zone; the
        // cycle test expects to see this "4" then.
        label.AddComponent<TextLabel>().text = "4";
        SceneObject gun = w.CreateObject("Gun");
        Menu menu = w.CreateObject("Menu").AddComponent<Menu>();
        menu.level_txt = label.GetComponent<TextLabel>();
        menu.gun = gun;
    }

    private Menu OpenMenu()
    {
        Assert.True(world.LoadSceneNow(Menu.MenuScene));
        world.RunSteps(1);
        return world.Find("Menu")!.GetComponent<Menu>()!;
    }

    /// <summary>
    /// Looked up at each read, since every opening of the menu builds a new label.
    /// </summary>
    private string Label => world.Find("Progress")!.GetComponent<TextLabel>()!.text;

    [Fact]
    public void The_counter_runs_the_cycle_over_the_menu_starts_of_a_run()
    {
        // label shown, counter after the start, the zone a tap starts; each zone then counts as completed
        var cycle = new (string Label, int Level, string Zone)[]
        {
            ("0", 1, "Zone_1"),  // first start of the run
            ("1", 2, "Zone_2"),
            ("2", 3, "Zone_3"),
            ("3", 4, "Zone_4"),
            ("4", 1, "Zone_1"),  // after the fourth zone: the authored text stays and the cycle starts again
            ("1", 2, "Zone_2"),
        };
        // Nothing resets the counter between rounds, so the order of the rows matters: each row
        // starts from the level the one before it left.
        foreach ((string label, int level, string zone) in cycle)
        {
            OpenMenu();
            Assert.Equal(label, Label);
            Assert.Equal(level, GlobalParams.level);
            Assert.False(GlobalParams.startGame);
            taps.Tap(Centre);
            world.RunSteps(1);
            Assert.Equal(zone, world.ActiveSceneName);
            Assert.Equal(level, GlobalParams.level); // a tap never moves the counter
            GlobalParams.startGame = false;          // what the escape car does before the menu comes back
        }
    }

    [Fact]
    public void A_tap_on_the_sky_does_nothing_and_repeated_taps_name_the_same_zone()
    {
        Menu menu = OpenMenu();
        taps.Tap(new Vector2(Centre.X, 4));
        world.RunSteps(1);
        Assert.Equal(Menu.MenuScene, world.ActiveSceneName);

        menu.PresPlayBtn();
        // Both calls come before the next step, so the menu is still the active scene. The zone
        // loads only in the step below, and the second press must neither move the counter on to 2
        // nor name another zone.
        menu.PresPlayBtn();
        Assert.Equal("Zone_1", menu.levelName);
        Assert.Equal(1, GlobalParams.level);
        world.RunSteps(1);
        Assert.Equal("Zone_1", world.ActiveSceneName);
    }

    [Fact]
    public void A_counter_outside_1_to_4_starts_nothing()
    {
        Menu menu = OpenMenu();
        // Set after opening, because opening the menu would itself have advanced the counter to 1.
        GlobalParams.level = 0; // as a scene-list menu may leave it
        menu.PresPlayBtn();
        world.RunSteps(1);
        Assert.Equal(Menu.MenuScene, world.ActiveSceneName);
        Assert.Equal("", menu.levelName);
    }

    [Fact]
    public void The_gun_turns_two_degrees_about_its_up_axis_every_physics_step()
    {
        OpenMenu();
        SceneObject gun = world.Find("Gun")!;
        // Starting at 10 degrees, 20 steps of 2 degrees give 50. A start other than zero also
        // shows that the script adds to the present angle.
        gun.EulerAngles = new Vector3(0, 10, 0);
        world.RunSteps(20);
        Assert.Equal(50f, gun.EulerAngles.Y, 3);
        // Compared as an angle difference, so a pitch read back as 360 counts the same as 0.
        Assert.Equal(0f, Angles.DeltaAngle(0f, gun.EulerAngles.X), 3);
    }
}
