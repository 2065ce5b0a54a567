using System.Numerics;
using Breadcrumb.Desktop.Audio;
using Breadcrumb.Desktop.Drawing;
using Breadcrumb.Desktop.Input;
using Breadcrumb.Desktop.Launch;
using Breadcrumb.Engine.Audio;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Input;
using Breadcrumb.Game;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Breadcrumb.Desktop.Window;

/// <summary>
/// The game in a window: 1280×720 by default, resizable, F11 full screen, Esc pauses (the world
/// stops), F3 the debug overlay. With --screenshot it renders --frames frames at a fixed 1/60 s
/// each, saves a PNG and exits.
/// </summary>
internal static class GameWindow
{
    public const string Title = "Breadcrumb";

    public static int Run(LaunchOptions options, GameContent content, TextWriter output, TextWriter error)
    {
        Func<World, IInputSource>? bot = null;
        if (options.Autoplay && (bot = AutoplayHook.FindFactory(GameAssembly.Assembly)) is null)
        {
            error.WriteLine(AutoplayHook.MissingMessage);
            return 1;
        }
        if (!GameContent.TryReadInput(options.InputFile, error, out ScriptedInput? script))
        {
            return 1;
        }
        bool capture = options.ScreenshotFile is not null;
        using WindowSession? session = WindowSession.TryOpen(options, vsync: !capture, error);
        if (session is null)
        {
            return 1;
        }
        World world = content.CreateWorld(options.Seed, strictHandlers: false, error);
        world.Audio.Backend = session.Audio;
        world.Input.ScreenSize = session.ScreenSize;
        var windowInput = new WindowInput();
        IInputSource source = bot is not null ? bot(world) : script ?? (IInputSource)windowInput;
        InputRecorder? recorder = options.RecordFile is not null ? new InputRecorder(source) : null;
        world.InputSource = recorder ?? source;
        if (!GameContent.LoadFirstScene(world, options.Scene, error))
        {
            return 1;
        }
        int result = Loop(world, session, windowInput, options, error);
        if (recorder is not null && options.RecordFile is not null)
        {
            recorder.Save(options.RecordFile);
            output.WriteLine($"recorded {recorder.Entries.Count} input entries to {options.RecordFile}");
        }
        return result;
    }

    private static int Loop(World world, WindowSession session, WindowInput windowInput, LaunchOptions options, TextWriter error)
    {
        var pause = new PauseMenu();
        var loadFailure = new LoadFailureBanner(world);
        bool debug = options.DebugOverlay;
        world.Debug.Enabled = debug;
        int reportedErrors = 0;
        int frames = 0;
        while (!WindowShouldClose())
        {
            if (IsKeyPressed(KeyboardKey.F11))
            {
                ToggleBorderlessWindowed();
            }
            if (IsKeyPressed(KeyboardKey.Escape))
            {
                pause.Open = !pause.Open;
                session.SetSoundPaused(pause.Open);
            }
            if (IsKeyPressed(KeyboardKey.F3))
            {
                debug = !debug;
                world.Debug.Enabled = debug;
            }
            float frameTime = options.ScreenshotFile is not null ? 1f / 60f : GetFrameTime();
            Vector2 screen = session.ScreenSize;
            if (!pause.Open)
            {
                world.Input.ScreenSize = screen;
                world.Tick(frameTime);
                world.Audio.Backend.Update();
            }
            BeginDrawing();
            CameraView view = session.Renderer.Draw(world, screen, debug);
            session.Hud.Draw(world, view, screen);
            DebugOverlay.DrawJoystick(windowInput.Joystick);
            loadFailure.Draw(screen);
            if (debug)
            {
                DebugOverlay.Draw(world, GetFrameTime(), windowInput.Steering);
            }
            if (pause.Open)
            {
                switch (pause.Draw(screen))
                {
                    case PauseMenu.Choice.Resume:
                        pause.Open = false;
                        session.SetSoundPaused(false);
                        break;
                    case PauseMenu.Choice.Quit:
                        EndDrawing();
                        return 0;
                }
            }
            frames++;
            if (options.ScreenshotFile is { } shot && frames >= options.Frames)
            {
                bool saved = Screenshot.Save(shot);
                EndDrawing();
                if (!saved)
                {
                    error.WriteLine($"error: could not write the screenshot '{shot}'");
                    return 1;
                }
                return 0;
            }
            EndDrawing();
            reportedErrors = Report(world, session.Renderer, reportedErrors, error);
            if (options.Seconds is float limit && world.Clock.Time >= limit)
            {
                break;
            }
        }
        return 0;
    }

    /// <summary>Writes handler errors and drawing problems that are new since the last frame.</summary>
    private static int Report(World world, SceneRenderer renderer, int reported, TextWriter error)
    {
        for (int i = reported; i < world.HandlerErrors.Count; i++)
        {
            error.WriteLine($"error: {world.HandlerErrors[i]}");
        }
        foreach (string p in renderer.Problems)
        {
            error.WriteLine($"warning: {p}");
        }
        renderer.Problems.Clear();
        return world.HandlerErrors.Count;
    }
}

/// <summary>The open window with its renderer and sound device; closing it frees them in order.</summary>
internal sealed class WindowSession : IDisposable
{
    private readonly RaylibAudioBackend? device;

    private WindowSession(RaylibAudioBackend? device)
    {
        this.device = device;
        Renderer = new SceneRenderer();
        Hud = new HudRenderer(Renderer.Textures);
        Audio = device is not null ? device : new SilentAudioBackend();
    }

    private const string NoDisplay = "error: cannot open a window: no display (under SSH or CI, run through xvfb-run -a, or use --headless)";

    public SceneRenderer Renderer { get; }

    public HudRenderer Hud { get; }

    public IAudioBackend Audio { get; }

    public Vector2 ScreenSize => new(GetScreenWidth(), GetScreenHeight());

    /// <summary>Opens the window and the sound device; null (with the reason written) when no window can be opened.</summary>
    public static WindowSession? TryOpen(LaunchOptions options, bool vsync, TextWriter error)
    {
        // raylib crashes when GLFW finds no display, so ask first.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            error.WriteLine(NoDisplay);
            return null;
        }
        SetTraceLogLevel(TraceLogLevel.Warning);
        ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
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
            return new WindowSession(device);
        }
        catch (InvalidOperationException e)
        {
            error.WriteLine($"error: {e.Message}");
            device?.Dispose();
            CloseWindow();
            return null;
        }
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
