/*
 * Opens the shipped menu scene and compares its texts with the level counter, then leaves it by
 * the submit input. The counter is static state in GlobalParams: opening the menu shows how many
 * zones are cleared and moves the counter on to the zone that is named and started next. The tests
 * therefore set the counter before the scene loads, and read the texts after a short run.
 */
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Rendering;
using Breadcrumb.Game.LevelFlow;

namespace Breadcrumb.Game.Tests.LevelFlow;

/// <summary>The shipped level menu in words, as the cycle goes round, and Enter starting the zone it names.</summary>
[Collection(GlobalParamsGroup.Name)]
public class MenuCaptionTests : GlobalParamsTest
{
    [Theory]
    [InlineData(true, 0, "0", "zones cleared this round", "Next: Zone 1, Maple Street")]
    [InlineData(false, 1, "1", "zone cleared this round", "Next: Zone 2, Willow Park")]
    [InlineData(false, 3, "3", "zones cleared this round", "Next: Zone 4, The Fairground")]
    [InlineData(false, 4, "4", "zones cleared this round", "Next: Zone 1, Maple Street")] // the round is done; it starts again
    public void The_menu_says_what_its_number_means_and_names_the_next_zone(bool firstVisit, int level, string count, string words, string next)
    {
        GlobalParams.startGame = firstVisit;
        GlobalParams.level = level;
        World world = ShippedGame.Start(Menu.MenuScene);
        // A run begun on the menu starts the counter afresh: put back the state under test and open the menu again.
        GlobalParams.startGame = firstVisit;
        // Has to come before the load, because the menu reads both values as it opens; set
        // afterwards, they would leave the texts of the fresh run in place.
        GlobalParams.level = level;
        Assert.True(world.LoadSceneNow(Menu.MenuScene));
        world.RunFor(0.1f);

        Assert.Equal(count, Text("Progress"));
        Assert.Equal(words, Text("ProgressCaption"));
        Assert.Equal(next, world.Find("NextZone")!.GetComponent<UIText>()!.text);
        Assert.Equal("Click or press Enter to play", world.Find("TapToPlay")!.GetComponent<UIText>()!.text);

        // Covers the labels that are TextLabel components; NextZone and TapToPlay carry a UIText
        // and are read directly.
        string Text(string name) => world.Find(name)!.GetComponent<TextLabel>()!.text;
    }

    [Fact]
    public void Enter_starts_the_zone_that_the_menu_names()
    {
        World world = ShippedGame.Start(Menu.MenuScene);
        world.RunFor(0.1f);
        // Installed only after the menu has run for 0.1 s, so the press falls in the single tick
        // below and cannot act while the scene is opening.
        world.InputSource = new Submit();

        world.Tick(1f / 60f);

        Assert.Equal("Zone_1", world.ActiveSceneName);
    }

    [Theory]
    [InlineData("Zone_1", "0")]
    [InlineData("Zone_3", "2")]
    [InlineData("Zone_4", "3")]
    public void Leaving_a_zone_for_the_menu_without_clearing_it_names_the_same_zone_again(string zone, string cleared)
    {
        // Beginning in Zone_3 sets the counter to 3, which the menu would normally show as three
        // cleared, with Zone 4 next. KeepZoneForMenu has to undo that step, so the menu shows "2"
        // and names Zone 3 again.
        World world = ShippedGame.Start(zone);
        world.RunFor(0.1f);

        GlobalParams.KeepZoneForMenu();
        Assert.True(world.LoadSceneNow(Menu.MenuScene));
        world.RunFor(0.1f);

        Assert.Equal(cleared, world.Find("Progress")!.GetComponent<TextLabel>()!.text);
        // The last character of the scene name is the zone's number, so "Zone_3" expects a text
        // that begins "Next: Zone 3".
        Assert.StartsWith("Next: Zone " + zone[^1], world.Find("NextZone")!.GetComponent<UIText>()!.text, StringComparison.Ordinal);
    }

    private sealed class Submit : Breadcrumb.Engine.Input.IInputSource
    {
        /// <summary>
        /// Reports a press on every fill, with no release between, so a world that keeps this
        /// source sees Enter pressed each frame.
        /// </summary>
        public void Fill(Breadcrumb.Engine.Input.InputState state, Breadcrumb.Engine.Timing.Clock clock) => state.SubmitPressed = true;
    }
}
