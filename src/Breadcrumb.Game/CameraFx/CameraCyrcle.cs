using System.Numerics;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Game.CameraFx;

/// <summary>
/// Turns its object about the vertical axis, smoothly, so that it faces from the player's ground
/// position toward the world origin.
/// </summary>
public sealed class CameraCyrcle : Component
{
    /// <summary>Fraction of the remaining turn taken per second.</summary>
    internal const float TurnRate = 2f;

    public SceneObject? player;

    protected override void Update()
    {
        if (!player.Exists())
        {
            return;
        }
        var ground = new Vector3(player.Position.X, player.Position.Z, 0f);
        float theta = AngleInRad(ground, Vector3.Zero);
        float targetYaw = (theta * 180f / -3.1415927f) + 90f;
        float yaw = Angles.LerpAngle(Object.EulerAngles.Y, targetYaw, TurnRate * Time.DeltaTime);
        Object.EulerAngles = new Vector3(0f, yaw, 0f);
    }

    /// <summary>The angle in radians of the line from vec1 to vec2 in the plane of their first two components.</summary>
    public static float AngleInRad(Vector3 vec1, Vector3 vec2) =>
        MathF.Atan2(vec2.Y - vec1.Y, vec2.X - vec1.X);

    /// <summary><see cref="AngleInRad"/> in degrees.</summary>
    public static float AngleInDeg(Vector3 vec1, Vector3 vec2) =>
        AngleInRad(vec1, vec2) * 180f / 3.1415927f;
}
