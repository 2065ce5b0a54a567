using System.Numerics;

namespace Breadcrumb.Desktop.Input;

/// <summary>
/// The on-screen joystick driven by a mouse drag: the base appears where the drag starts, the
/// knob follows the pointer but stays within <see cref="Radius"/> of the base. Screen y grows
/// downward, so dragging up is a positive "Vertical".
/// </summary>
internal sealed class VirtualJoystick
{
    public VirtualJoystick(float radius = 80f, float deadZone = 0.12f)
    {
        Radius = radius;
        DeadZone = deadZone;
    }

    public float Radius { get; set; }

    /// <summary>The part of the radius, 0..1, that counts as no input.</summary>
    public float DeadZone { get; set; }

    public bool Active { get; private set; }

    public Vector2 Base { get; private set; }

    public Vector2 Knob { get; private set; }

    public void Press(Vector2 pointer)
    {
        Active = true;
        Base = pointer;
        Knob = pointer;
    }

    public void Drag(Vector2 pointer)
    {
        if (!Active)
        {
            return;
        }
        Vector2 d = pointer - Base;
        float len = d.Length();
        Knob = len > Radius && len > 0f ? Base + (d * (Radius / len)) : pointer;
    }

    public void Release() => Active = false;

    /// <summary>The axes (horizontal, vertical) the joystick gives now.</summary>
    public Vector2 Axes => Active ? Map(Knob - Base, Radius, DeadZone) : Vector2.Zero;

    /// <summary>A drag vector in screen pixels to axes: scaled by the radius, clamped to length 1, dead zone cut away and the rest rescaled.</summary>
    public static Vector2 Map(Vector2 drag, float radius, float deadZone)
    {
        if (!(radius > 0f))
        {
            return Vector2.Zero;
        }
        var v = new Vector2(drag.X / radius, -drag.Y / radius);
        return DeadZones.Radial(v, deadZone);
    }
}
