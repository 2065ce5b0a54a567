using Breadcrumb.Engine.Content;
using Breadcrumb.Game.Tests.LevelFlow;

namespace Breadcrumb.Game.Tests.Content;

/// <summary>
/// A value that a scene writes onto a template instance with <c>set:</c> is that scene's to answer
/// for: a check that refuses it points at the scene's line, not at the template's good value.
/// </summary>
public class InstanceOverrideCheckTests
{
    /// <summary>One component of the template "Thing", valid as authored there, and a bad value a scene sets on it.</summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        { "type: EnemySimple\n    vision_angle: 90", "EnemySimple.vision_angle: 1", "vision_angle" },
        { "type: CameraFollow\n    angleX: 50", "CameraFollow.angleX: 120", "angleX" },
        { "type: HeroLife\n    life: 3", "HeroLife.life: 0", "HeroLife.life" },
        { "type: NavArea\n    area: Walkable", "NavArea.area: Swamp", "Swamp" },
        { "type: Animator\n    states: [{ name: Stop }]\n    defaultState: Stop", "Animator.defaultState: Fly", "Fly" },
        { "type: UIImage\n    shape: rect", "UIImage.shape: star", "star" },
        { "type: MeshRenderer\n    texture: \"\"", "MeshRenderer.texture: nope", "nope" },
        { "type: SpriteSheet\n    FramesPerSecond: 12", "SpriteSheet.FramesPerSecond: 0", "FramesPerSecond" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_value_set_on_an_instance_is_reported_at_the_scene_line_that_wrote_it(string component, string set, string about)
    {
        using var content = new ContentFolder();
        content.Write("templates/Thing.yaml", $"""
            name: Thing
            components:
              - {component}
            """);
        content.Write("scenes/Zone.yaml", $"""
            objects:
              - template: Thing
                name: Thing_7
                set:
                  {set}
            """);

        IReadOnlyList<ContentError> problems = content.Open().ValidateAll();

        ContentError problem = Assert.Single(problems, p => p.Message.Contains(about, StringComparison.Ordinal));
        Assert.Equal(("scenes/Zone.yaml", 5, 7), (problem.Mark.File, problem.Mark.Line, problem.Mark.Column));
    }

    [Fact]
    public void A_bad_value_in_the_template_itself_is_reported_there_and_a_scene_that_mends_it_is_clean()
    {
        using var content = new ContentFolder();
        content.Write("templates/Thing.yaml", """
            name: Thing
            components:
              - type: EnemySimple
                vision_angle: 1
            """);
        content.Write("scenes/Zone.yaml", """
            objects:
              - template: Thing
                name: Mended
                set:
                  EnemySimple.vision_angle: 60
              - template: Thing
                name: AsAuthored
            """);

        IReadOnlyList<ContentError> problems = content.Open().ValidateAll();

        // The template's own check and the unmended instance both point at the template's line.
        Assert.All(problems.Where(p => p.Message.Contains("vision_angle", StringComparison.Ordinal)),
            p => Assert.Equal(("templates/Thing.yaml", 4), (p.Mark.File, p.Mark.Line)));
        Assert.Contains(problems, p => p.Message.Contains("'AsAuthored'", StringComparison.Ordinal));
        Assert.DoesNotContain(problems, p => p.Message.Contains("'Mended'", StringComparison.Ordinal));
    }
}
