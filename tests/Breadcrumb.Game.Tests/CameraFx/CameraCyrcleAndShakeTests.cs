using System.Numerics;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Game.CameraFx;

namespace Breadcrumb.Game.Tests.CameraFx;

public class CameraCyrcleAndShakeTests
{
    [Theory]
    // player x, z; start yaw; yaw after one 0.25 s frame (half of the shorter turn toward the origin)
    [InlineData(-10f, 0f, 0f, 45f)]     // origin lies along +x: heading 90
    [InlineData(0f, -10f, 350f, 355f)]  // heading 0, reached through 360, not back through 180
    [InlineData(10f, 0f, 0f, 315f)]     // heading 270
    [InlineData(0f, 10f, 90f, 135f)]    // heading 180
    public void Turns_halfway_toward_facing_the_origin_from_the_player(float x, float z, float startYaw, float expectedYaw)
    {
        var world = new World();
        SceneObject player = world.CreateObject("Player");
        player.Position = new Vector3(x, 3f, z);
        SceneObject rig = world.CreateObject("Rig");
        rig.EulerAngles = new Vector3(0, startYaw, 0);
        rig.AddComponent<CameraCyrcle>().player = player;
        world.Tick(0.25f);
        Assert.Equal(expectedYaw, rig.EulerAngles.Y, 2);
        Assert.Equal(0f, rig.EulerAngles.X, 3);
    }

    [Fact]
    public void Angle_helpers_use_the_first_two_components()
    {
        Assert.Equal(MathF.PI / 2, CameraCyrcle.AngleInRad(new Vector3(1, 1, 9), new Vector3(1, 5, -3)), 5);
        Assert.Equal(-135f, CameraCyrcle.AngleInDeg(new Vector3(2, 2, 0), Vector3.Zero), 3);
    }

    [Fact]
    public void Shakes_within_its_radius_while_the_time_lasts_then_holds_the_rest_position()
    {
        var world = new World();
        SceneObject cam = world.CreateObject("Camera");
        cam.LocalPosition = new Vector3(1, 2, 3);
        CameraShake shake = cam.AddComponent<CameraShake>();
        shake.shakeDuration = 0.5f;
        shake.decreaseFactor = 2f;
        Assert.Same(cam, shake.camTransform);

        var seen = new HashSet<Vector3>();
        for (int i = 0; i < 4; i++)
        {
            world.Tick(0.0625f);  // 0.25 s of frame time at factor 2 uses the 0.5 s up
            Assert.InRange(Vector3.Distance(cam.LocalPosition, shake.originalPos), 1e-5f, 0.7f + 1e-5f);
            seen.Add(cam.LocalPosition);
        }
        Assert.Equal(4, seen.Count); // a new jitter every frame
        world.Tick(0.05f);
        Assert.Equal(new Vector3(1, 2, 3), cam.LocalPosition);
        Assert.Equal(0f, shake.shakeDuration);

        cam.LocalPosition = new Vector3(9, 9, 9); // nothing else moves it while the shake is on
        world.Tick(0.05f);
        Assert.Equal(new Vector3(1, 2, 3), cam.LocalPosition);

        shake.Enabled = false;
        cam.LocalPosition = new Vector3(4, 5, 6);
        shake.Enabled = true;                     // re-enabling takes the new rest position
        world.Tick(0.05f);
        Assert.Equal(new Vector3(4, 5, 6), cam.LocalPosition);
    }
}
