using System.Numerics;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Rendering;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Tests.Rendering;

public class ViewportAnchorTests
{
    /// <summary>
    /// A counter hung below a turned, moving camera, inside a display object of its own, stays at
    /// its point of the view as the window changes shape and the camera moves.
    /// </summary>
    [Theory]
    [InlineData(1280f, 720f)]
    [InlineData(800f, 800f)]
    [InlineData(600f, 1000f)]
    public void An_anchored_object_stays_at_its_point_of_the_view_in_a_window_of_any_shape(float width, float height)
    {
        var w = new World();
        SceneObject eye = w.CreateObject("Camera");
        eye.Position = new Vector3(3f, 11f, -9f);
        eye.Rotation = Angles.FromEuler(50f, 20f, 0f);
        Camera camera = eye.AddComponent<Camera>();
        SceneObject hud = w.CreateObject("Hud", eye);
        hud.LocalPosition = new Vector3(0.2f, -0.1f, 0.3f);
        SceneObject counter = w.CreateObject("Counter", hud);
        ViewportAnchor anchor = counter.AddComponent<ViewportAnchor>();
        (anchor.viewport, anchor.distance) = (new Vector2(0.16f, 0.825f), 1.6f);
        var screen = new Vector2(width, height);
        w.Input.ScreenSize = screen;

        w.RunSteps(1);
        eye.Position += new Vector3(0f, 0f, 4f);
        w.RunSteps(1);

        Vector3 p = camera.WorldToScreenPoint(counter.Position, screen);
        Assert.Equal(0.16f * width, p.X, 0.5f);
        Assert.Equal(0.825f * height, p.Y, 0.5f);
        Assert.Equal(1.6f, Vector3.Dot(counter.Position - eye.Position, eye.Forward), 1e-4f);
    }
}
