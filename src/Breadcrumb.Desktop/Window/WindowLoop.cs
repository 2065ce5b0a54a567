using System.Numerics;
using Breadcrumb.Desktop.Drawing;
using Breadcrumb.Desktop.Input;
using Breadcrumb.Desktop.Launch;
using Breadcrumb.Engine.Core;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Breadcrumb.Desktop.Window;

/// <summary>
/// The window's frames, one after another, until the window closes, Quit is chosen and confirmed,
/// the screenshot is saved or --seconds have passed. Each frame reads the window keys, lets the
/// screens over the game take their presses, steps the world unless a menu holds it, shows the
/// frame before, draws this one and hands it to the GPU, writes what went wrong, and then waits
/// out the frame-rate limit while it gathers input. A frame is shown only after the next step
/// (see <see cref="PendingFrame"/>), so the GPU fills its pixels while the game steps, unless the
/// game is paused or the loop is about to wait for the frame-rate limit anyway: then it shows the
/// frame at once.
/// </summary>
internal sealed class WindowLoop
{
    private readonly World world;
    private readonly WindowHost host;
    private readonly WindowInput windowInput;
    private readonly InputPump pump;
    private readonly GameScreens screens;
    private readonly LaunchOptions options;
    private readonly TextWriter error;
    private readonly LoadFailureBanner loadFailure;
    private readonly FramePacer pacer = new();
    private readonly PendingFrame pending = new();
    private bool debug;
    private int reportedErrors;
    private double heldSeconds;
    private int tracedLoads;
    private int drawnLoads;
    private string drawnScene = "";

    public WindowLoop(World world, WindowHost host, WindowInput windowInput, InputPump pump, GameScreens screens, LaunchOptions options, TextWriter error)
    {
        this.world = world;
        this.host = host;
        this.windowInput = windowInput;
        this.pump = pump;
        this.screens = screens;
        this.options = options;
        this.error = error;
        loadFailure = new LoadFailureBanner(world);
        debug = options.DebugOverlay;
        world.Debug.Enabled = debug;
    }

    /// <summary>Frames drawn so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Runs until the window is done with; returns the program's exit code.</summary>
    public int Run()
    {
        bool capture = options.ScreenshotFile is not null;
        bool recording = options.RecordFile is not null;
        pump.Sample();
        while (!WindowShouldClose())
        {
            pacer.BeginFrame();
            HandleWindowKeys();
            // A recorded session steps exactly 1/60 s a frame, as the headless replay does, so that
            // replaying its input gives the same game to the last digit.
            float frameTime = capture || recording ? 1f / 60f : pacer.FrameSeconds;
            Vector2 screen = host.ScreenSize;
            screens.Update(frameTime, screen);
            if (screens.QuitRequested)
            {
                return 0;
            }
            if (screens.Paused)
            {
                // The first frame's time holds the whole start-up: count no frame as more than a world frame may be.
                heldSeconds += Math.Min(frameTime, Breadcrumb.Engine.Timing.Clock.MaxFrameTime);
            }
            else
            {
                world.Input.ScreenSize = screen;
                world.Tick(frameTime);
                world.Audio.Backend.Update();
            }
            pump.EndFrame();
            ShowPending();
            BeginDrawing();
            Draw(screen);
            drawnLoads = world.LoadCount;
            drawnScene = world.ActiveSceneName;
            Frames++;
            if (options.ScreenshotFile is { } shot && Frames >= options.Frames)
            {
                return SaveScreenshot(shot);
            }
            pending.HandOver();
            if (options.Seconds is float limit && world.Clock.Time + heldSeconds >= limit)
            {
                break;
            }
            bool idle = screens.Paused || IsWindowMinimized();
            int rate = capture ? 0 : recording && !idle ? 60 : FramePacer.RateFor(screens.Settings.FrameRateLimit, idle);
            if (idle || pacer.WillWait(rate))
            {
                // No step to overlap, or time to spare anyway: the frame would only be shown later than it could be.
                ShowPending();
            }
            pacer.Wait(pump, rate, wakeOnInput: screens.Paused);
        }
        ShowPending();
        return 0;
    }

    /// <summary>Shows the frame handed over last, if it is still waiting, and writes what its step and drawing found.</summary>
    private void ShowPending()
    {
        if (!pending.Show())
        {
            return;
        }
        TraceShownScene();
        ReportNewProblems();
    }

    private void HandleWindowKeys()
    {
        if (pump.Take(KeyboardKey.F11))
        {
            screens.ToggleFullscreen();
        }
        if (pump.Take(KeyboardKey.F3))
        {
            debug = !debug;
            world.Debug.Enabled = debug;
        }
    }

    private void Draw(Vector2 screen)
    {
        host.Renderer.RenderScale = WindowHost.RenderScaleFor(screens.Settings.RenderScale);
        CameraView view = host.Renderer.Draw(world, screen, debug);
        if (!screens.CoversHud)
        {
            host.Hud.Draw(world, view, screen);
        }
        if (!screens.Paused)
        {
            DebugOverlay.DrawJoystick(windowInput.Joystick);
        }
        loadFailure.Draw(screen);
        if (debug)
        {
            DebugOverlay.Draw(world, pacer.FrameSeconds, windowInput.Steering);
        }
        screens.Draw(screen);
    }

    /// <summary>Saves the frame just drawn and ends the run: 0 when the file was written.</summary>
    private int SaveScreenshot(string file)
    {
        bool saved = Screenshot.Save(file);
        EndDrawing();
        if (!saved)
        {
            error.WriteLine($"error: could not write the screenshot '{file}'");
            return 1;
        }
        return 0;
    }

    /// <summary>
    /// With --trace-scenes, says once per load that its scene is on the screen: events sent after the
    /// line reach that scene, where events sent earlier may have piled up behind a slow load and come
    /// in one poll with later ones.
    /// </summary>
    private void TraceShownScene()
    {
        if (options.TraceScenes && drawnLoads != tracedLoads)
        {
            tracedLoads = drawnLoads;
            error.WriteLine($"shown: {drawnScene}");
        }
    }

    /// <summary>Writes handler errors and drawing problems that are new since the last frame.</summary>
    private void ReportNewProblems()
    {
        for (int i = reportedErrors; i < world.HandlerErrors.Count; i++)
        {
            error.WriteLine($"error: {world.HandlerErrors[i]}");
        }
        reportedErrors = world.HandlerErrors.Count;
        foreach (string p in host.Renderer.Problems)
        {
            error.WriteLine($"warning: {p}");
        }
        host.Renderer.Problems.Clear();
    }
}
