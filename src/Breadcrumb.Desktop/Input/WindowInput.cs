using System.Numerics;
using Breadcrumb.Engine.Input;
using Breadcrumb.Engine.Timing;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Breadcrumb.Desktop.Input;

/// <summary>
/// Feeds the world from the window: the mouse-drag joystick, WASD/arrows and the first gamepad's
/// left stick (whichever moved last), and the primary button or a touch as the pointer press. A
/// press that starts a joystick drag is still a press, so menus get their taps.
/// </summary>
internal sealed class WindowInput : IInputSource
{
    private readonly AxisMerger merger = new();
    private bool touchWasDown;

    public VirtualJoystick Joystick { get; } = new();

    public AxisSource Steering => merger.Current;

    public void Fill(InputState state, Clock clock)
    {
        Vector2 pointer = GetMousePosition();
        bool pressed = IsMouseButtonPressed(MouseButton.Left);
        bool down = IsMouseButtonDown(MouseButton.Left);
        if (GetTouchPointCount() > 0)
        {
            pointer = GetTouchPosition(0);
            pressed |= !touchWasDown;
            down = true;
            touchWasDown = true;
        }
        else
        {
            touchWasDown = false;
        }
        if (pressed)
        {
            Joystick.Press(pointer);
        }
        else if (down)
        {
            Joystick.Drag(pointer);
        }
        else
        {
            Joystick.Release();
        }
        Vector2 keys = AxisReadings.Keyboard(
            IsKeyDown(KeyboardKey.A) || IsKeyDown(KeyboardKey.Left),
            IsKeyDown(KeyboardKey.D) || IsKeyDown(KeyboardKey.Right),
            IsKeyDown(KeyboardKey.W) || IsKeyDown(KeyboardKey.Up),
            IsKeyDown(KeyboardKey.S) || IsKeyDown(KeyboardKey.Down));
        Vector2 pad = IsGamepadAvailable(0)
            ? AxisReadings.Gamepad(GetGamepadAxisMovement(0, GamepadAxis.LeftX), GetGamepadAxisMovement(0, GamepadAxis.LeftY))
            : Vector2.Zero;
        Vector2 axes = merger.Update(Joystick.Axes, keys, pad);
        state.Horizontal = axes.X;
        state.Vertical = axes.Y;
        state.PointerPosition = pointer;
        state.PointerPressed |= pressed;
        state.ScreenSize = new Vector2(GetScreenWidth(), GetScreenHeight());
    }
}
