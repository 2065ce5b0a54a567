using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Breadcrumb.Desktop.Input;

/// <summary>
/// The window's devices through raylib: its key queue, the mouse's button events (or, where they
/// cannot be counted, its button state), the first touch, and the first gamepad.
/// </summary>
internal sealed class RaylibRawInput : IRawInput
{
    // Made once the window is open; null where the platform gives only the button state.
    private readonly MouseButtonEvents? buttonEvents = MouseButtonEvents.TryInstall();

    private static readonly GamepadButton[] Buttons =
    [
        GamepadButton.LeftFaceUp, GamepadButton.LeftFaceDown, GamepadButton.LeftFaceLeft, GamepadButton.LeftFaceRight,
        GamepadButton.RightFaceDown, GamepadButton.RightFaceRight, GamepadButton.RightFaceLeft, GamepadButton.RightFaceUp,
        GamepadButton.MiddleRight, GamepadButton.MiddleLeft,
    ];

    private bool touchWasDown;

    public KeyboardKey NextQueuedKey() => (KeyboardKey)GetKeyPressed();

    /// <summary>Whether clicks are counted from the button events (a press and release within one poll counts).</summary>
    public bool CountsButtonEvents => buttonEvents is not null;

    public int PrimaryPresses(out Vector2 firstPosition)
    {
        firstPosition = GetMousePosition();
        int clicks = buttonEvents is not null
            ? buttonEvents.TakePresses(out firstPosition)
            : IsMouseButtonPressed(MouseButton.Left) ? 1 : 0;
        // raylib reports the mouse as the first touch too: a touch adds a press only on a touch screen.
        bool touch = GetTouchPointCount() > 0 && !IsMouseButtonDown(MouseButton.Left) && clicks == 0;
        bool touched = touch && !touchWasDown;
        touchWasDown = touch;
        if (touched)
        {
            firstPosition = GetTouchPosition(0);
            return 1;
        }
        return clicks;
    }

    public bool KeyDown(KeyboardKey key) => IsKeyDown(key);

    public void PadButtonsWentDown(List<GamepadButton> into)
    {
        if (!IsGamepadAvailable(0))
        {
            return;
        }
        foreach (GamepadButton b in Buttons)
        {
            if (IsGamepadButtonPressed(0, b))
            {
                into.Add(b);
            }
        }
    }
}
