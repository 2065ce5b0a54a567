/*
 * Drives the program through CommandLine.Run as a user would, and checks exit codes, the text on
 * each stream and the files written. Exit code 2 stands for a command line that cannot be used, 1
 * for content or input that fails, 0 for success. Other tests stop at the parsed LaunchOptions,
 * and hold the quick PlainCommandLine reader to the same answers as CommandLine.ReadOptions. Each
 * test has its own copy of the test content, which it may change and which Dispose deletes.
 */
using System.Text.Json;
using Breadcrumb.Desktop.Launch;

namespace Breadcrumb.Desktop.Tests.Launch;

public sealed class CommandLineTests : IDisposable
{
    private readonly string content = TestPaths.MakeTestContent();

    public void Dispose() => Directory.Delete(content, recursive: true);

    private (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = CommandLine.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// The rows cover unknown names, values that do not parse, values out of range, and options
    /// that are good alone but not in that company, such as --repeat without --headless. The long
    /// seed is 2^64, one more than a ulong holds; 1e30 is a finite number of seconds and still
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--seed", "minus-one")]
    [InlineData("--headless", "--seconds", "0")]
    [InlineData("--headless", "--repeat", "0")]
    [InlineData("--screenshot", "a.png", "--frames", "-3")]
    [InlineData("--width", "10")]
    [InlineData("--headless", "--screenshot", "a.png")]
    [InlineData("--repeat", "2")]
    [InlineData("--frames", "10")]
    [InlineData("--bench-zone", "100")]
    [InlineData("--scene", "Range", "--bench-zone", "0")]
    [InlineData("--scene", "Range", "--bench-zone", "100", "--headless")]
    [InlineData("--anti-aliasing", "sometimes")]
    [InlineData("--anti-aliasing", "7")]
    [InlineData("--render-scale", "0.25")]
    [InlineData("--render-scale", "half")]
    [InlineData("--headless", "--seconds", "abc")]
    [InlineData("--headless", "--seconds", "Infinity")]
    [InlineData("--headless", "--seconds", "1e30")]
    [InlineData("--headless", "--seconds", "NaN")]
    [InlineData("--width", "wide")]
    [InlineData("--height", "1e3")]
    [InlineData("--headless", "--repeat", "many")]
    [InlineData("--screenshot", "a.png", "--frames", "x")]
    [InlineData("--bench-fps", "fast")]
    [InlineData("--seed", "18446744073709551616")]
    [InlineData("--timings")]
    [InlineData("--headless", "--trace-scenes")]
    [InlineData("--version", "--headless")]
    public void A_bad_option_prints_the_usage_and_exits_2(params string[] args)
    {
        (int code, _, string err) = Run(args);
        Assert.Equal(2, code);
        Assert.Contains("error:", err, StringComparison.Ordinal);
        // An option's name serves as the sign that the usage text came along with the error, on
        // the same stream.
        Assert.Contains("--headless", err, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("-?")]
    [InlineData("/h")]
    [InlineData("validate", "--help")]
    public void Help_prints_the_usage_on_the_output_and_runs_nothing(params string[] args)
    {
        (int code, string output, string err) = Run(args);
        // Help that was asked for is a success: it goes to the output, and the error stream stays
        // empty.
        Assert.Equal((0, ""), (code, err));
        Assert.Contains("Usage:", output, StringComparison.Ordinal);
        Assert.Contains(args[0] == "validate" ? "breadcrumb validate [<PATH>] [options]" : "breadcrumb [command] [options]", output, StringComparison.Ordinal);
        Assert.Contains("-?, -h, --help", output, StringComparison.Ordinal);
        // An equality of two conditions: the program's own help must list --version, and the help
        // of validate must not.
        Assert.Equal(args[0] != "validate", output.Contains("--version", StringComparison.Ordinal));
    }

    [Fact]
    public void Good_values_read_as_what_they_say_and_absent_options_as_their_defaults()
    {
        LaunchOptions plain = CommandLine.ReadOptions([])!;
        Assert.Equal((1UL, 1280, 720, 30, 1, AntiAliasingMode.Auto), (plain.Seed, plain.Width, plain.Height, plain.Frames, plain.Repeat, plain.AntiAliasing));
        // Null means the option was not given, which the program can tell apart from any value a
        // user could write.
        Assert.Equal(((float?)null, (float?)null, (float?)null, (int?)null), (plain.Seconds, plain.RenderScale, plain.BenchFps, plain.BenchZoneFrames));

        LaunchOptions given = CommandLine.ReadOptions(["--seed", "18446744073709551615", "--width", "800", "--height", "600", "--anti-aliasing", "OFF", "--render-scale", "0.75", "--screenshot", "a.png", "--frames", "5"])!;
        // The seed is the largest ulong, so it must not pass through a narrower or signed type.
        // OFF in capitals shows that the mode's name is read without regard to case.
        Assert.Equal((ulong.MaxValue, 800, 600, AntiAliasingMode.Off, 0.75f, 5), (given.Seed, given.Width, given.Height, given.AntiAliasing, given.RenderScale, given.Frames));

        LaunchOptions headless = CommandLine.ReadOptions(["--headless", "--seconds", "2.5", "--repeat", "3", "--render-scale", "auto"])!;
        // The word auto reads as 0, whereas leaving --render-scale out reads as null, so the two
        // stay distinct.
        Assert.Equal((2.5f, 3, 0f), (headless.Seconds, headless.Repeat, headless.RenderScale));

        LaunchOptions bench = CommandLine.ReadOptions(["--scene", "Zone_2", "--bench-zone", "120"])!;
        Assert.Equal(120, bench.BenchZoneFrames);
        Assert.Equal(1.5f, CommandLine.ReadOptions(["--bench-fps", "1.5"])!.BenchFps);
    }

    /// <summary>
    /// Between them the rows use flags, options with values and number forms such as 1e3. Splitting
    /// at spaces means that no value here can contain one, and the empty row becomes a command line
    /// with no arguments.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("--headless --autoplay --scene Zone_1 --seconds 120 --seed 1")]
    [InlineData("--seed 18446744073709551615 --width 800 --height 600 --anti-aliasing OFF --render-scale 0.75 --screenshot a.png --frames 5")]
    [InlineData("--headless --seconds 2.5 --repeat 3 --render-scale auto --dump d.json --input in.yaml --timings --content /some/where")]
    [InlineData("--scene Zone_2 --bench-zone 120 --mute --fullscreen --debug-overlay")]
    [InlineData("--bench-fps 1.5 --record r.yaml --open options --trace-scenes --seconds 1e3")]
    public void A_plain_command_line_reads_without_the_library_as_the_library_reads_it(string line)
    {
        string[] args = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        LaunchOptions? plain = PlainCommandLine.TryRead(args);
        Assert.NotNull(plain);
        // The two readers build separate objects, so this compares them by value: a field that
        // only one of them fills makes the test fail.
        Assert.Equal(CommandLine.ReadOptions(args), plain);
    }

    /// <summary>
    /// Both lists are sorted by name first, so the order in which options are declared does not
    /// matter.
    /// </summary>
    [Fact]
    public void The_plain_reader_knows_exactly_the_programs_options()
    {
        // An option added to the program but not to the plain reader would only slow its start;
        // one the plain reader takes with the wrong arity, or still knows after it left the
        // program, would read a command line differently from the library.
        Assert.Equal(CommandLine.ProgramOptions().OrderBy(o => o.Key), PlainCommandLine.KnownOptions().OrderBy(o => o.Key));
    }

    /// <summary>
    /// Null from TryRead means "ask the library", not "wrong": --help and --scene=Zone_1 are good
    /// command lines that the plain reader just does not handle. Some rows are values that resemble
    /// something else, such as /h, which is also a way to ask for help, or validate, which is also
    /// a command. Option names must match in case, as --HEADLESS shows, though the value OFF need
    /// not.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("--version")]
    [InlineData("validate")]
    [InlineData("--scene=Zone_1")]
    [InlineData("@args.txt")]
    [InlineData("--scene", "@args.txt")]
    [InlineData("--scene", "Zone_1", "--scene", "Zone_2")]
    [InlineData("--headless", "--headless")]
    [InlineData("--headless", "true")]
    [InlineData("--scene")]
    [InlineData("--scene", "")]
    [InlineData("--scene", "--headless")]
    [InlineData("--content", "/h")]
    [InlineData("--scene", "validate")]
    [InlineData("--seed", "-1")]
    [InlineData("--width", "10")]
    [InlineData("--open", "bogus")]
    [InlineData("--headless", "--screenshot", "a.png")]
    [InlineData("--timings")]
    [InlineData("--bench-zone", "100")]
    [InlineData("--HEADLESS")]
    public void Anything_else_is_left_to_the_library(params string[] args) => Assert.Null(PlainCommandLine.TryRead(args));

    [Fact]
    public void An_unknown_scene_is_a_clear_error()
    {
        (int code, _, string err) = Run("--content", content, "--headless", "--scene", "Zone_9");
        Assert.Equal(1, code);
        Assert.Contains("unknown scene 'Zone_9'", err, StringComparison.Ordinal);
        // The message also names a scene that does exist, so that a mistyped name is easy to put
        // right.
        Assert.Contains("Counting", err, StringComparison.Ordinal);
    }

    [Fact]
    public void The_headless_summary_is_one_line_per_run_and_equal_runs_print_equal_lines()
    {
        (int code, string output, string err) = Run("--content", content, "--headless", "--scene", "Counting", "--seconds", "2", "--seed", "7", "--repeat", "3");
        Assert.True(code == 0, err);
        string[] lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, lines.Length);
        // Two seconds make 120 frames at 60 a second and 100 steps at 50 a second, so the counts
        // tell the two rates apart. The hash is 16 hex digits, or 64 bits.
        Assert.Matches("^scene=Counting frames=120 steps=100 objects=3 loads=1 hash=[0-9a-f]{16}$", lines[0]);
        // The hash is part of the line, so equal lines mean that all three runs ended with the
        // same hash from the same seed.
        Assert.All(lines, l => Assert.Equal(lines[0], l));
    }

    [Fact]
    public void Timings_tell_each_run_s_phases_on_the_error_stream_and_leave_the_summary_as_it_is()
    {
        (int code, string output, string err) = Run("--content", content, "--headless", "--scene", "Counting", "--seconds", "1", "--repeat", "2", "--timings");
        Assert.True(code == 0, err);
        (_, string plain, _) = Run("--content", content, "--headless", "--scene", "Counting", "--seconds", "1", "--repeat", "2");
        // The summary carries the hash, so this shows that measuring changes neither the format
        // nor the result of the run.
        Assert.Equal(plain, output);
        string[] lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        // One second is 60 frames: the first is timed by itself, which leaves 59. Reading the
        // command line and opening the content happen once, so only the first run's line tells
        // them.
        Assert.Matches(@"^timings: command line \d+\.\d ms, content \d+\.\d ms, load Counting \d+\.\d ms, first frame \d+\.\d ms, 59 more frames \d+\.\d ms$", lines[0]);
        Assert.Matches(@"^timings: load Counting \d+\.\d ms, first frame \d+\.\d ms, 59 more frames \d+\.\d ms$", lines[1]);
    }

    [Fact]
    public void Scripted_input_and_the_dump_are_read_and_written()
    {
        string input = Path.Combine(content, "input.yaml");
        // The two entries are half a second apart, and both fall within the one-second run. The
        // files lie in the content folder only so that Dispose removes them too.
        File.WriteAllText(input, "- { time: 0, h: 0, v: 1 }\n- { time: 0.5, h: 0, v: 0, tap: [640, 360] }\n");
        string dump = Path.Combine(content, "dump.json");
        (int code, _, string err) = Run("--content", content, "--headless", "--scene", "Counting", "--seconds", "1", "--input", input, "--dump", dump);
        Assert.True(code == 0, err);
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal("Counting", doc.RootElement.GetProperty("scene").GetString());
        Assert.Equal(3, doc.RootElement.GetProperty("objects").GetArrayLength());

        // An h of 3 is out of range. The fault stands on the first line of the file, hence the 1
        // after the file name below.
        File.WriteAllText(input, "- { time: 0, h: 3, v: 1 }\n");
        (code, _, err) = Run("--content", content, "--headless", "--scene", "Counting", "--input", input);
        Assert.Equal(1, code);
        Assert.Contains("input.yaml:1:", err, StringComparison.Ordinal);
    }

    [Fact]
    public void Validate_passes_on_good_content_and_names_the_place_of_a_fault()
    {
        (int code, string output, string err) = Run("validate", content);
        Assert.True(code == 0, err);
        Assert.Contains("content OK", output, StringComparison.Ordinal);
        // The unknown texture is on the fifth line of this text, and the error must point there,
        // not at the component's start on the fourth. Adding or removing a line here moves the
        // number expected below.
        File.WriteAllText(Path.Combine(content, "scenes", "Broken.yaml"), "objects:\n  - name: A\n    components:\n      - type: MeshRenderer\n        texture: marble\n");
        (code, _, err) = Run("validate", content);
        Assert.Equal(1, code);
        Assert.Contains("scenes/Broken.yaml:5:", err, StringComparison.Ordinal);
        Assert.Contains("texture 'marble'", err, StringComparison.Ordinal);
    }

    [Fact]
    public void Validate_warns_of_an_agent_whose_ground_makes_no_walkable_area()
    {
        // Water is not one of the layers the walkable area is baked from.
        File.WriteAllText(Path.Combine(content, "scenes", "Stranded.yaml"),
            "objects:\n  - name: Pond\n    static: true\n    layer: Water\n    position: [0, -0.5, 0]\n    scale: [10, 1, 10]\n"
            + "    components: [{ type: BoxCollider }]\n  - name: Walker\n    components: [{ type: NavAgent }]\n");
        (int code, string output, string err) = Run("validate", content);
        // A warning leaves the exit code at 0 and goes to the output, unlike the errors of the
        // test above.
        Assert.True(code == 0, err);
        Assert.Contains("scenes/Stranded.yaml: warning: 'Walker' at (0, 0, 0) has no walkable area", output, StringComparison.Ordinal);
        // Guards against a warning that is given for every scene.
        Assert.DoesNotContain("Counting.yaml: warning", output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_zone_broken_while_the_menu_runs_is_reported_with_its_place_and_the_menu_goes_on()
    {
        string game = Path.Combine(content, "game");
        // Works on a copy of the game's YAML files, with their folders kept, because the zones are
        // overwritten below and the shared content must stay whole for other tests.
        foreach (string file in Directory.EnumerateFiles(TestPaths.Content, "*.yaml", SearchOption.AllDirectories))
        {
            string target = Path.Combine(game, Path.GetRelativePath(TestPaths.Content, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        // Every zone is broken: the menu's level counter is shared by the whole process, and a test
        // beside this one may have moved it to another zone than the first.
        foreach (string zone in Directory.EnumerateFiles(Path.Combine(game, "scenes"), "Zone_*.yaml"))
        {
            // The unknown type is on the fourth line, which is the 4 in the place expected at the
            // end.
            File.WriteAllText(zone, "objects:\n  - name: Street\n    components:\n      - type: Bogus\n");
        }

        // The bot taps the menu after a second: the tap asks for a zone, which cannot be loaded.
        (int code, string output, string err) = Run("--content", game, "--headless", "--autoplay", "--scene", "Menu_level", "--seconds", "3");

        // The failed load is told on the error stream but does not fail the run, because the scene
        // already running carries on to its end.
        Assert.True(code == 0, err);
        Assert.StartsWith("scene=Menu_level ", output, StringComparison.Ordinal);
        Assert.Contains("error: a scene load failed; 'Menu_level' goes on:", err, StringComparison.Ordinal);
        // Any digit will do for the zone, since which one the menu asks for is not fixed.
        Assert.Matches(@"scenes/Zone_\d\.yaml:4:", err);
    }

    /// <summary>
    /// Three things must hold: the option is accepted with an ordinary scene, the run succeeds, and
    /// one second still makes 60 frames.
    /// </summary>
    [Fact]
    public void Autoplay_runs_with_the_game_s_bot()
    {
        (int code, string output, string err) = Run("--content", content, "--headless", "--scene", "Counting", "--autoplay", "--seconds", "1");
        Assert.True(code == 0, err);
        Assert.StartsWith("scene=Counting frames=60 ", output, StringComparison.Ordinal);
    }
}
