using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using Breadcrumb.Desktop.Drawing;
using Breadcrumb.Desktop.Headless;
using Breadcrumb.Desktop.Window;
using Breadcrumb.Engine.Content;

namespace Breadcrumb.Desktop.Launch;

/// <summary>The program's options and the `validate` sub-command. A bad option prints the usage and exits 2.</summary>
internal sealed class CommandLine
{
    public const int UsageError = 2;

    /// <summary>The name the help's usage lines give the program.</summary>
    public const string ProgramName = "breadcrumb";

    /// <summary>The longest run --seconds asks for: a day of simulated time.</summary>
    public const float MaxSeconds = 86_400f;

    private readonly Option<string> SceneOption = new("--scene") { Description = "the scene to start on", DefaultValueFactory = _ => LaunchOptions.DefaultScene, HelpName = "NAME" };
    private readonly Option<string> SeedOption = new("--seed") { Description = "the random seed of the world", DefaultValueFactory = _ => "1", HelpName = "N" };
    private readonly Option<bool> HeadlessOption = new("--headless") { Description = "run without a window at 60 simulated frames per second and print a summary line" };
    private readonly Option<string> SecondsOption = new("--seconds") { Description = "simulated seconds to run (headless default 10; the window closes after them)", HelpName = "S" };
    private readonly Option<string> RepeatOption = new("--repeat") { Description = "headless: run the scene N times in this process, one summary line each", DefaultValueFactory = _ => "1", HelpName = "N" };
    private readonly Option<string?> InputOption = new("--input") { Description = "feed scripted input from a file (the format --record writes)", HelpName = "FILE" };
    private readonly Option<string?> DumpOption = new("--dump") { Description = "headless: write a JSON snapshot of the final scene", HelpName = "FILE" };
    private readonly Option<string?> ScreenshotOption = new("--screenshot") { Description = "render --frames frames, save a PNG and exit", HelpName = "FILE" };
    private readonly Option<string> FramesOption = new("--frames") { Description = "frames to render before the screenshot", DefaultValueFactory = _ => "30", HelpName = "N" };
    private readonly Option<string?> RecordOption = new("--record") { Description = "write the session's input to a file that --input replays", HelpName = "FILE" };
    private readonly Option<string> WidthOption = new("--width") { Description = "window width in pixels", DefaultValueFactory = _ => "1280", HelpName = "W" };
    private readonly Option<string> HeightOption = new("--height") { Description = "window height in pixels", DefaultValueFactory = _ => "720", HelpName = "H" };
    private readonly Option<bool> FullscreenOption = new("--fullscreen") { Description = "start in full screen (F11 toggles)" };
    private readonly Option<bool> MuteOption = new("--mute") { Description = "no sound" };
    private readonly Option<bool> AutoplayOption = new("--autoplay") { Description = "a bot steers the hero (demos, soak runs)" };
    private readonly Option<string?> ContentOption = new("--content") { Description = "the content folder (default: content/ found above the working folder)", HelpName = "DIR" };
    private readonly Option<bool> DebugOption = new("--debug-overlay") { Description = "start with the debug overlay on (F3 toggles)" };
    private readonly Option<string> AntiAliasingOption = new("--anti-aliasing") { Description = "4x multisampling: auto (on unless the GL renderer is a software one), on or off", DefaultValueFactory = _ => "auto", HelpName = "auto|on|off" };
    private readonly Option<string> RenderScaleOption = new("--render-scale") { Description = "draw the scene at this share of the window's size and stretch it over the window, for slow machines: auto (full size) or 0.5 to 1 [default: as the options screen says]", HelpName = "auto|0.5..1" };
    private readonly Option<string> BenchZoneOption = new("--bench-zone") { Description = "play --scene with the bot for N frames in the window with vsync off and print fps, frame-time percentiles and CPU time per frame", HelpName = "N" };
    private readonly Option<string?> OpenOption = new("--open") { Description = "open a screen at launch: title, pause, options or quit (the menu over the first scene)", HelpName = "SCREEN" };
    private readonly Option<bool> TimingsOption = new("--timings") { Description = "headless: print how long each phase of the start took (command line, content, scene load, first frame) to the error stream" };
    private readonly Option<bool> TraceScenesOption = new("--trace-scenes") { Description = "in the window: write 'shown: NAME' to the error stream once each scene loaded has drawn its first frame (a cue for scripts that drive the window)" };
    private readonly Option<string> BenchOption = new("--bench-fps") { Description = "draw the benchmark scene (1,000 lit boxes, 50 labels, HUD) for S seconds with vsync off and print the frame rate", HelpName = "S" };

    /// <summary>
    /// The program's command. It is a plain command named for the program rather than the
    /// library's root command, whose stock help and version options read their descriptions from
    /// the library's resources when they are made: about 15 ms of every start. The help and
    /// version options here say the same and read those resources only when help is printed.
    /// </summary>
    private Command Build(TextWriter output, TextWriter error, LaunchTimings timings, ContentReadAhead? readAhead, LibraryWarmUp? warmUp)
    {
        var root = new Command(ProgramName, "Breadcrumb: steer the hero through the zones, rescue the people, reach the escape car.");
        foreach (Option o in new Option[] { SceneOption, SeedOption, HeadlessOption, SecondsOption, RepeatOption, InputOption, DumpOption, ScreenshotOption, FramesOption, RecordOption, WidthOption, HeightOption, FullscreenOption, MuteOption, AutoplayOption, ContentOption, DebugOption, OpenOption, BenchOption, AntiAliasingOption, RenderScaleOption, BenchZoneOption, TimingsOption, TraceScenesOption })
        {
            root.Options.Add(o);
        }
        root.Options.Add(new Option<bool>("--help", "-h", "/h", "-?", "/?") { Description = "Show help and usage information", Arity = ArgumentArity.Zero, Recursive = true, Action = new HelpAction() });
        root.Options.Add(VersionInfo.Option(output));
        foreach (Option<string> o in new[] { SeedOption, SecondsOption, RepeatOption, FramesOption, WidthOption, HeightOption, BenchZoneOption, BenchOption, RenderScaleOption, AntiAliasingOption })
        {
            NumberOptions.Check(o);
        }
        OpenOption.AcceptOnlyFromAmong(Screens);
        root.Validators.Add(r => WhenReadable(() => CheckCombinations(r)));
        root.SetAction(parse => Launch(Read(parse), output, error, timings, readAhead, warmUp));

        var pathArgument = new Argument<string?>("PATH") { Description = "the content folder, or a folder holding content/ (default: found above the working folder)", Arity = ArgumentArity.ZeroOrOne };
        var validate = new Command("validate", "check every scene, template and asset file; exit 1 on errors");
        validate.Arguments.Add(pathArgument);
        validate.SetAction(parse => ValidateCommand.Run(parse.GetValue(pathArgument), output, error));
        root.Subcommands.Add(validate);
        return root;
    }

    /// <summary>The screens --open opens.</summary>
    public static readonly string[] Screens = ["title", "pause", "options", "quit"];

    private void CheckCombinations(CommandResult r)
    {
        bool headless = r.GetValue(HeadlessOption);
        CheckCombinations(new ParsedOptions(this, r, headless), r.AddError);
    }

    /// <summary>
    /// Which options a command line gives (or, for switches, turns on), as far as their
    /// combinations go. The parser's are read as the checks come to them: one whose text cannot be
    /// read stops the checks there, its own error being the one to show.
    /// </summary>
    internal interface IGivenOptions
    {
        bool Headless { get; }

        bool Screenshot { get; }

        bool Dump { get; }

        bool Repeat { get; }

        bool Frames { get; }

        bool BenchZone { get; }

        bool Scene { get; }

        bool Record { get; }

        bool Timings { get; }

        bool TraceScenes { get; }
    }

    private sealed class ParsedOptions(CommandLine c, CommandResult r, bool headless) : IGivenOptions
    {
        public bool Headless => headless;

        public bool Screenshot => r.GetValue(c.ScreenshotOption) is not null;

        public bool Dump => r.GetValue(c.DumpOption) is not null;

        public bool Repeat => r.GetResult(c.RepeatOption) is { Implicit: false };

        public bool Frames => r.GetResult(c.FramesOption) is { Implicit: false };

        public bool BenchZone => r.GetValue(c.BenchZoneOption) is not null;

        public bool Scene => r.GetResult(c.SceneOption) is { Implicit: false };

        public bool Record => r.GetValue(c.RecordOption) is not null;

        public bool Timings => r.GetValue(c.TimingsOption);

        public bool TraceScenes => r.GetValue(c.TraceScenesOption);
    }

    /// <summary>Options that only make sense together, or never do: each problem is reported, in this order.</summary>
    internal static void CheckCombinations(IGivenOptions g, Action<string> report)
    {
        if (g.Headless && g.Screenshot)
        {
            report("--screenshot needs the window: leave out --headless");
        }
        if (!g.Headless && (g.Dump || g.Repeat))
        {
            report("--dump and --repeat go with --headless");
        }
        if (!g.Screenshot && g.Frames)
        {
            report("--frames goes with --screenshot");
        }
        if (g.BenchZone && (g.Headless || !g.Scene || g.Screenshot))
        {
            report("--bench-zone plays the --scene it is given in the window: give --scene, leave out --headless and --screenshot");
        }
        if (g.Headless && g.Record)
        {
            report("--record records the window's input: leave out --headless");
        }
        if (!g.Headless && g.Timings)
        {
            report("--timings goes with --headless");
        }
        if (g.Headless && g.TraceScenes)
        {
            report("--trace-scenes tells what the window shows: leave out --headless");
        }
    }

    /// <summary>
    /// An option whose text could not be read has told why; comparing its value would only throw,
    /// so the checks of combinations wait until every value reads.
    /// </summary>
    private static void WhenReadable(Action check)
    {
        try
        {
            check();
        }
        catch (InvalidOperationException)
        {
            // the unreadable option's own error is the one to show
        }
    }

    /// <summary>
    /// Parses and runs; returns the exit code. <paramref name="readAhead"/>: content being parsed
    /// ahead on other threads, if any; <paramref name="warmUp"/>: the libraries' warm-up, waited for
    /// before the first scene is built.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter error, ContentReadAhead? readAhead = null, LibraryWarmUp? warmUp = null)
    {
        var timings = new LaunchTimings();
        if (PlainCommandLine.TryRead(args) is { } plain)
        {
            return RunPlain(plain, output, error, timings, readAhead, warmUp);
        }
        Command root = new CommandLine().Build(output, error, timings, readAhead, warmUp);
        ParseResult parse = root.Parse(args);
        if (parse.Errors.Count > 0)
        {
            foreach (ParseError e in parse.Errors)
            {
                error.WriteLine($"error: {e.Message}");
            }
            error.WriteLine();
            root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = error, Error = error });
            return UsageError;
        }
        return parse.Invoke(new InvocationConfiguration { Output = output, Error = error });
    }

    /// <summary>
    /// Runs a command line read without the library, as the library would run it: a fault that
    /// escapes the program is told on the error stream and the exit code is 1.
    /// </summary>
    private static int RunPlain(LaunchOptions options, TextWriter output, TextWriter error, LaunchTimings timings, ContentReadAhead? readAhead, LibraryWarmUp? warmUp)
    {
        try
        {
            return Launch(options, output, error, timings, readAhead, warmUp);
        }
        catch (OperationCanceledException)
        {
            return 1;
        }
        catch (Exception e)
        {
            error.Write("Unhandled exception: ");
            error.WriteLine(e.ToString());
            return 1;
        }
    }

    /// <summary>What <paramref name="args"/> ask for, or null when they are a usage error; nothing is run.</summary>
    internal static LaunchOptions? ReadOptions(string[] args)
    {
        var commandLine = new CommandLine();
        ParseResult parse = commandLine.Build(TextWriter.Null, TextWriter.Null, new LaunchTimings(), null, null).Parse(args);
        return parse.Errors.Count > 0 ? null : commandLine.Read(parse);
    }

    /// <summary>The program's own options by name (help and the version aside), and whether each takes a value (a switch is on by its name alone).</summary>
    internal static IReadOnlyDictionary<string, bool> ProgramOptions() =>
        new CommandLine().Build(TextWriter.Null, TextWriter.Null, new LaunchTimings(), null, null).Options
            .Where(o => o.Name is not ("--help" or "--version"))
            .ToDictionary(o => o.Name, o => o.ValueType != typeof(bool));

    private LaunchOptions Read(ParseResult p) =>
        FromTexts(name => p.GetValue<string?>(name), name => p.GetValue<bool>(name), p.GetResult(SceneOption) is { Implicit: false });

    /// <summary>
    /// What the options ask for, from <paramref name="text"/> (an option's checked text, its
    /// default or null when it was not given) and <paramref name="on"/> (whether a switch is on).
    /// </summary>
    internal static LaunchOptions FromTexts(Func<string, string?> text, Func<string, bool> on, bool sceneGiven) => new()
    {
        Scene = text("--scene") ?? LaunchOptions.DefaultScene,
        SceneGiven = sceneGiven,
        Seed = NumberOptions.ReadSeed(text("--seed")) ?? 1,
        Headless = on("--headless"),
        Seconds = NumberOptions.ReadSeconds(text("--seconds")),
        Repeat = NumberOptions.ReadWhole(text("--repeat")) ?? 1,
        InputFile = text("--input"),
        DumpFile = text("--dump"),
        ScreenshotFile = text("--screenshot"),
        Frames = NumberOptions.ReadWhole(text("--frames")) ?? 30,
        RecordFile = text("--record"),
        Width = NumberOptions.ReadWhole(text("--width")) ?? 1280,
        Height = NumberOptions.ReadWhole(text("--height")) ?? 720,
        Fullscreen = on("--fullscreen"),
        Mute = on("--mute"),
        Autoplay = on("--autoplay"),
        ContentRoot = text("--content"),
        BenchFps = NumberOptions.ReadSeconds(text("--bench-fps")),
        BenchZoneFrames = NumberOptions.ReadWhole(text("--bench-zone")),
        AntiAliasing = NumberOptions.ReadAntiAliasing(text("--anti-aliasing")) ?? AntiAliasingMode.Auto,
        RenderScale = NumberOptions.ReadScale(text("--render-scale"), ScaledTarget.MinScale),
        DebugOverlay = on("--debug-overlay"),
        OpenScreen = text("--open"),
        Timings = on("--timings"),
        TraceScenes = on("--trace-scenes"),
    };

    private static int Launch(LaunchOptions options, TextWriter output, TextWriter error, LaunchTimings timings, ContentReadAhead? readAhead, LibraryWarmUp? warmUp)
    {
        timings.Lap("command line");
        if (options.BenchFps is float benchSeconds)
        {
            warmUp?.Wait();
            // A benchmark measures frames as they are in play, collections included.
            StartupCollections.Resume();
            return FrameRateBenchmark.Run(options, benchSeconds, output, error);
        }
        if (!OutputPaths.AllWritable(options, error))
        {
            return 1;
        }
        ContentLibrary? content = LaunchContent.Open(options.ContentRoot, error, readAhead);
        if (content is null)
        {
            return 1;
        }
        // The scenes are listed once: a folder listing is a few milliseconds the first time.
        IReadOnlyList<string> scenes = content.SceneNames;
        if (scenes.Count == 0)
        {
            error.WriteLine($"error: there are no scenes in {Path.Combine(content.Root, "scenes")}");
            return 1;
        }
        options = PickScene(options, scenes, error);
        if (!scenes.Contains(options.Scene, StringComparer.Ordinal))
        {
            error.WriteLine($"error: unknown scene '{options.Scene}'; the scenes are: {string.Join(", ", scenes)}");
            return 1;
        }
        // The physics library and the baker must not run on two threads at once: the game's first
        // use of them comes with the first scene's real build, which waits for the warm-up; the
        // scene is read and given its trial build meanwhile.
        if (warmUp is not null)
        {
            content.BeforeBuild = warmUp.Wait;
        }
        timings.Lap("content");
        if (options.BenchZoneFrames is int benchFrames)
        {
            StartupCollections.Resume();
            return ZoneFrameBenchmark.Run(options, content, benchFrames, output, error);
        }
        return options.Headless
            ? HeadlessRunner.Run(options, content, output, error, options.Timings ? timings : null)
            : GameWindow.Run(options, content, output, error);
    }

    /// <summary>While the menu scene is not authored yet, the plain command opens the showcase scene instead of failing.</summary>
    private static LaunchOptions PickScene(LaunchOptions options, IReadOnlyList<string> scenes, TextWriter error)
    {
        const string Fallback = LaunchOptions.FallbackScene;
        if (!options.SceneGiven && !scenes.Contains(options.Scene, StringComparer.Ordinal) && scenes.Contains(Fallback, StringComparer.Ordinal))
        {
            error.WriteLine($"note: there is no scene '{options.Scene}' yet; opening '{Fallback}'");
            return options with { Scene = Fallback };
        }
        return options;
    }
}
