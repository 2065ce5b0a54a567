/*
 * Lets the bot play the SpiderYard scene while a callback passed to PlayOn watches the spider and
 * the hero's hearts, then checks the outcome.
 */
using Breadcrumb.Engine.Core;
using Breadcrumb.Game.Hazards;
using Breadcrumb.Game.Hero;
using Breadcrumb.Game.LevelFlow;
using Breadcrumb.Game.Tests.LevelFlow;

namespace Breadcrumb.Game.Tests.Autoplay;

[Collection(GlobalParamsGroup.Name)]
public sealed class SpiderAvoidanceTests() : YardTest("SpiderYard")
{
    [Fact]
    public void The_bot_walks_round_a_spider_across_its_way_and_loses_no_heart()
    {
        World world = StartWithBot();
        HeroLife hero = world.Find("Player")!.GetComponent<HeroLife>()!;
        Spyder spider = world.Find("Spider")!.GetComponent<Spyder>()!;
        int leaps = 0;
        bool wasBusy = false;

        PlayOn(world, 60f, () =>
        {
            // Counts only the change from false to true, so a leap that keeps the flag set over
            // many frames counts once.
            leaps += spider.disable && !wasBusy ? 1 : 0;
            wasBusy = spider.disable;
            // Checked during play, so a heart lost and later regained would still fail.
            Assert.Equal(3, hero.life);
        });

        Assert.True(world.ActiveSceneName == Menu.MenuScene, $"still in '{world.ActiveSceneName}': {Summary(world)}");
        Assert.Equal(1, world.Counters.Get("rescued"));
        Assert.Equal(0, leaps);
        Assert.Empty(world.HandlerErrors);
    }
}
