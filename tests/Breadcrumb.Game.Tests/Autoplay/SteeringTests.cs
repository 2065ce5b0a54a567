using System.Numerics;
using Breadcrumb.Game.Autoplay;

namespace Breadcrumb.Game.Tests.Autoplay;

public class SteeringTests
{
    [Fact]
    public void A_route_is_walked_corner_by_corner_onto_its_end()
    {
        var route = new RouteSteering();
        route.SetRoute([new Vector3(0, 0, 0), new Vector3(0, 0, 5), new Vector3(5, 0, 5)]);
        Assert.Equal(Vector3.UnitZ, route.Direction(new Vector3(0, 0.5f, 0.2f)));   // start corner is skipped, height ignored
        Assert.Equal(Vector3.UnitX, route.Direction(new Vector3(0.4f, 0, 5)));      // within reach of the turn: on to the next
        Assert.Equal(Vector3.UnitX, route.Direction(new Vector3(4.6f, 0, 5)));      // the goal itself is walked onto
        Assert.Equal(Vector3.Zero, route.Direction(new Vector3(5, 0, 5)));
        Assert.False(route.HasRoute);
    }

    [Theory]
    // threat x, z relative to a hero at the origin walking along +z; expected sign of the sideways part
    [InlineData(0.3f, 2f, -1)]   // ahead, a little to the right: passes on the left
    [InlineData(-0.3f, 2f, 1)]   // ahead, a little to the left: passes on the right
    [InlineData(0f, -1.5f, 0)]   // behind: speeds on, no turn
    public void Threats_ahead_are_walked_around_on_the_far_side(float x, float z, int side)
    {
        Vector3 d = ThreatSteering.Avoid(Vector3.Zero, Vector3.UnitZ, [new Vector3(x, 0, z)], radius: 3f);
        Assert.Equal(1f, d.Length(), 3);
        Assert.Equal(side, Math.Sign(MathF.Round(d.X, 3)));
        Assert.Equal(0f, d.Y);
    }

    [Fact]
    public void A_threat_out_of_range_leaves_the_way_alone()
    {
        Vector3 d = ThreatSteering.Avoid(Vector3.Zero, new Vector3(3, 0, 4), [new Vector3(0, 0, 10)], radius: 3f);
        Assert.Equal(new Vector3(0.6f, 0, 0.8f), d);
    }
}
