/*
 * Steps a bare world with one CameraMenu object and checks its position halfway through and at the
 * end of the glide.
 */
using System.Numerics;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Game.LevelFlow;

namespace Breadcrumb.Game.Tests.LevelFlow;

public class CameraMenuTests
{
    [Fact]
    public void The_menu_camera_starts_two_units_back_and_glides_in_over_a_second()
    {
        var world = new World();
        SceneObject cam = world.CreateObject("Camera");
        // Placed well off the path, so the expected positions also prove that the component sets
        // all three coordinates itself.
        cam.Position = new Vector3(5, 5, 5);
        cam.AddComponent<CameraMenu>();
        world.RunSteps(25);                               // half way: out-cubic has covered 7/8
        // 25 steps are 0.5 s, and 1 - 0.5^3 = 0.875 of the two units is 1.75, giving z = -10.25.
        Assert.Equal(new Vector3(0, 1, -12 + (2 * 0.875f)), cam.Position);
        world.RunSteps(25);
        Assert.Equal(new Vector3(0, 1, -10), cam.Position);
    }
}
