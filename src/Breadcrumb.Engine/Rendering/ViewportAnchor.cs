using System.Numerics;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Rendering;

/// <summary>
/// Holds an object that hangs in front of a camera (a display built from small 3D parts, such as
/// the ammunition counter) at one point of the view, whatever the window's shape: a fixed offset
/// in front of the lens that fits a wide window runs off the side of a narrow one. The point is
/// given in viewport units, (0, 0) the top left and (1, 1) the bottom right, at
/// <see cref="distance"/> in front of the camera found above the object.
/// </summary>
public sealed class ViewportAnchor : Component
{
    /// <summary>Where in the view, from (0, 0) at the top left to (1, 1) at the bottom right.</summary>
    [Range(-10, 10)]
    public Vector2 viewport = new(0.5f, 0.5f);

    /// <summary>Distance in front of the lens, along the camera's view.</summary>
    [Range(0, ContentLimits.MaxSize)]
    public float distance = 1f;

    private Camera? camera;

    protected internal override void Start()
    {
        for (SceneObject? o = Object.Parent; o is not null && camera is null; o = o.Parent)
        {
            camera = o.GetComponent<Camera>();
        }
        Place();
    }

    protected internal override void LateUpdate() => Place();

    /// <summary>The point of the view in the camera's own axes (x right, y up, z forward).</summary>
    public static Vector3 CameraLocalPoint(Vector2 viewport, float distance, float fieldOfView, Vector2 screenSize)
    {
        float aspect = screenSize.X > 0f && screenSize.Y > 0f ? screenSize.X / screenSize.Y : 16f / 9f;
        float halfHeight = MathF.Tan(fieldOfView * Angles.Deg2Rad * 0.5f) * distance;
        return new Vector3(((2f * viewport.X) - 1f) * halfHeight * aspect, (1f - (2f * viewport.Y)) * halfHeight, distance);
    }

    private void Place()
    {
        if (camera is null || !camera.Exists())
        {
            return;
        }
        Vector3 local = CameraLocalPoint(viewport, distance, camera.fieldOfView, World.Input.ScreenSize);
        Vector3 world = camera.Object.TransformPoint(local);
        Vector3 wanted = Object.Parent is { } parent ? parent.InverseTransformPoint(world) : world;
        // Unchanged while the window keeps its shape: nothing to mark as moved.
        if (Vector3.DistanceSquared(wanted, Object.LocalPosition) > 1e-10f)
        {
            Object.LocalPosition = wanted;
        }
    }
}
