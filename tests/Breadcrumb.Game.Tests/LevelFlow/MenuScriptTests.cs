/*
 * Tests MenuScript, the menu that starts scenes from a list, in a small world built in code. Rig
 * registers a menu scene and five empty target scenes, and its methods open the menu, tap a screen
 * point and find where an object appears on screen. Opening the menu rebuilds its objects, but the
 * counter and the first-visit flag live in the static GlobalParams and carry over from one opening
 * to the next. The tests set those values before opening, tap, and then read the active scene and
 * the counter.
 */
using System.Numerics;
using Breadcrumb.Engine.Animation;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Rendering;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Game.LevelFlow;

namespace Breadcrumb.Game.Tests.LevelFlow;

[Collection(GlobalParamsGroup.Name)]
public class MenuScriptTests : GlobalParamsTest
{
    private static readonly Vector2 Screen = new(1280, 720);
    private static readonly Vector2 Centre = Screen / 2;

    /// <summary>
    /// One world with its own tap source. The scenes passed in become the menu script's list; they
    /// must be among the names registered below for a tap to load them.
    /// </summary>
    private sealed class Rig
    {
        public Rig(params string[] scenes)
        {
            var source = new CodeSceneSource().Add("Menu", w => BuildMenu(w, scenes));
            foreach (string s in new[] { "A", "B", "C", "X", "Y" })
            {
                // Empty scenes are enough, as the tests look only at which scene became active.
                source.Add(s, _ => { });
            }
            World = new World(new WorldOptions { Scenes = source });
            World.InputSource = Taps;
            // Must equal the size used in ScreenPointOf, or the projected points would not match
            // where the taps land.
            World.Input.ScreenSize = Screen;
        }

        public World World { get; }

        public Taps Taps { get; } = new();

        public void OpenMenu()
        {
            // Loads the scene anew each time, so objects found before this call belong to the
            // previous menu.
            Assert.True(World.LoadSceneNow("Menu"));
            World.RunSteps(2); // the buttons enter the physics world at the first step
        }

        /// <summary>Taps once and runs the frame in which the tap lands; the new scene (if any) is active after it.</summary>
        public void TapAt(Vector2 point)
        {
            Taps.Tap(point);
            World.RunSteps(1);
        }

        /// <summary>
        /// Projects the object's centre through the menu camera, so a tap there aims at the object
        /// itself. The menu must be open, since both objects are looked up in the active scene.
        /// </summary>
        public Vector2 ScreenPointOf(string name)
        {
            Camera cam = World.Find("Camera")!.GetComponent<Camera>()!;
            Vector3 p = cam.WorldToScreenPoint(World.Find(name)!.Position, Screen);
            return new Vector2(p.X, p.Y);
        }

        private static void BuildMenu(World w, string[] scenes)
        {
            SceneObject camera = w.CreateObject("Camera");
            // Level with Play and straight in front of it, so the centre of the screen points at
            // the Play box.
            camera.Position = new Vector3(0, 1, -10);
            Camera cam = camera.AddComponent<Camera>();
            Animator animator = camera.AddComponent<Animator>();
            // The states have names but no clips: the tests ask only which state the script
            // selects. Idle comes first, so reaching either of the others shows that the script
            // switched.
            animator.states = [new AnimatorState { name = "Idle" }, new AnimatorState { name = "PlayPosition" }, new AnimatorState { name = "StarPosition" }];
            SceneObject play = w.CreateObject("Play");
            play.Position = new Vector3(0, 1, 0);
            play.IsStatic = true;
            play.AddComponent<BoxCollider>().size = new Vector3(3, 2, 1);
            SceneObject sign = w.CreateObject("Sign");
            // Sign spans x from 5 to 7 and Play from -1.5 to 1.5, so a tap on the middle of one
            // cannot hit the other.
            sign.Position = new Vector3(6, 1, 0);
            sign.IsStatic = true;
            sign.AddComponent<BoxCollider>().size = new Vector3(2, 2, 1);
            SceneObject menu = w.CreateObject("Menu");
            MenuScript script = menu.AddComponent<MenuScript>();
            script.cam = cam;
            script.cameraAnimation = animator;
            script.scenes = [.. scenes];
        }
    }

    [Fact]
    public void Taps_on_Play_start_the_listed_scenes_in_order_and_the_counter_runs_0_1_2_0()
    {
        var rig = new Rig("A", "B", "C");
        // The counter picks the scene and then moves on, wrapping at the list's length: at 2 the
        // tap starts C and the counter goes to 3 % 3 = 0, so the fourth tap starts A again.
        var expected = new (string Scene, int LevelAfter)[] { ("A", 1), ("B", 2), ("C", 0), ("A", 1) };
        foreach ((string scene, int levelAfter) in expected)
        {
            rig.OpenMenu();
            rig.TapAt(Centre);
            Assert.Equal(scene, rig.World.ActiveSceneName);
            Assert.Equal(levelAfter, GlobalParams.level);
        }
        Assert.True(GlobalParams.startGame); // this menu never touches the first-visit flag
    }

    [Fact]
    public void Only_a_hit_on_Play_counts()
    {
        // Sign has a collider as well, so the first tap proves that hitting something is not
        // enough: it has to be Play. The last tap shows that the misses left the menu working.
        var rig = new Rig("A", "B", "C");
        rig.OpenMenu();
        rig.TapAt(rig.ScreenPointOf("Sign"));
        rig.TapAt(new Vector2(Centre.X, 5));   // empty sky
        Assert.Equal("Menu", rig.World.ActiveSceneName);
        Assert.Equal(0, GlobalParams.level);
        rig.TapAt(rig.ScreenPointOf("Play"));
        Assert.Equal("A", rig.World.ActiveSceneName);
    }

    [Theory]
    // A level menu leaves the counter at up to 4: a shorter list wraps it; an empty list starts nothing.
    [InlineData(4, "X", 1)]
    [InlineData(3, "Y", 0)]
    [InlineData(2, "X", 1)]
    public void A_counter_beyond_a_short_list_wraps_into_it(int level, string scene, int levelAfter)
    {
        // With two scenes, 4 % 2 = 0 starts X and leaves 1, while 3 % 2 = 1 starts Y and wraps to
        // 0.
        var rig = new Rig("X", "Y");
        GlobalParams.level = level;
        rig.OpenMenu();
        rig.TapAt(Centre);
        Assert.Equal(scene, rig.World.ActiveSceneName);
        Assert.Equal(levelAfter, GlobalParams.level);
    }

    [Fact]
    public void An_empty_list_ignores_the_tap()
    {
        // No scenes are passed, so there is no length to wrap by and nothing to start. The counter
        // must stay at 3, and the empty error list shows that the tap was ignored, not that it
        // threw.
        var rig = new Rig();
        GlobalParams.level = 3;
        rig.OpenMenu();
        rig.TapAt(Centre);
        Assert.Equal("Menu", rig.World.ActiveSceneName);
        Assert.Equal(3, GlobalParams.level);
        Assert.Empty(rig.World.HandlerErrors);
    }

    [Theory]
    [InlineData(true, "PlayPosition")]
    [InlineData(false, "StarPosition")]
    public void The_camera_opens_with_the_first_visit_move_or_the_return_move(bool startGame, string state)
    {
        var rig = new Rig("A");
        // Set before the menu opens, because the script chooses the camera state then. The last
        // assertion checks that it reads the flag without clearing it.
        GlobalParams.startGame = startGame;
        rig.OpenMenu();
        Assert.Equal(state, rig.World.Find("Camera")!.GetComponent<Animator>()!.CurrentState);
        Assert.Equal(startGame, GlobalParams.startGame);
    }
}
