using System.Numerics;
using Breadcrumb.Desktop.Input;
using Breadcrumb.Desktop.Settings;
using Raylib_cs;

namespace Breadcrumb.Desktop.Menus;

/// <summary>
/// Turns a frame's presses into menu commands: the arrows or the bound direction keys, Enter or
/// Space to choose, Esc (or the bound pause key) or Backspace to go back; a gamepad's d-pad, A
/// and B, Start to go back; and the left stick. A direction key or the stick held over repeats,
/// after a pause, as a key held in a text field does.
/// </summary>
internal sealed class MenuInput
{
    private const float StickThreshold = 0.6f;
    private const float FirstRepeat = 0.4f;
    private const float Repeat = 0.15f;

    private MenuCommand? held;
    private float heldFor;
    private float nextRepeat;

    private KeyboardKey heldKey = KeyboardKey.Null;
    private MenuCommand heldKeyCommand;
    private float keyHeldFor;
    private float nextKeyRepeat;

    /// <summary>A menu opens: a key held from before (the hero's walk) is no menu key held over.</summary>
    public void Reset() => heldKey = KeyboardKey.Null;

    /// <summary>The commands of this frame, in the order pressed; <paramref name="stick"/> is the left stick (y up).</summary>
    public void Read(InputPump pump, KeyBindings keys, Vector2 stick, float dt, List<MenuCommand> into)
    {
        bool pressedNow = false;
        foreach (KeyboardKey k in pump.Keys)
        {
            if (FromKey(k, keys) is MenuCommand c)
            {
                into.Add(c);
                if (c is MenuCommand.Up or MenuCommand.Down or MenuCommand.Left or MenuCommand.Right)
                {
                    (heldKey, heldKeyCommand, keyHeldFor, nextKeyRepeat, pressedNow) = (k, c, 0f, FirstRepeat, true);
                }
            }
        }
        ReadHeldKey(pump, dt, pressedNow, into);
        foreach (GamepadButton b in pump.PadButtons)
        {
            if (FromPad(b) is MenuCommand c)
            {
                into.Add(c);
            }
        }
        ReadStick(stick, dt, into);
    }

    public static MenuCommand? FromKey(KeyboardKey k, KeyBindings keys)
    {
        if (k is KeyboardKey.Enter or KeyboardKey.KpEnter or KeyboardKey.Space)
        {
            return MenuCommand.Accept;
        }
        if (k is KeyboardKey.Escape or KeyboardKey.Backspace || k == keys[GameAction.Pause])
        {
            return MenuCommand.Back;
        }
        foreach (GameAction a in (ReadOnlySpan<GameAction>)[GameAction.Up, GameAction.Down, GameAction.Left, GameAction.Right])
        {
            if (k == keys[a] || k == KeyBindings.FixedAlternate(a))
            {
                return a switch
                {
                    GameAction.Up => MenuCommand.Up,
                    GameAction.Down => MenuCommand.Down,
                    GameAction.Left => MenuCommand.Left,
                    _ => MenuCommand.Right,
                };
            }
        }
        return null;
    }

    public static MenuCommand? FromPad(GamepadButton b) => b switch
    {
        GamepadButton.LeftFaceUp => MenuCommand.Up,
        GamepadButton.LeftFaceDown => MenuCommand.Down,
        GamepadButton.LeftFaceLeft => MenuCommand.Left,
        GamepadButton.LeftFaceRight => MenuCommand.Right,
        GamepadButton.RightFaceDown => MenuCommand.Accept,
        GamepadButton.RightFaceRight or GamepadButton.MiddleRight => MenuCommand.Back,
        _ => null,
    };

    /// <summary>The last direction key pressed, while it stays down, repeats its command.</summary>
    private void ReadHeldKey(InputPump pump, float dt, bool pressedNow, List<MenuCommand> into)
    {
        if (heldKey == KeyboardKey.Null || pressedNow)
        {
            return;
        }
        if (!pump.IsDown(heldKey))
        {
            heldKey = KeyboardKey.Null;
            return;
        }
        keyHeldFor += dt;
        if (keyHeldFor >= nextKeyRepeat)
        {
            into.Add(heldKeyCommand);
            nextKeyRepeat += Repeat;
        }
    }

    private void ReadStick(Vector2 stick, float dt, List<MenuCommand> into)
    {
        MenuCommand? now = MathF.Abs(stick.Y) >= MathF.Abs(stick.X)
            ? (stick.Y >= StickThreshold ? MenuCommand.Up : stick.Y <= -StickThreshold ? MenuCommand.Down : null)
            : (stick.X >= StickThreshold ? MenuCommand.Right : stick.X <= -StickThreshold ? MenuCommand.Left : null);
        if (now != held)
        {
            held = now;
            heldFor = 0f;
            nextRepeat = FirstRepeat;
            if (now is MenuCommand first)
            {
                into.Add(first);
            }
            return;
        }
        if (held is not MenuCommand c)
        {
            return;
        }
        heldFor += dt;
        if (heldFor >= nextRepeat)
        {
            into.Add(c);
            nextRepeat += Repeat;
        }
    }
}
