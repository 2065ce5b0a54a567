using System.Numerics;
using Breadcrumb.Desktop.Settings;
using Breadcrumb.Engine.Input;
using Breadcrumb.Engine.Timing;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Breadcrumb.Desktop.Input;

/// <summary>
/// Feeds the world from the window: the mouse-drag joystick, the bound direction keys (and the
/// arrows) and the first gamepad's left stick (whichever moved last), and the presses the
/// <see cref="InputPump"/> caught since the last frame: a click or touch as the pointer press,
/// Enter, Space or the gamepad's A as the confirming press. A press that starts a joystick drag
/// is still a press, so menus get their taps.
/// </summary>
internal sealed class WindowInput : IInputSource
{
    private readonly AxisMerger merger = new();
    private readonly InputPump pump;

    public WindowInput(InputPump pump, KeyBindings keys)
    {
        this.pump = pump;
        Keys = keys;
    }

    public VirtualJoystick Joystick { get; } = new();

    public KeyBindings Keys { get; set; }

    public AxisSource Steering => merger.Current;

    /// <summary>While true the world gets no presses and no steering (a screen over the game has them).</summary>
    public bool Held { get; set; }

    public void Fill(InputState state, Clock clock)
    {
        state.ScreenSize = new Vector2(GetScreenWidth(), GetScreenHeight());
        Vector2 pointer = pump.Clicks > 0 ? pump.ClickPosition : GetMousePosition();
        state.PointerPosition = pointer;
        if (Held)
        {
            Joystick.Release();
            state.Horizontal = 0f;
            state.Vertical = 0f;
            return;
        }
        bool pressed = pump.Clicks > 0;
        bool down = IsMouseButtonDown(MouseButton.Left) || GetTouchPointCount() > 0;
        if (pressed)
        {
            Joystick.Press(pointer);
        }
        if (down)
        {
            Joystick.Drag(GetTouchPointCount() > 0 ? GetTouchPosition(0) : GetMousePosition());
        }
        else if (!pressed)
        {
            Joystick.Release();
        }
        Vector2 keys = AxisReadings.Keyboard(
            Keys.Held(GameAction.Left, IsDown),
            Keys.Held(GameAction.Right, IsDown),
            Keys.Held(GameAction.Up, IsDown),
            Keys.Held(GameAction.Down, IsDown));
        Vector2 pad = IsGamepadAvailable(0)
            ? AxisReadings.Gamepad(GetGamepadAxisMovement(0, GamepadAxis.LeftX), GetGamepadAxisMovement(0, GamepadAxis.LeftY))
            : Vector2.Zero;
        Vector2 axes = merger.Update(Joystick.Axes, keys, pad);
        state.Horizontal = axes.X;
        state.Vertical = axes.Y;
        state.PointerPressed |= pressed;
        state.SubmitPressed |= pump.Pressed(KeyboardKey.Enter) || pump.Pressed(KeyboardKey.KpEnter) || pump.Pressed(KeyboardKey.Space)
            || pump.Pressed(GamepadButton.RightFaceDown);
    }

    private static bool IsDown(KeyboardKey k) => IsKeyDown(k);
}
