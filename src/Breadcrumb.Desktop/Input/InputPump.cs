using System.Numerics;
using Raylib_cs;

namespace Breadcrumb.Desktop.Input;

/// <summary>The device readings the pump takes after each poll of the window's events (raylib in the window, a script in tests).</summary>
internal interface IRawInput
{
    /// <summary>The next key from the queue of keys pressed since the last poll; <see cref="KeyboardKey.Null"/> when it is empty.</summary>
    KeyboardKey NextQueuedKey();

    /// <summary>How many times the primary button (or a first touch) went down since the last poll, and where the first was.</summary>
    int PrimaryPresses(out Vector2 firstPosition);

    /// <summary>The first gamepad's buttons that went down since the last poll.</summary>
    void PadButtonsWentDown(List<GamepadButton> into);

    /// <summary>Whether the key is held down now.</summary>
    bool KeyDown(KeyboardKey key);
}

/// <summary>
/// Collects every press between two frames. Keys come from the window's queue of presses and
/// clicks from the button events themselves (where the platform lets them be counted), so a key
/// or a click pressed and released within one poll of events still counts once, at any frame
/// rate; gamepad buttons are read after every poll, and the loop polls several times while it
/// waits for the next frame.
/// </summary>
internal sealed class InputPump
{
    private readonly IRawInput raw;
    private readonly List<GamepadButton> padScratch = [];

    public InputPump(IRawInput raw) => this.raw = raw;

    /// <summary>Keys pressed since the frame began, in order, each press once.</summary>
    public List<KeyboardKey> Keys { get; } = [];

    /// <summary>Gamepad buttons pressed since the frame began.</summary>
    public List<GamepadButton> PadButtons { get; } = [];

    /// <summary>Clicks (primary-button presses) since the frame began.</summary>
    public int Clicks { get; private set; }

    /// <summary>Where the first of those clicks was.</summary>
    public Vector2 ClickPosition { get; private set; }

    public bool AnyPress => Keys.Count > 0 || PadButtons.Count > 0 || Clicks > 0;

    /// <summary>Takes what the last poll brought. Call after every poll of the window's events.</summary>
    public void Sample()
    {
        for (KeyboardKey k = raw.NextQueuedKey(); k != KeyboardKey.Null; k = raw.NextQueuedKey())
        {
            Keys.Add(k);
        }
        int clicks = raw.PrimaryPresses(out Vector2 at);
        if (clicks > 0)
        {
            if (Clicks == 0)
            {
                ClickPosition = at;
            }
            Clicks += clicks;
        }
        padScratch.Clear();
        raw.PadButtonsWentDown(padScratch);
        PadButtons.AddRange(padScratch);
    }

    public bool Pressed(KeyboardKey key) => Keys.Contains(key);

    /// <summary>Whether the key is held down now (pressed in an earlier frame or this one).</summary>
    public bool IsDown(KeyboardKey key) => raw.KeyDown(key);

    public bool Pressed(GamepadButton button) => PadButtons.Contains(button);

    /// <summary>Takes a key press out of the frame so nothing after sees it (a menu that used it).</summary>
    public bool Take(KeyboardKey key) => Keys.Remove(key);

    public bool Take(GamepadButton button) => PadButtons.Remove(button);

    /// <summary>
    /// Takes the keys up to and including the first <paramref name="key"/>, and the clicks: the keys
    /// typed after it in the same frame are left for the screen it opened.
    /// </summary>
    public void TakeThrough(KeyboardKey key)
    {
        int at = Keys.IndexOf(key);
        Keys.RemoveRange(0, at + 1);
        Clicks = 0;
    }

    /// <summary>Everything pressed this frame is used up: nothing else sees it.</summary>
    public void TakeAll()
    {
        Keys.Clear();
        PadButtons.Clear();
        Clicks = 0;
    }

    /// <summary>Starts the next frame's collection.</summary>
    public void EndFrame() => TakeAll();
}
