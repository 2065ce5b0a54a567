/*
 * Plays Zone_1 through a GameSession and checks the summary raised on completion against figures
 * the test gathers itself. A SceneLoaded handler overwrites the baselines for clock, kills and
 * people at every load of the zone, so after the restart and the death they describe the last run
 * alone. The closing assertions then compare the summary with those baselines and with the world's
 * own counters and clock.
 */
using Breadcrumb.Engine.Core;
using Breadcrumb.Game.Autoplay;
using Breadcrumb.Game.Hero;
using Breadcrumb.Game.LevelFlow;
using Breadcrumb.Game.Rescue;
using Breadcrumb.Game.Session;

namespace Breadcrumb.Game.Tests.LevelFlow;

/// <summary>The zone-cleared figures from a played run: a restart and a death on the way, then the bot reaches the car.</summary>
[Collection(GlobalParamsGroup.Name)]
public class ZoneReportTests : GlobalParamsTest
{
    [Fact]
    public void A_cleared_zone_reports_its_last_run_and_the_deaths_it_took()
    {
        var session = new GameSession(ShippedGame.Content);
        World world = session.World;
        world.InputSource = new AutoplayInput(world, continueFromMenu: false);
        var cleared = new List<ZoneSummary>();
        session.Zones.Cleared += cleared.Add;
        double runStart = 0;
        long killsAtStart = 0;
        int peopleAtStart = 0;
        // Subscribed before Start, so that the first load sets the baselines too.
        world.SceneLoaded += w =>
        {
            if (w.ActiveSceneName == "Zone_1")
            {
                runStart = w.Clock.Time;
                killsAtStart = w.Counters.Get("kills");
                peopleAtStart = w.AllObjects().Count(o => o.GetComponent<People>() is not null);
            }
        };
        Assert.True(session.Start("Zone_1"));

        world.RunFor(2f);
        LevelCounters.Restart(world); // asked for in the pause menu: not a death
        world.RunFor(3f);
        world.Find("Player")!.GetComponent<HeroLife>()!.Reduction(100);
        // Gives the bot at most 9000 ticks, 150 simulated seconds. Stopping on the tick that shows
        // the menu matters: the clock is compared with the summary below, and further ticks would
        // add to it.
        for (int frame = 0; frame < 60 * 150 && world.ActiveSceneName != Menu.MenuScene; frame++)
        {
            world.Tick(1f / 60f);
        }

        Assert.Equal(Menu.MenuScene, world.ActiveSceneName);
        ZoneSummary s = Assert.Single(cleared);
        Assert.Same(s, session.Zones.LastCleared);
        Assert.Equal("Zone_1", s.Zone);
        Assert.Equal(1, s.Deaths);
        Assert.Equal(1, world.Counters.Get(LevelCounters.Deaths));
        Assert.Equal(peopleAtStart, s.People);
        Assert.InRange(s.Rescued, 1, s.People);
        Assert.Equal(world.Counters.Get(LevelCounters.Saved), s.Rescued);
        Assert.Equal(world.Counters.Get("kills") - killsAtStart, s.ZombiesDestroyed);
        Assert.Equal(world.Clock.Time - runStart, s.Seconds, 3);
        Assert.True(s.Seconds > 5f, $"{s.Seconds} s");
    }
}
