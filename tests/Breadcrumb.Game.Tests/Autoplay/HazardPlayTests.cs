/*
 * Plays the SaucerYard scene with the bot, frame by frame, and checks that the saucer's beam never
 * fires before the level ends at the menu with one rescue.
 */
using Breadcrumb.Engine.Core;
using Breadcrumb.Game.Autoplay;
using Breadcrumb.Game.Hazards;
using Breadcrumb.Game.LevelFlow;
using Breadcrumb.Game.Tests.LevelFlow;

namespace Breadcrumb.Game.Tests.Autoplay;

[Collection(GlobalParamsGroup.Name)]
public sealed class HazardPlayTests : GlobalParamsTest, IDisposable
{
    private readonly ContentFolder content = ContentFolder.CopyOfGame("SaucerYard");

    /// <summary>
    /// The inner call binds to the inherited Dispose, since an explicit implementation cannot be
    /// called by its simple name; the content folder goes after it.
    /// </summary>
    void IDisposable.Dispose()
    {
        Dispose();
        content.Dispose();
    }

    [Fact]
    public void The_bot_keeps_out_from_under_a_saucer_flying_along_its_way_and_escapes()
    {
        World world = ShippedGame.Start(content.Library, "SaucerYard", w => w.InputSource = new AutoplayInput(w, continueFromMenu: false));
        Ufo ufo = world.Find("Ufo")!.GetComponent<Ufo>()!;
        // Stops on leaving the scene, or after 3600 frames, which is 60 s of play.
        for (int frame = 0; frame < 60 * 60 && world.ActiveSceneName == "SaucerYard"; frame++)
        {
            world.Tick(1f / 60f);
            // The tick may have changed the scene, and the saucer found above belongs to the old
            // one.
            if (world.ActiveSceneName == "SaucerYard")
            {
                Assert.True(ufo.enableRay, "the beam took the hero");
            }
        }
        string summary = string.Join(" ", world.Counters.All.Select(c => $"{c.Key}={c.Value}"));
        Assert.True(world.ActiveSceneName == Menu.MenuScene, $"still in '{world.ActiveSceneName}': {summary}");
        Assert.Equal(1, world.Counters.Get("rescued"));
        Assert.Empty(world.HandlerErrors);
    }
}
