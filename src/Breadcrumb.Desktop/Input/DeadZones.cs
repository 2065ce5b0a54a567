using System.Numerics;

namespace Breadcrumb.Desktop.Input;

/// <summary>Stick shaping shared by the virtual joystick and the gamepad.</summary>
internal static class DeadZones
{
    /// <summary>
    /// Clamps <paramref name="v"/> to length 1, returns zero inside <paramref name="deadZone"/> and
    /// rescales the rest so that the output starts at 0 at the dead zone's edge and reaches 1 at full tilt.
    /// </summary>
    public static Vector2 Radial(Vector2 v, float deadZone)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y))
        {
            return Vector2.Zero;
        }
        float len = v.Length();
        if (len <= deadZone || len == 0f)
        {
            return Vector2.Zero;
        }
        float clamped = MathF.Min(len, 1f);
        float scaled = deadZone < 1f ? (clamped - deadZone) / (1f - deadZone) : 0f;
        return v * (scaled / len);
    }
}
