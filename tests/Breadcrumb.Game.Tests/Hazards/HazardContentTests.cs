/*
 * Checks that faulty RoofGun and Ufo settings are reported when content is validated, before any
 * level runs. Each test writes a template and a scene to a temporary content folder, validates the
 * lot, and expects exactly one error that is not a warning, with its text and its place in the
 * YAML.
 */
using Breadcrumb.Engine.Content;
using Breadcrumb.Game.Tests.LevelFlow;

namespace Breadcrumb.Game.Tests.Hazards;

public class HazardContentTests
{
    [Theory]
    [InlineData("targetForZombies: [RouteA]", "zombieZones: [In]", 10, "targetForZombies needs two patrol routes")]
    [InlineData("targetForZombies: [RouteA, RouteB]", "zombieZones: []", 11, "zombieZones needs at least one place")]
    public void A_turret_short_of_routes_or_zones_is_an_error_at_the_field(string routes, string zones, int line, string message)
    {
        using var content = new ContentFolder();
        content.Write("templates/Walker.yaml", "name: Walker\n");
        content.Write("scenes/Roof.yaml", $"""
            objects:
              - name: RouteA
              - name: RouteB
              - name: In
              - name: Turret
                children:
                  - name: Gun
                components:
                  - type: RoofGun
                    {routes}
                    {zones}
                    zombie: Walker
                    gun: Gun
                    barrel: Gun
                    timeGun: 20
            """);
        IReadOnlyList<ContentError> problems = content.Open().ValidateAll();
        ContentError error = Assert.Single(problems, p => !p.IsWarning);
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
        Assert.Equal(("scenes/Roof.yaml", line), (error.Mark.File, error.Mark.Line));
    }

    [Fact]
    public void A_saucer_route_without_points_is_an_error_at_the_field()
    {
        using var content = new ContentFolder();
        content.Write("templates/Ring.yaml", "name: Ring\n");
        content.Write("scenes/Sky.yaml", """
            objects:
              - name: Route
              - name: Saucer
                components:
                  - type: Ufo
                    ufo_ligth: Ring
                    enableLight: true
                    targetsContainer: Route
            """);
        ContentError error = Assert.Single(content.Open().ValidateAll(), p => !p.IsWarning);
        Assert.Contains("no route points", error.Message, StringComparison.Ordinal);
        // The raw string drops the indentation of its closing quotes, which leaves 8 spaces before
        // targetsContainer, so the key starts at column 9.
        Assert.Equal(("scenes/Sky.yaml", 8, 9), (error.Mark.File, error.Mark.Line, error.Mark.Column));
    }
}
