/*
 * Lets the bot play the CanalYard scene with a limit of 90 s and checks that it rescues one person
 * and reaches the menu without a fall or a death.
 */
using Breadcrumb.Engine.Core;
using Breadcrumb.Game.LevelFlow;
using Breadcrumb.Game.Tests.LevelFlow;
using Breadcrumb.Game.Zombies;

namespace Breadcrumb.Game.Tests.Autoplay;

[Collection(GlobalParamsGroup.Name)]
public sealed class KillVolumeAvoidanceTests() : YardTest("CanalYard")
{
    [Fact]
    public void The_bot_crosses_a_canal_by_its_bridge_there_and_back_and_never_falls_in()
    {
        World world = StartWithBot();
        PlayOn(world, 90f);

        Assert.True(world.ActiveSceneName == Menu.MenuScene, $"still in '{world.ActiveSceneName}' after 90 s: {Summary(world)}");
        Assert.Equal(1, world.Counters.Get("rescued"));
        // Falls have a counter of their own, so they are checked apart from deaths.
        Assert.Equal(0, world.Counters.Get(TriggerZombieDie.FallsCounter));
        Assert.Equal(0, world.Counters.Get(LevelCounters.Deaths));
        Assert.Empty(world.HandlerErrors);
    }
}
