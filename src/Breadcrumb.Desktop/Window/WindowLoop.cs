using System.Numerics;
using Breadcrumb.Desktop.Drawing;
using Breadcrumb.Desktop.Input;
using Breadcrumb.Desktop.Launch;
using Breadcrumb.Engine.Core;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Breadcrumb.Desktop.Window;

/// <summary>
/// The window's frames, one after another, until the window closes, Quit is chosen in the pause
/// menu, the screenshot is saved or --seconds of game time have passed. Each frame reads the
/// window keys, steps the world unless paused, draws, and then writes what went wrong in it.
/// </summary>
internal sealed class WindowLoop
{
    private readonly World world;
    private readonly WindowHost host;
    private readonly WindowInput windowInput;
    private readonly LaunchOptions options;
    private readonly TextWriter error;
    private readonly PauseMenu pause = new();
    private readonly LoadFailureBanner loadFailure;
    private bool debug;
    private int reportedErrors;
    private int frames;

    public WindowLoop(World world, WindowHost host, WindowInput windowInput, LaunchOptions options, TextWriter error)
    {
        this.world = world;
        this.host = host;
        this.windowInput = windowInput;
        this.options = options;
        this.error = error;
        loadFailure = new LoadFailureBanner(world);
        debug = options.DebugOverlay;
        world.Debug.Enabled = debug;
    }

    /// <summary>Runs until the window is done with; returns the program's exit code.</summary>
    public int Run()
    {
        while (!WindowShouldClose())
        {
            HandleWindowKeys();
            float frameTime = options.ScreenshotFile is not null ? 1f / 60f : GetFrameTime();
            Vector2 screen = host.ScreenSize;
            if (!pause.Open)
            {
                world.Input.ScreenSize = screen;
                world.Tick(frameTime);
                world.Audio.Backend.Update();
            }
            BeginDrawing();
            Draw(screen);
            if (pause.Open && ChooseInPauseMenu(screen) == PauseMenu.Choice.Quit)
            {
                EndDrawing();
                return 0;
            }
            frames++;
            if (options.ScreenshotFile is { } shot && frames >= options.Frames)
            {
                return SaveScreenshot(shot);
            }
            EndDrawing();
            ReportNewProblems();
            if (options.Seconds is float limit && world.Clock.Time >= limit)
            {
                break;
            }
        }
        return 0;
    }

    private void HandleWindowKeys()
    {
        if (IsKeyPressed(KeyboardKey.F11))
        {
            ToggleBorderlessWindowed();
        }
        if (IsKeyPressed(KeyboardKey.Escape))
        {
            pause.Open = !pause.Open;
            host.SetSoundPaused(pause.Open);
        }
        if (IsKeyPressed(KeyboardKey.F3))
        {
            debug = !debug;
            world.Debug.Enabled = debug;
        }
    }

    private void Draw(Vector2 screen)
    {
        CameraView view = host.Renderer.Draw(world, screen, debug);
        host.Hud.Draw(world, view, screen);
        DebugOverlay.DrawJoystick(windowInput.Joystick);
        loadFailure.Draw(screen);
        if (debug)
        {
            DebugOverlay.Draw(world, GetFrameTime(), windowInput.Steering);
        }
    }

    private PauseMenu.Choice ChooseInPauseMenu(Vector2 screen)
    {
        PauseMenu.Choice choice = pause.Draw(screen);
        if (choice == PauseMenu.Choice.Resume)
        {
            pause.Open = false;
            host.SetSoundPaused(false);
        }
        return choice;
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
