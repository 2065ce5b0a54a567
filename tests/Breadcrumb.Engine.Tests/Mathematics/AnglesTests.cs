/*
 * Pins down the conventions of the Angles helpers: Euler angles in degrees, forward as +z,
 * headings that grow from +z toward +x, and signed differences. Most tests feed plain numbers
 * through a helper and compare within a few decimals, while the heading test demands identical
 * bits. The last test builds a small parent and child in a World to show the same conventions at
 * work in object transforms.
 */
using System.Numerics;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Tests.Mathematics;

public class AnglesTests
{
    public static TheoryData<float, float, float, float, float, float> Directions => new()
    {
        // Euler x, y, z → forward x, y, z
        { 0, 0, 0, 0, 0, 1 },
        { 0, 90, 0, 1, 0, 0 },     // heading 90 looks along +x
        { 0, 180, 0, 0, 0, -1 },
        { 0, -90, 0, -1, 0, 0 },
        { 90, 0, 0, 0, -1, 0 },    // a positive pitch tips the forward direction down
        { 45, 90, 0, 0.7071f, -0.7071f, 0 },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void Euler_angles_follow_the_games_convention(float x, float y, float z, float fx, float fy, float fz)
    {
        // Rotating +z gives the forward direction. For (45, 90, 0) the heading turns it to +x and
        // the pitch splits it into cos 45° along x and -sin 45° along y.
        Vector3 f = Vector3.Transform(Vector3.UnitZ, Angles.FromEuler(x, y, z));
        Assert.Equal(fx, f.X, 4);
        Assert.Equal(fy, f.Y, 4);
        Assert.Equal(fz, f.Z, 4);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 270, 5)]
    [InlineData(0, 359.5f, 0)]
    [InlineData(80, 45, 170)]
    public void Euler_angles_read_back_as_they_were_set_in_0_to_360(float x, float y, float z)
    {
        // The pitches stay within 90 degrees of level (350 means -10), where a rotation has one
        // such reading; a pitch of 100 could come back as 80 with heading and roll turned by 180.
        Vector3 e = Angles.ToEuler(Angles.FromEuler(x, y, z));
        Assert.Equal(x, e.X, 2);
        Assert.Equal(y, e.Y, 2);
        Assert.Equal(z, e.Z, 2);
    }

    [Fact]
    public void The_heading_alone_is_the_euler_heading_to_the_bit_also_looking_straight_up_or_down()
    {
        var random = new Random(7);
        var rotations = new List<Quaternion> { Quaternion.Identity, Angles.FromEuler(90f, 30f, 0f), Angles.FromEuler(-90f, 200f, 10f) };
        for (int i = 0; i < 2000; i++)
        {
            rotations.Add(Quaternion.Normalize(new Quaternion(
                (float)(random.NextDouble() - 0.5), (float)(random.NextDouble() - 0.5), (float)(random.NextDouble() - 0.5), (float)(random.NextDouble() - 0.5))));
            rotations.Add(Angles.FromEuler(0f, (float)(random.NextDouble() * 720 - 360), 0f));
        }
        // Comparing bits leaves no tolerance and even tells 0 from -0, so Heading must round
        // exactly as ToEuler does.
        Assert.All(rotations, q => Assert.Equal(BitConverter.SingleToInt32Bits(Angles.ToEuler(q).Y), BitConverter.SingleToInt32Bits(Angles.Heading(q))));
    }

    [Theory]
    [InlineData(10, 30, 20)]
    [InlineData(350, 10, 20)]
    [InlineData(10, 350, -20)]
    [InlineData(0, 180, 180)]
    [InlineData(0, -180, 180)]   // the shorter difference lies in (−180, 180]
    public void The_shorter_signed_difference_of_two_angles(float a, float b, float expected) =>
        Assert.Equal(expected, Angles.DeltaAngle(a, b), 4);

    [Fact]
    public void A_look_rotation_points_forward_and_a_zero_direction_is_refused()
    {
        // The direction need not have length 1: (3, 0, 3) gives a heading of 45 as (1, 0, 1)
        // would.
        Assert.True(Angles.TryLookRotation(new Vector3(3, 0, 3), Vector3.UnitY, out Quaternion q));
        Assert.Equal(45f, Angles.ToEuler(q).Y, 3);
        Assert.False(Angles.TryLookRotation(Vector3.Zero, Vector3.UnitY, out _));
        Vector3 up = Vector3.Transform(Vector3.UnitZ, Angles.LookRotation(Vector3.UnitY));
        Assert.Equal(1f, up.Y, 4); // straight up still works
    }

    [Fact]
    public void Turning_a_direction_toward_another_stops_at_the_angle_limit()
    {
        Vector3 r = Angles.RotateTowards(Vector3.UnitZ, Vector3.UnitX, 30f * Angles.Deg2Rad, 0f);
        Assert.Equal(30f, Angles.AngleBetween(Vector3.UnitZ, r), 3);
        // The two directions are 90 degrees apart, about 1.57 radians, so a limit of 2 does not
        // overshoot but lands exactly on the target.
        Assert.Equal(Vector3.UnitX, Angles.RotateTowards(Vector3.UnitZ, Vector3.UnitX, 2f, 0f));
    }

    [Fact]
    public void Children_follow_their_parent_and_keep_their_world_placement_when_moved()
    {
        var world = new World();
        SceneObject parent = world.CreateObject("p");
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        SceneObject child = world.CreateObject("c", parent);
        child.LocalPosition = new Vector3(0, 0, 1);
        Assert.Equal(12f, child.Position.X, 4); // local +z of a parent turned to +x, scaled by 2
        Assert.Equal(1f, child.Forward.X, 4);

        Vector3 before = child.Position;
        // Detaching rewrites the local values to hold the world placement: the child's own scale
        // was 1 under a parent of 2, so its local scale becomes 2.
        child.SetParent(null);
        Assert.Equal(before, child.Position);
        Assert.Equal(90f, child.EulerAngles.Y, 3);
        Assert.Equal(2f, child.LocalScale.X, 4);
        Assert.Equal(0, parent.ChildCount);
    }
}
