using Breadcrumb.Engine.Core;
using Breadcrumb.Game.Autoplay;
using Breadcrumb.Game.LevelFlow;
using Breadcrumb.Game.Tests.LevelFlow;

namespace Breadcrumb.Game.Tests.Autoplay;

[Collection(GlobalParamsGroup.Name)]
public sealed class AutoplayRunTests : GlobalParamsTest, IDisposable
{
    private readonly ContentFolder content = ContentFolder.CopyOfGame("BotYard");

    void IDisposable.Dispose()
    {
        Dispose();
        content.Dispose();
    }

    [Fact]
    public void The_bot_rescues_both_people_round_the_wall_and_escapes_by_car()
    {
        World world = ShippedGame.Start(content.Library, "BotYard", w => w.InputSource = new AutoplayInput(w, continueFromMenu: false));
        // As when the level menu has started the first zone of the run.
        GlobalParams.startGame = false;
        GlobalParams.level = 1;

        for (int frame = 0; frame < 60 * 90 && world.ActiveSceneName == "BotYard"; frame++)
        {
            world.Tick(1f / 60f);
        }

        string summary = string.Join(" ", world.Counters.All.Select(c => $"{c.Key}={c.Value}"));
        Assert.True(world.ActiveSceneName == Menu.MenuScene, $"still in '{world.ActiveSceneName}' after 90 s: {summary}");
        Assert.Equal(1, world.Counters.Get(LevelCounters.Completed));
        Assert.Equal(2, world.Counters.Get("rescued"));
        Assert.Equal(0, world.Counters.Get(LevelCounters.Deaths));
        Assert.Empty(world.HandlerErrors);
    }
}
