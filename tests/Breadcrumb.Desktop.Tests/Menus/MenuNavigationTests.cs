using Breadcrumb.Desktop.Input;
using Breadcrumb.Desktop.Menus;
using Breadcrumb.Desktop.Settings;
using Breadcrumb.Desktop.Window;
using Raylib_cs;

namespace Breadcrumb.Desktop.Tests.Menus;

/// <summary>The title, pause and options menus driven by key and gamepad presses, as the window feeds them.</summary>
public class MenuNavigationTests
{
    private sealed class Actions : IMenuActions
    {
        public List<string> Done { get; } = [];

        public void Play() => Done.Add("play");

        public void Resume() => Done.Add("resume");

        public void RestartZone() => Done.Add("restart");

        public void BackToMenu() => Done.Add("menu");

        public void Quit() => Done.Add("quit");

        public void OptionsLeft() => Done.Add("options left");
    }

    private readonly MenuNavigator navigator = new();
    private readonly GameSettings settings = new();
    private readonly Actions actions = new();
    private readonly GameMenus menus;
    private readonly KeyboardPresses presses = new();
    private readonly InputPump pump;
    private readonly MenuInput input = new();

    public MenuNavigationTests()
    {
        menus = new GameMenus(navigator, settings, actions);
        pump = new InputPump(presses);
        navigator.Left += p =>
        {
            if (p.Title == GameMenus.OptionsTitle)
            {
                actions.OptionsLeft();
            }
        };
    }

    /// <summary>One frame: the presses go through the pump and the menu input to the navigator, as in the window.</summary>
    private void Frame(params object[] pressed)
    {
        foreach (object p in pressed)
        {
            if (p is KeyboardKey k)
            {
                presses.Keys.Enqueue(k);
            }
            else
            {
                presses.Pad.Add((GamepadButton)p);
            }
        }
        pump.Sample();
        if (navigator.Top is { Capturing: not null } page)
        {
            foreach (KeyboardKey k in pump.Keys.ToList())
            {
                if (page.HandleKey(k))
                {
                    pump.Take(k);
                }
            }
        }
        var commands = new List<MenuCommand>();
        input.Read(pump, settings.Keys, System.Numerics.Vector2.Zero, 1f / 60f, commands);
        foreach (MenuCommand c in commands)
        {
            navigator.Handle(c);
        }
        navigator.Tidy();
        pump.EndFrame();
    }

    private string Focused => navigator.Top!.Items[navigator.Top.Focus].Label;

    [Fact]
    public void The_pause_menu_by_keys_wraps_chooses_and_goes_back()
    {
        navigator.Open(menus.Pause());
        Assert.Equal("Resume", Focused);

        Frame(KeyboardKey.Up); // wraps to the last line
        Assert.Equal("Quit", Focused);
        Frame(KeyboardKey.Enter); // asks first
        Assert.Equal("Quit the game?", navigator.Top!.Title);
        Frame(KeyboardKey.Escape); // back to the pause menu, nothing quit
        Assert.Equal("Paused", navigator.Top!.Title);
        Frame(KeyboardKey.S, KeyboardKey.Down); // WASD and arrows both move; the focus stayed on Quit
        Assert.Equal("Restart zone", Focused);
        Frame(KeyboardKey.Space);
        Assert.Equal(["restart"], actions.Done);

        Frame(KeyboardKey.Escape);
        Assert.False(navigator.IsOpen);
    }

    [Fact]
    public void A_held_arrow_repeats_after_a_pause_and_stops_when_let_go()
    {
        navigator.Open(menus.Options());
        presses.Held.Add(KeyboardKey.Down);
        Frame(KeyboardKey.Down); // the press: one line down at once
        Assert.Equal("Effects volume", Focused);
        for (int i = 0; i < 20; i++)
        {
            Frame(); // a third of a second held: not yet a repeat
        }
        Assert.Equal("Effects volume", Focused);
        for (int i = 0; i < 10; i++)
        {
            Frame(); // past the 0.4 s pause: the first repeat
        }
        Assert.Equal("Mute", Focused);
        for (int i = 0; i < 10; i++)
        {
            Frame(); // then a line every 0.15 s
        }
        Assert.Equal("Full screen", Focused);

        presses.Held.Clear();
        for (int i = 0; i < 60; i++)
        {
            Frame();
        }
        Assert.Equal("Full screen", Focused);
    }

    [Fact]
    public void The_pause_menu_by_gamepad_d_pad_a_and_b()
    {
        navigator.Open(menus.Pause());
        Frame(GamepadButton.LeftFaceDown, GamepadButton.LeftFaceDown, GamepadButton.LeftFaceDown, GamepadButton.RightFaceDown);
        Assert.Equal(["menu"], actions.Done);

        Frame(GamepadButton.LeftFaceDown, GamepadButton.RightFaceDown, GamepadButton.LeftFaceDown, GamepadButton.RightFaceDown);
        Assert.Equal("Quit the game?", navigator.Top!.Title);
        Frame(GamepadButton.LeftFaceDown, GamepadButton.RightFaceDown);
        Assert.Equal(["menu", "quit"], actions.Done);
        Frame(GamepadButton.RightFaceRight, GamepadButton.MiddleRight); // B, then Start: back out of both
        Assert.False(navigator.IsOpen);
    }

    [Fact]
    public void The_title_menu_offers_play_options_and_quit()
    {
        navigator.Open(menus.Title());
        Assert.Equal(["Play", "Options", "Quit"], navigator.Top!.Items.Select(i => i.Label));
        Frame(KeyboardKey.Down, KeyboardKey.Enter);
        Assert.Equal(GameMenus.OptionsTitle, navigator.Top!.Title);
        Frame(KeyboardKey.Escape);
        Assert.Equal(["options left"], actions.Done);
        Frame(KeyboardKey.Up, KeyboardKey.Enter);
        Assert.Equal(["options left", "play"], actions.Done);
        Assert.False(navigator.IsOpen);
    }

    [Fact]
    public void The_options_change_by_left_and_right_and_rebind_a_key_refusing_a_conflict()
    {
        navigator.Open(menus.Options());
        Frame(KeyboardKey.Left, KeyboardKey.Left); // music 0.7 → 0.5
        Assert.Equal(0.5f, settings.MusicVolume, 3);
        Frame(KeyboardKey.Down, KeyboardKey.Right); // effects already at the top
        Assert.Equal(1f, settings.EffectsVolume);
        Frame(KeyboardKey.Down, KeyboardKey.Enter); // mute on
        Assert.True(settings.Mute);

        Frame(KeyboardKey.Down, KeyboardKey.Down, KeyboardKey.Enter); // "Move up": waits for a key
        Assert.NotNull(navigator.Top!.Capturing);
        Frame(KeyboardKey.D); // Right's key: refused, still waiting
        Assert.StartsWith("D is already used for Move right", navigator.Top!.Message, StringComparison.Ordinal);
        Assert.Equal(KeyboardKey.W, settings.Keys[GameAction.Up]);
        Frame(KeyboardKey.Down); // an arrow is no binding either, and does not move the focus
        Assert.Equal("Move up", Focused);
        Frame(KeyboardKey.I);
        Assert.Null(navigator.Top!.Capturing);
        Assert.Equal(KeyboardKey.I, settings.Keys[GameAction.Up]);
        Frame(KeyboardKey.I); // the new key now moves the focus up in the menu too
        Assert.Equal("Full screen", Focused);

        // Up past the top wraps to Back, two more to the frame-rate limit, which right moves on.
        Frame(GamepadButton.LeftFaceUp, GamepadButton.LeftFaceUp, GamepadButton.LeftFaceUp, GamepadButton.LeftFaceUp, GamepadButton.LeftFaceUp, GamepadButton.LeftFaceUp, GamepadButton.LeftFaceRight);
        Assert.Equal("Frame-rate limit", Focused);
        Assert.Equal(90, settings.FrameRateLimit);
    }

    [Fact]
    public void Esc_while_a_key_line_waits_keeps_the_binding_and_stays_in_the_options()
    {
        navigator.Open(menus.Options());
        Frame(KeyboardKey.Down, KeyboardKey.Down, KeyboardKey.Down, KeyboardKey.Down, KeyboardKey.Enter);
        Assert.NotNull(navigator.Top!.Capturing);
        Frame(KeyboardKey.Escape);
        Assert.Null(navigator.Top!.Capturing);
        Assert.Equal(GameMenus.OptionsTitle, navigator.Top!.Title);
        Assert.Equal(KeyboardKey.W, settings.Keys[GameAction.Up]);
    }
}

/// <summary>Presses scripted for the pump: a key queue and the gamepad buttons that went down since the last poll.</summary>
internal sealed class KeyboardPresses : IRawInput
{
    public Queue<KeyboardKey> Keys { get; } = new();

    public List<GamepadButton> Pad { get; } = [];

    public int Clicks { get; set; }

    /// <summary>Keys held down now.</summary>
    public HashSet<KeyboardKey> Held { get; } = [];

    public KeyboardKey NextQueuedKey() => Keys.Count > 0 ? Keys.Dequeue() : KeyboardKey.Null;

    public bool KeyDown(KeyboardKey key) => Held.Contains(key);

    public int PrimaryPresses(out System.Numerics.Vector2 firstPosition)
    {
        int n = Clicks;
        Clicks = 0;
        firstPosition = new(100, 200);
        return n;
    }

    public void PadButtonsWentDown(List<GamepadButton> into)
    {
        into.AddRange(Pad);
        Pad.Clear();
    }
}
