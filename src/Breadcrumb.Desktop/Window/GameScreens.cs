using System.Numerics;
using Breadcrumb.Desktop.Input;
using Breadcrumb.Desktop.Menus;
using Breadcrumb.Desktop.Settings;
using Breadcrumb.Engine.Core;
using Breadcrumb.Game.LevelFlow;
using Breadcrumb.Game.Session;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Breadcrumb.Desktop.Window;

/// <summary>
/// Everything the window shows over the game: the title's own menu and the player's records, the
/// pause menu, the options screen, the zone-cleared screen and the first zone's control hint.
/// Each frame it takes the presses it needs before the world sees any, holds the world while a
/// menu is open, and applies the settings as they change.
/// </summary>
internal sealed class GameScreens : IMenuActions
{
    private readonly World world;
    private readonly SettingsStore store;
    private readonly WindowInput input;
    private readonly InputPump pump;
    private readonly Action<bool> pauseSound;
    private readonly MenuNavigator navigator = new();
    private readonly MenuInput menuInput = new();
    private readonly GameMenus menus;
    private readonly ZoneClearedScreen cleared = new();
    private readonly ControlHint hint = new();
    private readonly List<MenuCommand> commands = [];
    private bool zoneSeen;
    private bool soundPaused;

    public GameScreens(GameSession session, SettingsStore store, WindowInput input, InputPump pump, Action<bool> pauseSound)
    {
        world = session.World;
        this.store = store;
        this.input = input;
        this.pump = pump;
        this.pauseSound = pauseSound;
        menus = new GameMenus(navigator, store.Current, this);
        navigator.Left += page =>
        {
            if (page.Title == GameMenus.OptionsTitle)
            {
                OptionsLeft();
            }
        };
        session.Zones.Cleared += OnZoneCleared;
        world.SceneLoaded += OnSceneLoaded;
        if (world.LoadCount > 0)
        {
            OnSceneLoaded(world); // the run's first scene loaded before the screens came up
        }
        Apply();
    }

    /// <summary>A menu is open: the world stands still.</summary>
    public bool Paused => navigator.IsOpen;

    public bool QuitRequested { get; private set; }

    /// <summary>
    /// The title's own words (its name, the counter, "Click or press Enter to play") give way to a
    /// menu or the zone-cleared screen over it, whose titles would otherwise sit on top of them.
    /// In a zone the hearts and ammunition stay in sight under the pause menu.
    /// </summary>
    public bool CoversHud => OnTitle && (navigator.IsOpen || cleared.Open);

    public GameSettings Settings => store.Current;

    private bool OnTitle => world.ActiveSceneName == Menu.MenuScene;

    /// <summary>Opens a screen at launch (for a look at it): "title", "pause", "options" or "quit".</summary>
    public void OpenAtLaunch(string screen)
    {
        navigator.Open(OnTitle ? menus.Title() : menus.Pause());
        if (screen == "options")
        {
            navigator.Open(menus.Options());
        }
        else if (screen == "quit")
        {
            navigator.Open(menus.ConfirmQuit());
        }
    }

    /// <summary>Takes this frame's presses: menus first, then the zone-cleared screen, then the pause key.</summary>
    public void Update(float dt, Vector2 screen)
    {
        if (navigator.IsOpen)
        {
            UpdateMenus(dt, screen);
        }
        else if (cleared.Open)
        {
            cleared.Update(dt, pump.AnyPress);
            pump.TakeAll();
        }
        else if (PauseKeyPressed() is KeyboardKey key)
        {
            // Keys typed after the pause key in the same frame (a slow frame, quick fingers) already
            // belong to the menu it opened.
            navigator.Open(OnTitle ? menus.Title() : menus.Pause());
            menuInput.Reset();
            pump.TakeThrough(key);
            UpdateMenus(dt, screen);
        }
        else if (pump.Pressed(GamepadButton.MiddleRight) || (!OnTitle && IsWindowMinimized()))
        {
            navigator.Open(OnTitle ? menus.Title() : menus.Pause());
            menuInput.Reset();
            pump.TakeAll();
        }
        input.Held = navigator.IsOpen || cleared.Open;
        // Whoever steers (the player, a replayed script, the bot), the hint has done its job once the hero moves.
        hint.Update(dt, world.Input.Horizontal != 0f || world.Input.Vertical != 0f);
        Apply();
        if (soundPaused != navigator.IsOpen)
        {
            soundPaused = navigator.IsOpen;
            pauseSound(soundPaused);
        }
    }

    /// <summary>F11 flips full screen; the choice is kept like the options screen's.</summary>
    public void ToggleFullscreen()
    {
        store.Current.Fullscreen = !store.Current.Fullscreen;
        Apply();
        store.SaveSettings();
    }

    /// <summary>The key that asks for the pause (or, on the title, its menu) this frame, if one was pressed: the bound key, and on the title Esc as well.</summary>
    private KeyboardKey? PauseKeyPressed()
    {
        KeyboardKey bound = store.Current.Keys[GameAction.Pause];
        foreach (KeyboardKey k in pump.Keys)
        {
            if (k == bound || (OnTitle && k == KeyboardKey.Escape))
            {
                return k;
            }
        }
        return null;
    }

    private void UpdateMenus(float dt, Vector2 screen)
    {
        MenuPage page = navigator.Top!;
        if (page.Capturing is not null)
        {
            foreach (KeyboardKey k in pump.Keys.ToList())
            {
                if (page.HandleKey(k))
                {
                    pump.Take(k);
                }
            }
        }
        commands.Clear();
        Vector2 stick = IsGamepadAvailable(0) ? new Vector2(GetGamepadAxisMovement(0, GamepadAxis.LeftX), -GetGamepadAxisMovement(0, GamepadAxis.LeftY)) : Vector2.Zero;
        menuInput.Read(pump, store.Current.Keys, stick, dt, commands);
        foreach (MenuCommand c in commands)
        {
            navigator.Handle(c);
        }
        if (navigator.Top is { } top)
        {
            MenuView.Point(top, pump, screen);
            navigator.Tidy();
        }
        pump.TakeAll();
    }

    public void Draw(Vector2 screen)
    {
        if (OnTitle && !navigator.IsOpen && !cleared.Open)
        {
            DrawRecords(screen);
        }
        if (!navigator.IsOpen)
        {
            hint.Draw(screen, store.Current.Keys); // play's words: a menu over the game hides them
        }
        cleared.Draw(screen);
        if (navigator.Top is { } page)
        {
            string keys = page.Capturing is not null ? "" : "Arrows or stick to move, Enter or A to choose, Esc or B to go back";
            MenuView.Draw(page, screen, keys);
        }
    }

    private void DrawRecords(Vector2 screen)
    {
        PlayerRecords r = store.Records;
        if (r.ZonesCleared == 0)
        {
            return;
        }
        float k = MenuView.Scale(screen);
        int size = (int)(20 * k);
        string total = r.ZonesCleared == 1 ? "1 zone cleared in all" : $"{r.ZonesCleared} zones cleared in all";
        string best = string.Join("   ", r.BestTimes.Select(b => $"{b.Key.Replace('_', ' ')}  {ZoneClearedScreen.Clock(b.Value)}"));
        DrawText(total, (int)(24 * k), (int)(screen.Y - (64 * k)), size, new Color(241, 250, 238, 230));
        if (best.Length > 0)
        {
            DrawText("Best: " + best, (int)(24 * k), (int)(screen.Y - (36 * k)), size, new Color(205, 211, 224, 230));
        }
    }

    private void Apply()
    {
        GameSettings s = store.Current;
        world.Audio.MusicVolume = s.MusicVolume;
        world.Audio.EffectsVolume = s.EffectsVolume;
        world.Audio.MasterVolume = s.Mute ? 0f : 1f;
        input.Joystick.Radius = s.JoystickSize;
        input.Keys = s.Keys;
        if (IsWindowState(ConfigFlags.BorderlessWindowMode) != s.Fullscreen)
        {
            ToggleBorderlessWindowed();
        }
    }

    private void OnSceneLoaded(World w)
    {
        if (w.ActiveSceneName == Menu.MenuScene)
        {
            hint.Hide();
            return;
        }
        // The first scene of the run with a hero to steer (test scenes without one get no hint).
        if (!zoneSeen && w.Find("Player") is not null)
        {
            zoneSeen = true;
            hint.Show();
        }
    }

    private void OnZoneCleared(ZoneSummary s)
    {
        bool best = store.Records.AddClear(s.Zone, s.Seconds);
        store.SaveRecords();
        string title = "";
        if (world.Find("Menu")?.GetComponent<MenuCaption>() is { } caption && int.TryParse(s.Zone.AsSpan(s.Zone.LastIndexOf('_') + 1), out int n) && n >= 1 && n <= caption.zoneTitles.Count)
        {
            title = caption.zoneTitles[n - 1];
        }
        cleared.Show(s, title, best);
    }

    public void Play()
    {
        navigator.CloseAll();
        world.Find("Menu")?.GetComponent<Menu>()?.PresPlayBtn();
    }

    public void Resume() => navigator.CloseAll();

    public void RestartZone()
    {
        navigator.CloseAll();
        LevelCounters.Restart(world);
    }

    public void BackToMenu()
    {
        navigator.CloseAll();
        GlobalParams.KeepZoneForMenu();
        world.LoadScene(Menu.MenuScene);
    }

    public void Quit() => QuitRequested = true;

    public void OptionsLeft() => store.SaveSettings();
}
