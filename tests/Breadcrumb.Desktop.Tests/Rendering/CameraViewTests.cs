/*
 * Compares two separate projections of the same camera: CameraView, which the drawing uses, and
 * the engine's Camera, which turns clicks into rays. Each target is projected by both, then a ray
 * is cast back through the drawn pixel and must pass through the target.
 */
using System.Numerics;
using Breadcrumb.Desktop.Drawing;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Rendering;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Desktop.Tests.Rendering;

public sealed class CameraViewTests
{
    private readonly World world = new();

    [Fact]
    public void The_drawn_projection_matches_the_engine_camera_so_clicks_hit_what_is_drawn()
    {
        SceneObject o = world.CreateObject("Camera");
        o.Position = new Vector3(1, 6, -9);
        o.EulerAngles = new Vector3(30, 20, 0);
        Camera cam = o.AddComponent<Camera>();
        cam.fieldOfView = 50;
        CameraView view = CameraView.Of(cam, o.Position, o.Rotation);
        var screen = new Vector2(1280, 720);
        foreach (Vector3 target in (Vector3[])[new(0, 0, 0), new(3, 1, 2), new(-4, 0.5f, 5)])
        {
            Vector3 drawn = view.WorldToScreen(target, screen);
            Vector3 engine = cam.WorldToScreenPoint(target, screen);
            // Agreement is to two decimals of a pixel; depth is not compared.
            Assert.Equal(engine.X, drawn.X, 2);
            Assert.Equal(engine.Y, drawn.Y, 2);
            Breadcrumb.Engine.Mathematics.Ray ray = cam.ScreenPointToRay(new Vector2(drawn.X, drawn.Y), screen);
            // The dot product gives the distance along the ray to the point nearest the target, so
            // the next check measures how far the ray misses it.
            float along = Vector3.Dot(target - ray.Origin, ray.Direction);
            Assert.True(Vector3.Distance(ray.GetPoint(along), target) < 1e-3f);
        }
        // +x of the world is on the right half of the screen of a camera looking along +z.
        o.Position = Vector3.Zero;
        o.Rotation = Quaternion.Identity;
        // 640 is the middle of the 1280-pixel width.
        Assert.True(CameraView.Of(cam, o.Position, o.Rotation).WorldToScreen(new Vector3(1, 0, 5), screen).X > 640);
    }
}
