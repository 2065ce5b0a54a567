using System.Numerics;

namespace Breadcrumb.Desktop.Input;

/// <summary>The devices that can steer.</summary>
internal enum AxisSource
{
    None,
    Joystick,
    Keyboard,
    Gamepad,
}

/// <summary>Keyboard and gamepad readings turned into axes.</summary>
internal static class AxisReadings
{
    /// <summary>WASD/arrows held to axes; a diagonal is cut to length 1 like a stick's.</summary>
    public static Vector2 Keyboard(bool left, bool right, bool up, bool down)
    {
        var v = new Vector2((right ? 1f : 0f) - (left ? 1f : 0f), (up ? 1f : 0f) - (down ? 1f : 0f));
        return v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;
    }

    /// <summary>A gamepad's left stick (its y grows downward) to axes, with a radial dead zone.</summary>
    public static Vector2 Gamepad(float x, float y, float deadZone = 0.2f) => DeadZones.Radial(new Vector2(x, -y), deadZone);
}

/// <summary>
/// Picks the steering among joystick, keyboard and gamepad: whichever changed last wins, and keeps
/// winning (including when it goes back to rest) until another one changes.
/// </summary>
internal sealed class AxisMerger
{
    private const float Epsilon = 1e-4f;

    private Vector2 joystick;
    private Vector2 keyboard;
    private Vector2 gamepad;

    public AxisSource Current { get; private set; }

    public Vector2 Axes => Current switch
    {
        AxisSource.Joystick => joystick,
        AxisSource.Keyboard => keyboard,
        AxisSource.Gamepad => gamepad,
        _ => Vector2.Zero,
    };

    /// <summary>Takes this frame's readings; returns the axes to use.</summary>
    public Vector2 Update(Vector2 joystickNow, Vector2 keyboardNow, Vector2 gamepadNow)
    {
        // When two change in the same frame, the one pushed further wins.
        AxisSource winner = AxisSource.None;
        float best = -1f;
        Consider(ref joystick, joystickNow, AxisSource.Joystick, ref winner, ref best);
        Consider(ref keyboard, keyboardNow, AxisSource.Keyboard, ref winner, ref best);
        Consider(ref gamepad, gamepadNow, AxisSource.Gamepad, ref winner, ref best);
        if (winner != AxisSource.None)
        {
            Current = winner;
        }
        return Axes;
    }

    private static void Consider(ref Vector2 last, Vector2 now, AxisSource source, ref AxisSource winner, ref float best)
    {
        if (Vector2.DistanceSquared(last, now) > Epsilon * Epsilon)
        {
            float push = now.LengthSquared();
            if (push > best)
            {
                best = push;
                winner = source;
            }
        }
        last = now;
    }
}
