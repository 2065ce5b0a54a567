using System.Numerics;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its object's forward (+z) with its object's up. The main
/// camera is the one on an object tagged "MainCamera", else the first enabled camera.
/// Screen coordinates are pixels with the origin at the top left.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    [Range(1, 179)]
    public float fieldOfView = 60f;

    [Range(0.001, 1000)]
    public float nearClip = 0.1f;

    [Range(0.01, 100_000)]
    public float farClip = 500f;

    public Color clearColor = new(0.55f, 0.75f, 0.92f);

    /// <summary>Fog colour and start/end distances; fog off when the end is 0.</summary>
    public Color fogColor = new(0.55f, 0.75f, 0.92f);

    [Range(0, 100_000)]
    public float fogStart = 40f;

    [Range(0, 100_000)]
    public float fogEnd = 0f;

    /// <summary>Recorded after each physics step, for the blend between the last two.</summary>
    internal PlacementHistory History;

    /// <summary>Where to draw the object, <paramref name="stepFraction"/> (0..1) of a physics step after the last one.</summary>
    public void BlendedPlacement(float stepFraction, out Vector3 position, out Quaternion rotation) =>
        History.Blend(Object, stepFraction, out position, out rotation);

    internal override void AttachToWorld() => World.Rendering.camerasList.Add(this);

    internal override void DetachFromWorld() => World.Rendering.camerasList.Remove(this);

    /// <summary>The ray from the camera through a screen point of a screen of <paramref name="screenSize"/>.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint, Vector2 screenSize)
    {
        float aspect = screenSize.Y > 0 ? screenSize.X / screenSize.Y : 1f;
        float tan = MathF.Tan(fieldOfView * Angles.Deg2Rad * 0.5f);
        float nx = (2f * screenPoint.X / MathF.Max(1f, screenSize.X)) - 1f;
        float ny = 1f - (2f * screenPoint.Y / MathF.Max(1f, screenSize.Y));
        var local = new Vector3(nx * tan * aspect, ny * tan, 1f);
        Vector3 dir = Vector3.Normalize(Vector3.Transform(local, Object.Rotation));
        return new Ray(Object.Position, dir);
    }

    /// <summary>The ray through a screen point of the world's current screen.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint) => ScreenPointToRay(screenPoint, World.Input.ScreenSize);

    /// <summary>
    /// The screen point of a world position and its depth along the view (negative behind the camera).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        Vector3 local = Vector3.Transform(world - Object.Position, Quaternion.Inverse(Object.Rotation));
        float aspect = screenSize.Y > 0 ? screenSize.X / screenSize.Y : 1f;
        float tan = MathF.Tan(fieldOfView * Angles.Deg2Rad * 0.5f);
        if (MathF.Abs(local.Z) < 1e-6f)
        {
            return new Vector3(float.NaN, float.NaN, local.Z);
        }
        float nx = local.X / (local.Z * tan * aspect);
        float ny = local.Y / (local.Z * tan);
        return new Vector3((nx + 1f) * 0.5f * screenSize.X, (1f - ny) * 0.5f * screenSize.Y, local.Z);
    }
}
