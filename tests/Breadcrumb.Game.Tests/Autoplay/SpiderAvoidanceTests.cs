using Breadcrumb.Engine.Core;
using Breadcrumb.Game.Autoplay;
using Breadcrumb.Game.Hazards;
using Breadcrumb.Game.Hero;
using Breadcrumb.Game.LevelFlow;
using Breadcrumb.Game.Tests.LevelFlow;

namespace Breadcrumb.Game.Tests.Autoplay;

[Collection(GlobalParamsGroup.Name)]
public sealed class SpiderAvoidanceTests : GlobalParamsTest, IDisposable
{
    private readonly ContentFolder content = ContentFolder.CopyOfGame("SpiderYard");

    void IDisposable.Dispose()
    {
        Dispose();
        content.Dispose();
    }

    [Fact]
    public void The_bot_walks_round_a_spider_across_its_way_and_loses_no_heart()
    {
        World world = ShippedGame.Start(content.Library, "SpiderYard", w => w.InputSource = new AutoplayInput(w, continueFromMenu: false));
        HeroLife hero = world.Find("Player")!.GetComponent<HeroLife>()!;
        Spyder spider = world.Find("Spider")!.GetComponent<Spyder>()!;
        int leaps = 0;
        bool wasBusy = false;

        for (int frame = 0; frame < 60 * 60 && world.ActiveSceneName == "SpiderYard"; frame++)
        {
            world.Tick(1f / 60f);
            if (world.ActiveSceneName == "SpiderYard")
            {
                leaps += spider.disable && !wasBusy ? 1 : 0;
                wasBusy = spider.disable;
                Assert.Equal(3, hero.life);
            }
        }

        string summary = string.Join(" ", world.Counters.All.Select(c => $"{c.Key}={c.Value}"));
        Assert.True(world.ActiveSceneName == Menu.MenuScene, $"still in '{world.ActiveSceneName}': {summary}");
        Assert.Equal(1, world.Counters.Get("rescued"));
        Assert.Equal(0, leaps);
        Assert.Empty(world.HandlerErrors);
    }
}
