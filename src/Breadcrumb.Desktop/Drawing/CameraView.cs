using System.Numerics;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Rendering;

namespace Breadcrumb.Desktop.Drawing;

/// <summary>
/// Where the scene is seen from in one frame: the main camera's drawn placement and lens. Its
/// projection is the engine camera's (vertical field of view, aspect = width / height), so text
/// labels land where the 3D scene puts them and pointer rays hit what is drawn.
/// </summary>
internal readonly record struct CameraView(
    Vector3 Position,
    Quaternion Rotation,
    float FieldOfView,
    float Near,
    float Far,
    Color ClearColor,
    Color FogColor,
    float FogStart,
    float FogEnd)
{
    /// <summary>Used when the scene has no camera: above and behind the origin, looking at it.</summary>
    public static CameraView Default => new(
        new Vector3(0, 10, -14),
        Angles.LookRotation(new Vector3(0, -10, 14), Vector3.UnitY),
        60f,
        0.1f,
        500f,
        new Color(0.55f, 0.75f, 0.92f),
        new Color(0.55f, 0.75f, 0.92f),
        40f,
        0f);

    public static CameraView Of(Camera c, Vector3 position, Quaternion rotation) => new(
        position,
        rotation,
        c.fieldOfView,
        MathF.Max(0.01f, c.nearClip),
        MathF.Max(c.nearClip + 0.1f, c.farClip),
        c.clearColor,
        c.fogColor,
        c.fogStart,
        c.fogEnd);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>The screen point of a world position and its depth along the view (negative behind).</summary>
    public Vector3 WorldToScreen(Vector3 world, Vector2 screen)
    {
        Vector3 local = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        float aspect = screen.Y > 0 ? screen.X / screen.Y : 1f;
        float tan = MathF.Tan(FieldOfView * Angles.Deg2Rad * 0.5f);
        if (local.Z < 1e-4f)
        {
            return new Vector3(float.NaN, float.NaN, local.Z);
        }
        float nx = local.X / (local.Z * tan * aspect);
        float ny = local.Y / (local.Z * tan);
        return new Vector3((nx + 1f) * 0.5f * screen.X, (1f - ny) * 0.5f * screen.Y, local.Z);
    }

    /// <summary>Pixels per world unit at <paramref name="depth"/> on a screen <paramref name="screenHeight"/> high.</summary>
    public float PixelsPerUnit(float depth, float screenHeight) =>
        screenHeight / (2f * MathF.Max(depth, 1e-3f) * MathF.Tan(FieldOfView * Angles.Deg2Rad * 0.5f));
}
