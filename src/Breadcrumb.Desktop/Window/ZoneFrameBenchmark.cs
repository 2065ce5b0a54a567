using System.Diagnostics;
using System.Numerics;
using Breadcrumb.Desktop.Drawing;
using Breadcrumb.Desktop.Launch;
using Breadcrumb.Desktop.Settings;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Core;
using Breadcrumb.Game.Autoplay;
using Breadcrumb.Game.Session;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Breadcrumb.Desktop.Window;

/// <summary>
/// `--bench-zone N --scene NAME`: the real game in the window, with the bot steering and vsync
/// off, for N frames of 1/60 s of game time each (so every run plays the same frames), after a
/// short warm-up. Prints the frame rate, the median and 95th-percentile frame times, the CPU time
/// per frame over all the process's threads (a software GL renderer fills pixels on its own
/// threads) and on the main thread alone (which other programs on the machine do not swell), and how the main thread's share splits between the simulation step, drawing (handing
/// the GPU its work) and finishing the frame (a software renderer fills the pixels then, and the
/// frame is shown). A second line times empty frames in the same window right after (the clear
/// and the present alone, as every frame of the game does them): the floor under any frame on
/// this machine, to read the zone's figures against.
/// </summary>
internal static class ZoneFrameBenchmark
{
    private const int WarmUpFrames = 30;
    private const float FrameTime = 1f / 60f;

    public static int Run(LaunchOptions options, ContentLibrary content, int frames, TextWriter output, TextWriter error)
    {
        using WindowHost? host = WindowHost.TryOpen(options with { Mute = true }, vsync: false, error);
        if (host is null)
        {
            return 1;
        }
        GameSession session = host.NewSession(content, options.Seed, error);
        World world = session.World;
        world.InputSource = new AutoplayInput(world);
        host.Renderer.RenderScale = WindowHost.RenderScaleFor(options.RenderScale ?? GameSettings.AutoRenderScale);
        if (!session.Start(options.Scene))
        {
            return 1;
        }
        var pending = new PendingFrame();
        for (int i = 0; i < WarmUpFrames; i++)
        {
            Frame(world, host, pending, out _, out _, out _);
        }
        pending.Show();
        var simulationMs = new double[frames];
        var drawMs = new double[frames];
        var finishMs = new double[frames];
        TimeSpan? mainBefore = ThreadCpuTime.Now();
        TimedFrames run = Time(frames, i => Frame(world, host, pending, out simulationMs[i], out drawMs[i], out finishMs[i]), () => pending.Show());
        TimeSpan? mainAfter = ThreadCpuTime.Now();
        double[] frameMs = run.FrameMs;
        string main = mainBefore is { } b && mainAfter is { } a ? FormattableString.Invariant($", main thread {(a - b).TotalMilliseconds / frames:0.00}") : "";
        output.WriteLine(FormattableString.Invariant(
            $"bench-zone: {options.Scene} at {GetScreenWidth()}x{GetScreenHeight()}, {frames} frames, anti-aliasing {(host.AntiAliasing ? "on" : "off")}, render scale {host.Renderer.RenderScale:0.##}, GL renderer '{host.GlRenderer}', GL thread {(host.GlThreaded ? "on" : "off")}: {run.Fps:0.0} fps; frame ms median {Percentile(frameMs, 0.5):0.00}, p95 {Percentile(frameMs, 0.95):0.00}; CPU ms per frame {run.CpuMsPerFrame:0.00} (all threads){main}; main thread ms median: simulation {Percentile(simulationMs, 0.5):0.00}, drawing {Percentile(drawMs, 0.5):0.00}, finishing the frame {Percentile(finishMs, 0.5):0.00}"));
        EmptyFrames(frames, Percentile(frameMs, 0.5), output);
        return 0;
    }

    /// <summary>
    /// Frames that clear colour, depth and stencil as the scene does and show the result, with
    /// nothing drawn: what the renderer and the window system cost before any pixel of the zone.
    /// </summary>
    private static void EmptyFrames(int frames, double zoneMedianMs, TextWriter output)
    {
        for (int i = 0; i < WarmUpFrames; i++)
        {
            EmptyFrame();
        }
        TimedFrames run = Time(frames, _ => EmptyFrame(), () => { });
        double[] frameMs = run.FrameMs;
        double median = Percentile(frameMs, 0.5);
        output.WriteLine(FormattableString.Invariant(
            $"bench-zone: empty frame (clear and present only), {frames} frames: {run.Fps:0.0} fps; frame ms median {median:0.00}, p95 {Percentile(frameMs, 0.95):0.00}; CPU ms per frame {run.CpuMsPerFrame:0.00} (all threads); the zone's median frame is {zoneMedianMs / Math.Max(median, 1e-6):0.00}x the empty one's"));
    }

    /// <summary>The time of each frame of a run, its frame rate and the CPU time per frame over all the process's threads.</summary>
    private sealed record TimedFrames(double[] FrameMs, double Fps, double CpuMsPerFrame);

    /// <summary>
    /// Plays <paramref name="frames"/> frames through <paramref name="frame"/> (fewer if the window
    /// is closed) and times each; <paramref name="finish"/> shows a last frame still waiting, inside the time.
    /// </summary>
    private static TimedFrames Time(int frames, Action<int> frame, Action finish)
    {
        var frameMs = new double[frames];
        using var process = Process.GetCurrentProcess();
        TimeSpan cpuBefore = process.TotalProcessorTime;
        long start = Stopwatch.GetTimestamp();
        long last = start;
        for (int i = 0; i < frames && !WindowShouldClose(); i++)
        {
            frame(i);
            long now = Stopwatch.GetTimestamp();
            frameMs[i] = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
            last = now;
        }
        finish();
        double wall = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        process.Refresh();
        double cpu = (process.TotalProcessorTime - cpuBefore).TotalMilliseconds;
        return new TimedFrames(frameMs, 1000 * frames / wall, cpu / frames);
    }

    private static void EmptyFrame()
    {
        BeginDrawing();
        Rlgl.ClearColor(0, 0, 0, 255);
        GlState.ClearAll();
        EndDrawing();
    }

    /// <summary>
    /// One frame as the window loop plays it: the step, then the last frame shown (the time it
    /// waits for that frame's pixels and shows it is "finishing the frame"), then this frame drawn
    /// and handed over.
    /// </summary>
    private static void Frame(World world, WindowHost host, PendingFrame pending, out double simulationMs, out double drawMs, out double finishMs)
    {
        long t0 = Stopwatch.GetTimestamp();
        Vector2 screen = host.ScreenSize;
        world.Input.ScreenSize = screen;
        world.Tick(FrameTime);
        long t1 = Stopwatch.GetTimestamp();
        pending.Show();
        long t2 = Stopwatch.GetTimestamp();
        BeginDrawing();
        CameraView view = host.Renderer.Draw(world, screen, debugOverlay: false);
        host.Hud.Draw(world, view, screen);
        pending.HandOver();
        simulationMs = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
        finishMs = Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
        drawMs = Stopwatch.GetElapsedTime(t2).TotalMilliseconds;
    }

    private static double Percentile(double[] values, double p)
    {
        double[] sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}
