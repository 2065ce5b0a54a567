/*
 * Builds the menu pages as lists of items whose callbacks run when the player uses a line. Lines
 * that lead to another page open it through the shared navigator, while lines that affect the game
 * call IMenuActions, which GameScreens implements. The options items read and write the shared
 * GameSettings directly, and GameScreens applies those values on each update. Nothing here saves
 * them: that happens in OptionsLeft, once the navigator reports that the options page was left.
 */
using Breadcrumb.Desktop.Menus;
using Breadcrumb.Desktop.Settings;

namespace Breadcrumb.Desktop.Window;

/// <summary>What the menus' lines do to the running game; the window's screens carry it out.</summary>
internal interface IMenuActions
{
    void Play();

    void Resume();

    /// <summary>
    /// The pause menu's line does not close its page first, so the implementation must close the
    /// menus or the world stays paused.
    /// </summary>
    void RestartZone();

    void BackToMenu();

    void Quit();

    /// <summary>The options screen was left: keep what was chosen.</summary>
    void OptionsLeft();
}

/// <summary>The title menu, the pause menu, the options screen and the quit confirmation, built on the settings they change.</summary>
internal sealed class GameMenus
{
    private readonly MenuNavigator navigator;
    private readonly GameSettings settings;
    private readonly IMenuActions actions;

    public GameMenus(MenuNavigator navigator, GameSettings settings, IMenuActions actions)
    {
        this.navigator = navigator;
        this.settings = settings;
        this.actions = actions;
    }

    /// <summary>
    /// GameScreens compares a left page's title with this to know when to save, so no other page
    /// may share it.
    /// </summary>
    public const string OptionsTitle = "Options";

    public MenuPage Title() => new("Breadcrumb",
        new ButtonItem("Play", p => { p.Close(); actions.Play(); }),
        new ButtonItem("Options", _ => navigator.Open(Options())),
        new ButtonItem("Quit", _ => navigator.Open(ConfirmQuit())));

    public MenuPage Pause() => new("Paused",
        new ButtonItem("Resume", p => { p.Close(); actions.Resume(); }),
        new ButtonItem("Restart zone", _ => actions.RestartZone()),
        new ButtonItem("Options", _ => navigator.Open(Options())),
        new ButtonItem("Back to the menu", _ => actions.BackToMenu()),
        new ButtonItem("Quit", _ => navigator.Open(ConfirmQuit())));

    public MenuPage ConfirmQuit() => new("Quit the game?",
        new ButtonItem("Keep playing", p => p.Close()),
        new ButtonItem("Quit", _ => actions.Quit()));

    public MenuPage Options()
    {
        // Labels keep the order of FrameRateChoices, because the chosen index is used to look up
        // the value there.
        string[] rates = [.. GameSettings.FrameRateChoices.Select(r => r == 0 ? "No limit" : $"{r} fps")];
        string[] scales = [.. GameSettings.RenderScaleChoices.Select(s => s == GameSettings.AutoRenderScale ? "Auto" : $"{s * 100:0}%")];
        // A stored rate or scale that is not among the choices gives IndexOf -1, which Max turns
        // into 0: the first label shows, but the setting keeps its value until the player picks.
        return new MenuPage(OptionsTitle,
            new SliderItem("Music volume", () => settings.MusicVolume, v => settings.MusicVolume = v, 0f, 1f, 0.1f),
            new SliderItem("Effects volume", () => settings.EffectsVolume, v => settings.EffectsVolume = v, 0f, 1f, 0.1f),
            new ToggleItem("Mute", () => settings.Mute, v => settings.Mute = v),
            new ToggleItem("Full screen", () => settings.Fullscreen, v => settings.Fullscreen = v),
            Key(GameAction.Up),
            Key(GameAction.Down),
            Key(GameAction.Left),
            Key(GameAction.Right),
            Key(GameAction.Pause),
            new SliderItem("Joystick size", () => settings.JoystickSize, v => settings.JoystickSize = v, GameSettings.MinJoystickSize, GameSettings.MaxJoystickSize, 10f, " px"),
            new ChoiceItem("Frame-rate limit", rates, () => Math.Max(0, Array.IndexOf(GameSettings.FrameRateChoices, settings.FrameRateLimit)), i => settings.FrameRateLimit = GameSettings.FrameRateChoices[i]),
            new ChoiceItem("Render scale", scales, () => Math.Max(0, Array.IndexOf(GameSettings.RenderScaleChoices, settings.RenderScale)), i => settings.RenderScale = GameSettings.RenderScaleChoices[i]),
            new ButtonItem("Back", p => p.Close()));
    }

    /// <summary>
    /// The last callback returns null when the key was bound, otherwise the refusal text.
    /// </summary>
    private KeyItem Key(GameAction action) => new(KeyBindings.Label(action),
        () => KeyNames.Display(settings.Keys[action]),
        key => settings.Keys.TryBind(action, key, out string refusal) ? null : refusal);
}
