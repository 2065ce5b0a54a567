using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Breadcrumb.Desktop.Input;

/// <summary>The window's devices through raylib: its key queue, the mouse or first touch, and the first gamepad.</summary>
internal sealed class RaylibRawInput : IRawInput
{
    private static readonly GamepadButton[] Buttons =
    [
        GamepadButton.LeftFaceUp, GamepadButton.LeftFaceDown, GamepadButton.LeftFaceLeft, GamepadButton.LeftFaceRight,
        GamepadButton.RightFaceDown, GamepadButton.RightFaceRight, GamepadButton.RightFaceLeft, GamepadButton.RightFaceUp,
        GamepadButton.MiddleRight, GamepadButton.MiddleLeft,
    ];

    private bool touchWasDown;

    public KeyboardKey NextQueuedKey() => (KeyboardKey)GetKeyPressed();

    public bool PrimaryWentDown()
    {
        bool touch = GetTouchPointCount() > 0;
        bool touched = touch && !touchWasDown;
        touchWasDown = touch;
        return IsMouseButtonPressed(MouseButton.Left) || touched;
    }

    public Vector2 PointerPosition() => GetTouchPointCount() > 0 ? GetTouchPosition(0) : GetMousePosition();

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
