using System.Numerics;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Game.Tests.Hero;

/// <summary>The hero's body has no grip: steered into scenery at an angle, he glides along it instead of sticking.</summary>
public class WallSlideTests
{
    private static HeroRig GroundedHero()
    {
        var rig = new HeroRig(gravity: true);
        rig.Rb.friction = 0f;
        StaticBox(rig, "Ground", new Vector3(0f, -0.5f, 0f), new Vector3(80f, 1f, 80f));
        return rig;
    }

    private static void StaticBox(HeroRig rig, string name, Vector3 centre, Vector3 size)
    {
        SceneObject o = rig.World.CreateObject(name);
        o.IsStatic = true;
        o.Position = centre;
        o.AddTo<BoxCollider>(b => b.size = size);
    }

    /// <summary>Stick axes for a heading in degrees (0 along +z, 90 along +x).</summary>
    private static (float H, float V) Stick(float heading) => (MathF.Sin(heading * Angles.Deg2Rad), MathF.Cos(heading * Angles.Deg2Rad));

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    public void Steered_into_a_wall_at_an_angle_he_slides_along_it_at_his_speed_along_the_wall(float degreesIntoWall)
    {
        HeroRig rig = GroundedHero();
        // A wall along x whose near face is at z = 1; a heading of 90 - a runs along it, a degrees into it.
        StaticBox(rig, "Wall", new Vector3(0f, 1f, 1.5f), new Vector3(80f, 2f, 1f));
        (float h, float v) = Stick(90f - degreesIntoWall);
        rig.Steps(25, h, v);
        float x0 = rig.Player.Position.X;

        rig.Steps(50, h, v);

        float along = rig.Player.Position.X - x0;
        float expected = 5f * MathF.Cos(degreesIntoWall * Angles.Deg2Rad);
        Assert.True(along > expected * 0.95f, $"{along:0.00} units along the wall in 1 s, {expected:0.00} expected");
        Assert.True(rig.Player.Position.Z < 0.55f, $"pushed into the wall to z={rig.Player.Position.Z:0.00}");
    }

    [Fact]
    public void Brushing_along_a_low_fence_he_passes_its_end_without_snagging()
    {
        HeroRig rig = GroundedHero();
        // A knee-high fence running along z up to its end at z = 0, just to the hero's right.
        StaticBox(rig, "Fence", new Vector3(0.65f, 0.35f, -10f), new Vector3(0.2f, 0.7f, 20f));
        rig.Player.Position = new Vector3(0f, 0.5f, -3f);
        (float h, float v) = Stick(50f);

        rig.Steps(75, h, v);

        Assert.True(rig.Player.Position.Z > 1.5f, $"reached only z={rig.Player.Position.Z:0.00} in 1.5 s");
        Assert.True(rig.Player.Position.X > 0.8f, "past the end he goes on at his heading");
    }
}
