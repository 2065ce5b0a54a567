using Breadcrumb.Engine.Core;
using Breadcrumb.Game.Autoplay;
using Breadcrumb.Game.LevelFlow;
using Breadcrumb.Game.Tests.LevelFlow;
using Breadcrumb.Game.Zombies;

namespace Breadcrumb.Game.Tests.Autoplay;

[Collection(GlobalParamsGroup.Name)]
public sealed class KillVolumeAvoidanceTests : GlobalParamsTest, IDisposable
{
    private readonly ContentFolder content = ContentFolder.CopyOfGame("CanalYard");

    void IDisposable.Dispose()
    {
        Dispose();
        content.Dispose();
    }

    [Fact]
    public void The_bot_crosses_a_canal_by_its_bridge_there_and_back_and_never_falls_in()
    {
        World world = ShippedGame.Start(content.Library, "CanalYard", w => w.InputSource = new AutoplayInput(w, continueFromMenu: false));
        for (int frame = 0; frame < 60 * 90 && world.ActiveSceneName == "CanalYard"; frame++)
        {
            world.Tick(1f / 60f);
        }

        string summary = string.Join(" ", world.Counters.All.Select(c => $"{c.Key}={c.Value}"));
        Assert.True(world.ActiveSceneName == Menu.MenuScene, $"still in '{world.ActiveSceneName}' after 90 s: {summary}");
        Assert.Equal(1, world.Counters.Get("rescued"));
        Assert.Equal(0, world.Counters.Get(TriggerZombieDie.FallsCounter));
        Assert.Equal(0, world.Counters.Get(LevelCounters.Deaths));
        Assert.Empty(world.HandlerErrors);
    }
}
