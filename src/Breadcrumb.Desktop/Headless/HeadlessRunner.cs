using System.Globalization;
using System.Text;
using Breadcrumb.Desktop.Launch;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Input;
using Breadcrumb.Game.Autoplay;
using Breadcrumb.Game.Session;

namespace Breadcrumb.Desktop.Headless;

/// <summary>
/// Runs a scene without a window, at a fixed 60 frames per second of simulated time and as fast
/// as the machine allows, and prints one summary line per run. Equal seeds and inputs print
/// equal lines.
/// </summary>
internal static class HeadlessRunner
{
    public const float FrameTime = 1f / 60f;

    /// <summary>Runs the scene <see cref="LaunchOptions.Repeat"/> times; with <paramref name="timings"/>, each run's phases are told on <paramref name="error"/>.</summary>
    public static int Run(LaunchOptions options, ContentLibrary content, TextWriter output, TextWriter error, LaunchTimings? timings = null)
    {
        World? last = null;
        for (int run = 0; run < options.Repeat; run++)
        {
            if (run > 0)
            {
                timings?.Skip();
            }
            if (!LaunchContent.TryReadInput(options.InputFile, error, out ScriptedInput? script))
            {
                return 1;
            }
            var session = new GameSession(content, options.Seed, strictHandlers: true, error);
            World world = session.World;
            world.Input.ScreenSize = new(options.Width, options.Height);
            world.InputSource = options.Autoplay ? new AutoplayInput(world) : script;
            if (!session.Start(options.Scene))
            {
                return 1;
            }
            timings?.Lap($"load {options.Scene}");
            // A recorded session replays to the frame it ended on, unless told how long to run.
            long frames = options.Seconds is null && script?.EndFrame is long end ? end : (long)Math.Round((options.Seconds ?? 10f) / FrameTime);
            try
            {
                for (long i = 0; i < frames; i++)
                {
                    world.Tick(FrameTime);
                    if (i == 0)
                    {
                        timings?.Lap("first frame");
                        StartupCollections.Resume();
                    }
                }
                if (frames > 1)
                {
                    timings?.Lap($"{frames - 1} more frames");
                }
            }
            catch (HandlerException e)
            {
                error.WriteLine($"error: at frame {world.Clock.FrameCount} of '{world.ActiveSceneName}': {e.Message}");
                error.WriteLine(e.InnerException?.ToString());
                return 1;
            }
            output.WriteLine(Summary(world));
            timings?.Report(error);
            last = world;
        }
        if (options.DumpFile is not null && last is not null)
        {
            using FileStream f = File.Create(options.DumpFile);
            SceneDump.Write(last, f);
        }
        return 0;
    }

    /// <summary>"scene=… frames=… steps=… objects=… loads=… hash=…" then " name=value" for every counter, sorted.</summary>
    public static string Summary(World world)
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture,
            $"scene={world.ActiveSceneName} frames={world.Clock.FrameCount} steps={world.Clock.StepCount} objects={world.ObjectCount} loads={world.LoadCount} hash={WorldDigest.Compute(world)}");
        foreach (KeyValuePair<string, long> c in world.Counters.All)
        {
            sb.Append(CultureInfo.InvariantCulture, $" {c.Key}={c.Value}");
        }
        return sb.ToString();
    }
}
