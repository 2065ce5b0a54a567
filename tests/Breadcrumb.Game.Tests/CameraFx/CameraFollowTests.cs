/*
 * Checks how CameraFollow first previews one object and then follows the hero. Each test builds a
 * Rig, ticks its world with chosen frame times and compares the camera's pose with a goal, which
 * is the target's position plus an offset. A step covers 3 × frame time of the remaining way, so a
 * 0.1 s frame moves the camera 0.3 of it. Once the preview is over, followHero is set and the
 * camera turns to pitch angleX with yaw and roll at 0.
 */
using System.Numerics;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Game.CameraFx;

namespace Breadcrumb.Game.Tests.CameraFx;

public class CameraFollowTests
{
    private static readonly Vector3 HeroAt = new(10, 0, 0);
    private static readonly Vector3 CarAt = new(0, 0, 30);

    /// <summary>
    /// A world with a hero, a car to preview and a camera that carries the component under test.
    /// The settings are made before any tick, so a test can still change them and have the first
    /// step use them.
    /// </summary>
    private sealed class Rig
    {
        public Rig(float waiting, Vector3 cameraAt, Vector3? cameraEuler = null)
        {
            Hero = World.CreateObject("Player");
            Hero.Position = HeroAt;
            Car = World.CreateObject("Car");
            Car.Position = CarAt;
            Camera = World.CreateObject("Camera");
            Camera.Position = cameraAt;
            Camera.EulerAngles = cameraEuler ?? Vector3.Zero;
            Follow = Camera.AddComponent<CameraFollow>();
            Follow.hero = Hero;
            Follow.targetPreview = Car;
            Follow.waiting = waiting;
            Follow.offsetY = 8;
            Follow.offsetZ = -6;
            Follow.offsetYPreview = 4;
            Follow.offsetZPreview = -8;
            Follow.angleX = 50;
        }

        /// <summary>
        /// The initializer runs before the constructor's body, which already creates objects in
        /// this world.
        /// </summary>
        public World World { get; } = new();

        public SceneObject Hero { get; }

        public SceneObject Car { get; }

        public SceneObject Camera { get; }

        public CameraFollow Follow { get; }

        /// <summary>
        /// Worked out on each read, so it follows Hero when that moves; at the start it is (10, 8,
        /// -6). The offset repeats offsetY and offsetZ, so a test that changes those cannot use it.
        /// </summary>
        public Vector3 FollowGoal => Hero.Position + new Vector3(0, 8, -6);

        /// <summary>
        /// Starts at (0, 4, 22), far enough from the follow goal to tell which one the camera heads
        /// for.
        /// </summary>
        public Vector3 PreviewGoal => Car.Position + new Vector3(0, 4, -8);
    }

    [Fact]
    public void Previews_the_car_for_its_waiting_time_then_glides_to_the_hero()
    {
        // 1/8 s frames add up exactly: waiting reaches 0 after the 8th late step.
        var rig = new Rig(waiting: 1f, cameraAt: new Vector3(0, 20, 0));
        float before = Vector3.Distance(rig.Camera.Position, rig.PreviewGoal);
        for (int frame = 1; frame <= 8; frame++)
        {
            rig.World.Tick(0.125f);
            Assert.False(rig.Follow.followHero);
        }
        Assert.Equal(0f, rig.Follow.waiting);
        // A step of 0.125 s leaves 0.625 of the distance; eight of them leave 0.625⁸, about 0.023,
        // well under the tenth allowed.
        Assert.True(Vector3.Distance(rig.Camera.Position, rig.PreviewGoal) < before * 0.1f);
        Vector3 toCar = Vector3.Normalize(rig.Car.Position - rig.Camera.Position);
        Assert.True(Vector3.Dot(rig.Camera.Forward, toCar) > 0.99f, "the preview looks at its target");

        // The 9th step still previews, then finds waiting at 0 and switches for good.
        rig.World.Tick(0.125f);
        Assert.True(rig.Follow.followHero);
        Assert.Same(rig.Hero, rig.Follow.currentTarget);

        // The glide is smooth: the first follow step covers 3 × 0.125 of the way, no snap.
        Vector3 start = rig.Camera.Position;
        rig.World.Tick(0.125f);
        Vector3 expected = Vector3.Lerp(start, rig.FollowGoal, 0.375f);
        Assert.True(Vector3.Distance(expected, rig.Camera.Position) < 1e-3f);

        rig.World.RunFor(10f, 0.125f);
        Assert.True(Vector3.Distance(rig.Camera.Position, rig.FollowGoal) < 1e-3f);
        Vector3 e = rig.Camera.EulerAngles;
        Assert.Equal(50f, e.X, 2);
        // An angle just short of 0 may read as 359.99, so the difference is taken round the circle
        // instead of comparing the raw values.
        Assert.Equal(0f, MathF.Abs(Angles.DeltaAngle(0f, e.Y)), 2);
        Assert.Equal(0f, MathF.Abs(Angles.DeltaAngle(0f, e.Z)), 2);
    }

    [Theory]
    [InlineData(0f, true)]    // no preview: follows from the first late step
    [InlineData(-1f, false)]  // negative: one preview step, then the switch at the end of it
    public void A_waiting_of_zero_or_less_ends_the_preview_at_the_first_step(float waiting, bool firstStepFollows)
    {
        var rig = new Rig(waiting, cameraAt: Vector3.Zero);
        rig.World.Tick(0.1f);
        Vector3 goal = firstStepFollows ? rig.FollowGoal : rig.PreviewGoal;
        // From the origin, 0.3 of the way is (3, 2.4, -1.8) toward the hero's goal but (0, 1.2,
        // 6.6) toward the car's, so the position shows which target the step used.
        Assert.True(Vector3.Distance(rig.Camera.Position, Vector3.Lerp(Vector3.Zero, goal, 0.3f)) < 1e-3f);
        Assert.True(rig.Follow.followHero);
        // A waiting time of zero or less is left as it was, not counted down further.
        Assert.Equal(waiting, rig.Follow.waiting);
    }

    [Fact]
    public void A_frame_of_a_third_of_a_second_reaches_the_follow_pose_at_once()
    {
        var rig = new Rig(waiting: 0f, cameraAt: new Vector3(-5, 2, 3), cameraEuler: new Vector3(10, 120, 0));
        // 3 × 1/3 is the whole way, so a single step must land on the goal from any starting pose.
        rig.World.Tick(1f / 3f);
        Assert.True(Vector3.Distance(rig.Camera.Position, rig.FollowGoal) < 1e-4f);
        Assert.Equal(50f, rig.Camera.EulerAngles.X, 3);
        Assert.Equal(0f, MathF.Abs(Angles.DeltaAngle(0f, rig.Camera.EulerAngles.Y)), 3);
    }

    /// <summary>
    /// One step takes a tenth of the shorter turn: 350 has 10 degrees to go and gains 1, 359.98 has
    /// 0.02 to go and gains 0.002, and 10 loses 1.
    /// </summary>
    [Theory]
    [InlineData(350f, 351f)]        // a preview that ends facing just left of north
    [InlineData(359.98f, 359.982f)] // the fairground's preview end: no whole turn away from the hero
    [InlineData(10f, 9f)]
    public void Following_turns_the_yaw_back_to_zero_the_short_way(float yaw, float afterOneStep)
    {
        var rig = new Rig(waiting: 0f, cameraAt: Vector3.Zero, cameraEuler: new Vector3(50, yaw, 0));
        rig.World.Tick(1f / 30f); // t = 0.1
        Assert.Equal(afterOneStep, rig.Camera.EulerAngles.Y, 2);
        float worst = 0f;
        for (int frame = 0; frame < 120; frame++)
        {
            rig.World.Tick(1f / 30f);
            // Keeps the largest distance from 0 seen in any frame, so a turn the long way round is
            // caught even if it ends at 0.
            worst = MathF.Max(worst, MathF.Abs(Angles.DeltaAngle(0f, rig.Camera.EulerAngles.Y)));
        }
        Assert.True(worst <= MathF.Abs(Angles.DeltaAngle(0f, yaw)), $"the yaw swung out to {worst} degrees");
        Assert.Equal(0f, MathF.Abs(Angles.DeltaAngle(0f, rig.Camera.EulerAngles.Y)), 2);
    }

    [Theory]
    [InlineData(-30f)]
    [InlineData(-83f)]
    [InlineData(85f)]
    public void Any_pitch_between_straight_up_and_straight_down_settles_without_swinging(float angleX)
    {
        var rig = new Rig(waiting: 0f, cameraAt: Vector3.Zero, cameraEuler: new Vector3(20, 30, 0));
        rig.Follow.angleX = angleX;
        rig.World.RunFor(1f, 1f / 60f);
        Vector3 early = rig.Camera.EulerAngles;
        rig.World.RunFor(4f, 1f / 60f);
        Vector3 e = rig.Camera.EulerAngles;
        // A negative pitch such as -30 may read back as 330; DeltaAngle treats the two as equal.
        Assert.Equal(0f, Angles.DeltaAngle(angleX, e.X), 1);
        Assert.Equal(0f, Angles.DeltaAngle(0f, e.Y), 1);
        Assert.Equal(0f, Angles.DeltaAngle(0f, e.Z), 1);
        // The heading only ever closes in on 0: it never flips through 180 on the way.
        Assert.True(MathF.Abs(Angles.DeltaAngle(0f, early.Y)) < 30f);
    }

    [Fact]
    public void A_camera_standing_on_its_preview_target_keeps_its_rotation()
    {
        // With the preview offsets at zero the goal is the car's own position, so the direction to
        // look in has no length; normalising it would give NaN.
        var rig = new Rig(waiting: 5f, cameraAt: CarAt, cameraEuler: new Vector3(20, 40, 0));
        rig.Follow.offsetYPreview = 0;
        rig.Follow.offsetZPreview = 0;
        Quaternion before = rig.Camera.Rotation;
        // Half a second is well within the 5 s of waiting, so these frames are all preview steps.
        rig.World.RunFor(0.5f);
        Quaternion after = rig.Camera.Rotation;
        Assert.True(float.IsFinite(after.X) && float.IsFinite(after.W));
        Assert.True(Angles.AngleBetween(before, after) < 1e-3f);
        Assert.Equal(CarAt, rig.Camera.Position);
    }

    [Fact]
    public void Swapping_the_hero_while_following_glides_to_the_new_object()
    {
        var rig = new Rig(waiting: 0f, cameraAt: Vector3.Zero);
        // Lets the camera settle on the first hero, so the swap happens while it is following.
        rig.World.RunFor(5f);
        SceneObject roof = rig.World.CreateObject("RoofTarget");
        roof.Position = new Vector3(-20, 6, 12);
        rig.Follow.hero = roof;
        Vector3 start = rig.Camera.Position;
        rig.World.Tick(0.1f);
        // Built by hand because FollowGoal still reads the rig's own Hero, not the object now
        // assigned to the component.
        Vector3 goal = roof.Position + new Vector3(0, 8, -6);
        // The first step after the swap covers the usual 0.3 of the way: there is no snap and no
        // new preview.
        Assert.True(Vector3.Distance(rig.Camera.Position, Vector3.Lerp(start, goal, 0.3f)) < 1e-3f);
        rig.World.RunFor(5f);
        Assert.True(Vector3.Distance(rig.Camera.Position, goal) < 1e-3f);
    }
}
