/*
 * Plays the car yard from its start and checks three things: the boarding at the car, the reload
 * after the hero's death, and who may set off the car and the celebration volume. The constructor
 * starts the world and then fixes the static level parameters, so each test begins on level 1 with
 * the game not flagged as starting. Tests find objects by name, advance the world by ticks, steps
 * or seconds, and read the outcome from object state, world counters and the list of played clips.
 */
using System.Numerics;
using Breadcrumb.Engine.Animation;
using Breadcrumb.Engine.Audio;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Input;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Rendering;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Game.Hero;
using Breadcrumb.Game.LevelFlow;
using Breadcrumb.Game.Rescue;
using Breadcrumb.Game.Tests.LevelFlow;

namespace Breadcrumb.Game.Tests.Rescue;

/// <summary>
/// GlobalParams is static, and xUnit runs the tests of one collection one after another, so no
/// other test of the group can change the level halfway through one of these.
/// </summary>
[Collection(GlobalParamsGroup.Name)]
public sealed class FinishCarTests : YardTest
{
    private readonly World world;

    public FinishCarTests()
        : base("CarYard")
    {
        // The parameters are set after this call, so they hold whatever the start itself did to
        // them.
        world = StartYard();
        // As when the level menu has started the first zone of the run.
        GlobalParams.startGame = false;
        GlobalParams.level = 1;
    }

    /// <summary>
    /// The cast throws if the world runs on any other backend; the sound checks need the list this
    /// one keeps.
    /// </summary>
    private SilentAudioBackend Audio => (SilentAudioBackend)world.Audio.Backend;

    /// <summary>
    /// The count runs over the whole life of the backend, so finding 3 jump sounds again later
    /// proves that none was added.
    /// </summary>
    private int Plays(string clip) => Audio.Played.Count(p => p == clip);

    [Fact]
    public void The_hero_boards_with_two_followers_and_the_menu_comes_back_1_5_s_later_with_the_counter_moved_on()
    {
        world.InputSource = new ScriptedInput([new InputEntry(0, 0f, 1f)]);
        FinishCar car = world.Find("Car")!.GetComponent<FinishCar>()!;
        SceneObject hero = world.Find("Player")!;
        SceneObject followers = world.Find("FollowContainer")!;
        int frames = 0;
        // Stops on the very frame the flag rises, so the checks below see the boarding frame
        // itself. The limit of 480 frames is 8 s.
        while (!car.playRunOnse && frames++ < 60 * 8)
        {
            world.Tick(1f / 60f);
        }
        Assert.True(car.playRunOnse, "the hero never reached the car");

        // The boarding frame: frozen, the car's trigger off, one jump sound per jumper, the departure begun.
        Assert.Equal(2, followers.ChildCount);
        // Asks only for a freeze far longer than the 1.5 s to the scene change, not for an exact
        // value.
        Assert.True(hero.GetComponent<HeroController>()!.disableTimer > 999f);
        Assert.False(car.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(3, Plays("jump_in"));
        Assert.Equal(1, Plays("car_fly"));
        Assert.Equal("Run", car.GetComponent<Animator>()!.CurrentState);
        // The hero stands first so that Skip(1) leaves just the followers. The references are
        // taken now and stay good wherever the objects are parented later.
        SceneObject[] jumpers = [hero, followers.GetChild(0), followers.GetChild(1)];
        Assert.All(jumpers.Skip(1), f => Assert.False(f.GetComponent<People>()!.follow));
        Assert.Equal(1, Plays("cracker"));   // the hero crossed the celebration volume on his way
        Assert.True(world.Find("Fx")!.GetComponent<ParticleSystem>()!.IsPlaying);

        // At 0.8 s everyone has landed in the car: hidden, not destroyed.
        world.RunFor(0.85f);
        Assert.All(jumpers, j =>
        {
            Assert.True(j.Exists());
            Assert.False(j.ActiveSelf);
            Assert.True(Vector3.Distance(j.Position, car.Object.Position) < 0.01f);
        });
        Assert.Equal(3, Plays("jump_in"));   // nobody boards twice

        // 1.5 s after the boarding the level menu replaces the zone; its start moves the counter on.
        world.RunFor(0.6f);
        // 0.85 + 0.6 = 1.45 s is still the yard and 0.1 s more is already the menu, which brackets
        // the 1.5 s from both sides.
        Assert.Equal("CarYard", world.ActiveSceneName);
        world.RunFor(0.1f);
        Assert.Equal(Menu.MenuScene, world.ActiveSceneName);
        // The menu's start has to run before the level and the label can be read.
        world.RunSteps(1);
        Assert.False(GlobalParams.startGame);
        Assert.Equal(2, GlobalParams.level);
        Assert.Equal("1", world.Find("Progress")!.GetComponent<TextLabel>()!.text);
        Assert.Equal(1, world.Counters.Get(LevelCounters.Completed));
        Assert.Equal(0, world.Counters.Get(LevelCounters.Deaths));
        Assert.Equal(2, world.Counters.Get("rescued"));
        Assert.Empty(world.HandlerErrors);
    }

    [Fact]
    public void Death_reloads_the_same_zone_a_second_later_and_leaves_the_counter()
    {
        world.RunSteps(5);
        int loads = world.LoadCount;
        world.Find("Player")!.GetComponent<HeroLife>()!.Reduction(100);
        // 0.9 s and then 1.1 s in total bracket the delay of one second: no load before it,
        // exactly one after it.
        world.RunFor(0.9f);
        Assert.Equal(loads, world.LoadCount);
        world.RunFor(0.2f);
        Assert.Equal(loads + 1, world.LoadCount);
        Assert.Equal("CarYard", world.ActiveSceneName);
        Assert.True(world.Find("Player")!.ActiveInHierarchy); // a fresh hero
        Assert.Equal(1, GlobalParams.level);
        Assert.False(GlobalParams.startGame);
        Assert.Equal(1, world.Counters.Get(LevelCounters.Deaths));
        Assert.Equal(0, world.Counters.Get(LevelCounters.Completed));
    }

    [Fact]
    public void Only_the_hero_starts_the_boarding_and_the_celebration_fires_at_every_entry()
    {
        world.RunSteps(2);
        FinishCar car = world.Find("Car")!.GetComponent<FinishCar>()!;
        SceneObject zombie = world.CreateObject("Zombie");
        zombie.Tag = "enemy";
        // Kinematic, so that the zombie stays where the loop puts it.
        zombie.AddComponent<Rigidbody>().isKinematic = true;
        zombie.AddComponent<SphereCollider>().radius = 0.5f;
        SceneObject hero = world.Find("Player")!;
        Rigidbody body = hero.GetComponent<Rigidbody>()!;
        body.IsKinematic = true;

        // A zombie walking through the car and the celebration volume sets nothing off.
        foreach (float z in new[] { 9.5f, 14f })
        {
            zombie.Position = new Vector3(0, 0.5f, z);
            world.RunSteps(3);
        }
        Assert.False(car.playRunOnse);
        Assert.Equal(0, Plays("cracker"));

        // The hero steps in and out of the celebration volume twice: two crackers.
        foreach (float z in new[] { 9.5f, 5f, 9.5f, 5f })
        {
            // Body and object get the same point, so they agree when the next step runs. z = 9.5
            // lies inside the volume and z = 5 outside it.
            body.MovePosition(new Vector3(3, 0.5f, z));
            hero.Position = new Vector3(3, 0.5f, z);
            world.RunSteps(3);
        }
        Assert.Equal(2, Plays("cracker"));
        Assert.False(car.playRunOnse);
    }
}
