/*
 * Lets the bot play the BotYard scene with a limit of 90 s, then judges the run by the active
 * scene, the counters and the handler errors.
 */
using Breadcrumb.Engine.Core;
using Breadcrumb.Game.LevelFlow;
using Breadcrumb.Game.Tests.LevelFlow;

namespace Breadcrumb.Game.Tests.Autoplay;

[Collection(GlobalParamsGroup.Name)]
public sealed class AutoplayRunTests() : YardTest("BotYard")
{
    [Fact]
    public void The_bot_rescues_both_people_round_the_wall_and_escapes_by_car()
    {
        World world = StartWithBot();

        PlayOn(world, 90f);

        Assert.True(world.ActiveSceneName == Menu.MenuScene, $"still in '{world.ActiveSceneName}' after 90 s: {Summary(world)}");
        // Being back at the menu does not tell how the run went; the counters do.
        Assert.Equal(1, world.Counters.Get(LevelCounters.Completed));
        Assert.Equal(2, world.Counters.Get("rescued"));
        Assert.Equal(0, world.Counters.Get(LevelCounters.Deaths));
        Assert.Empty(world.HandlerErrors);
    }
}
