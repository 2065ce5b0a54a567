using System.Numerics;
using Breadcrumb.Desktop.Audio;
using Breadcrumb.Desktop.Drawing;
using Breadcrumb.Desktop.Launch;
using Breadcrumb.Desktop.Settings;
using Breadcrumb.Engine.Audio;
using Breadcrumb.Engine.Content;
using Breadcrumb.Game.Session;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Breadcrumb.Desktop.Window;

/// <summary>The open window with its renderer and sound device; closing it frees them in order.</summary>
internal sealed class WindowHost : IDisposable
{
    private readonly RaylibAudioBackend? device;

    private WindowHost(RaylibAudioBackend? device)
    {
        this.device = device;
        Renderer = new SceneRenderer();
        Hud = new HudRenderer(Renderer.Textures, Renderer.Occlusion);
        Audio = device is not null ? device : new SilentAudioBackend();
    }

    private const string NoDisplay = "error: cannot open a window: no display (under SSH or CI, run through xvfb-run -a, or use --headless)";

    public SceneRenderer Renderer { get; }

    public HudRenderer Hud { get; }

    public IAudioBackend Audio { get; }

    public Vector2 ScreenSize => new(GetScreenWidth(), GetScreenHeight());

    /// <summary>Whether the window asked for 4× multisampling.</summary>
    public bool AntiAliasing { get; private init; }

    /// <summary>Whether Mesa runs this window's GL calls on a thread of its own (see <see cref="GlThreading"/>): turned on by the game, or by the player's environment.</summary>
    public bool GlThreaded { get; private init; }

    /// <summary>The OpenGL driver's name for its renderer ("" when it cannot be asked).</summary>
    public string GlRenderer { get; private init; } = "";

    /// <summary>
    /// The scale to draw the scene at for a setting. "Auto" draws at the window's full size on any
    /// renderer: on a software one the stretch over the window costs as much as the pixels saved at
    /// 0.75 (measured on Mesa's llvmpipe), and at 0.5 people and zombies turn to blurs, so the
    /// smaller scales are the player's choice, not the game's.
    /// </summary>
    public static float RenderScaleFor(float setting) => setting == GameSettings.AutoRenderScale ? 1f : setting;

    /// <summary>
    /// The renderer's name and the GL version string, asked of a hidden window before the real one
    /// opens: whether to ask for multisampling and whether to thread Mesa's GL calls have to be known
    /// before the window exists.
    /// </summary>
    private static (string Renderer, string Version) ProbeDriver()
    {
        SetConfigFlags(ConfigFlags.HiddenWindow);
        InitWindow(64, 64, GameWindow.Title);
        if (!IsWindowReady())
        {
            return ("", "");
        }
        (string, string) driver = (GraphicsInfo.Renderer(), GraphicsInfo.Version());
        CloseWindow();
        return driver;
    }

    /// <summary>Opens the window and the sound device; null (with the reason written) when no window can be opened.</summary>
    public static WindowHost? TryOpen(LaunchOptions options, bool vsync, TextWriter error)
    {
        // raylib crashes when GLFW finds no display, so ask first.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            error.WriteLine(NoDisplay);
            return null;
        }
        SetTraceLogLevel(TraceLogLevel.Warning);
        (string Renderer, string Version)? driver = options.AntiAliasing == AntiAliasingMode.Auto || !GlThreading.Chosen ? ProbeDriver() : null;
        bool antiAliasing = options.AntiAliasing switch
        {
            AntiAliasingMode.On => true,
            AntiAliasingMode.Off => false,
            _ => !GraphicsInfo.IsSoftware(driver?.Renderer ?? ""),
        };
        bool glThread = driver is { } d && GlThreading.IsMesa(d.Version) && GlThreading.TurnOn();
        ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (antiAliasing)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }
        if (vsync)
        {
            flags |= ConfigFlags.VSyncHint;
        }
        SetConfigFlags(flags);
        InitWindow(options.Width, options.Height, GameWindow.Title);
        if (!IsWindowReady())
        {
            error.WriteLine(NoDisplay);
            return null;
        }
        // raylib adds config flags to those set before, so the probe's hidden flag is still on:
        // without this the player's window never shows (only screenshots, read from GL, would).
        if (IsWindowState(ConfigFlags.HiddenWindow))
        {
            ClearWindowState(ConfigFlags.HiddenWindow);
        }
        WindowIcon.Apply();
        SetExitKey(KeyboardKey.Null);
        SetTargetFPS(0);
        if (options.Fullscreen)
        {
            ToggleBorderlessWindowed();
        }
        RaylibAudioBackend? device = null;
        if (!options.Mute)
        {
            device = RaylibAudioBackend.TryOpen();
            if (device is null)
            {
                error.WriteLine("note: no audio device; the game runs silent");
            }
        }
        try
        {
            return new WindowHost(device) { AntiAliasing = antiAliasing, GlRenderer = GraphicsInfo.Renderer(), GlThreaded = glThread || (GlThreading.IsMesa(GraphicsInfo.Version()) && GlThreading.ChosenOn) };
        }
        catch (InvalidOperationException e)
        {
            error.WriteLine($"error: {e.Message}");
            device?.Dispose();
            CloseWindow();
            return null;
        }
    }

    /// <summary>
    /// A run of the game for this window: a handler's error is reported and the game goes on, its
    /// sounds play on this window's device and its input knows this window's size from the start.
    /// </summary>
    public GameSession NewSession(ContentLibrary content, ulong seed, TextWriter messages)
    {
        var session = new GameSession(content, seed, strictHandlers: false, messages);
        session.World.Audio.Backend = Audio;
        session.World.Input.ScreenSize = ScreenSize;
        return session;
    }

    /// <summary>Holds every sound still while the game is paused, and lets it go on after.</summary>
    public void SetSoundPaused(bool paused) => device?.SetPaused(paused);

    public void Dispose()
    {
        Renderer.Dispose();
        device?.Dispose();
        CloseWindow();
    }
}
