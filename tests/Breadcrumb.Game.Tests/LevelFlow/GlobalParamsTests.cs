using Breadcrumb.Game.LevelFlow;

namespace Breadcrumb.Game.Tests.LevelFlow;

[Collection(GlobalParamsGroup.Name)]
public class GlobalParamsTests : GlobalParamsTest
{
    [Theory]
    [InlineData("Menu_level", true, 0, "0", 1)]   // a run that opens on the menu: its first start
    [InlineData("Zone_3", false, 3, "3", 4)]      // begun in a zone: the menu goes on as after that zone
    [InlineData("Range", true, 0, "0", 1)]        // any other scene: a fresh run
    public void A_run_begins_with_the_counter_its_first_scene_implies(string scene, bool startGame, int level, string menuShows, int levelAfterMenu)
    {
        GlobalParams.level = 2;
        GlobalParams.startGame = false;
        GlobalParams.BeginRun(scene);
        Assert.Equal(startGame, GlobalParams.startGame);
        Assert.Equal(level, GlobalParams.level);

        // The level menu then starts as after the zone the run began in.
        Assert.Equal(menuShows, GlobalParams.AdvanceForMenu());
        Assert.Equal(levelAfterMenu, GlobalParams.level);
    }
}
