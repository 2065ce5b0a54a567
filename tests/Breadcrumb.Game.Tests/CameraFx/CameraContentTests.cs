/*
 * Writes a small scene with a given camera pitch, validates the library and checks whether a
 * warning points at the authored line; the scene must load either way.
 */
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Core;
using Breadcrumb.Game.Tests.LevelFlow;

namespace Breadcrumb.Game.Tests.CameraFx;

public class CameraContentTests
{
    [Theory]
    [InlineData(95f, true)]
    [InlineData(-120f, true)]
    [InlineData(-10f, false)]
    [InlineData(350f, false)] // the same pitch as −10
    [InlineData(0f, false)]
    [InlineData(90f, false)]
    public void A_follow_pitch_beyond_straight_up_or_down_is_warned_about_where_it_was_authored(float angleX, bool warned)
    {
        using var content = new ContentFolder();
        content.Write("scenes/Zone.yaml", $"""
            objects:
              - name: Player
              - name: Camera
                components:
                  - type: CameraFollow
                    hero: Player
                    angleX: {angleX}
            """);
        ContentLibrary library = content.Open();
        IReadOnlyList<ContentError> problems = library.ValidateAll();
        // Errors would fail every case; only warnings may be reported.
        Assert.DoesNotContain(problems, p => !p.IsWarning);
        // Looks for the property's name, so a warning about something else does not count.
        ContentError? warning = problems.FirstOrDefault(p => p.Message.Contains("angleX", StringComparison.Ordinal));
        Assert.Equal(warned, warning is not null);
        if (warning is not null)
        {
            Assert.Equal("scenes/Zone.yaml", warning.Mark.File);
            Assert.Equal(7, warning.Mark.Line);
        }
        var world = new World(new WorldOptions { Scenes = library });
        Assert.True(world.LoadSceneNow("Zone")); // a warning never stops the load
    }
}
