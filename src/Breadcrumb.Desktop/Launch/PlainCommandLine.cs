namespace Breadcrumb.Desktop.Launch;

/// <summary>
/// Reads the command lines that players and scripts give most (options the program knows, each
/// once, written out in full and each with a value it takes) without the command-line library:
/// building its parser, with every option and check, is some 20 ms of every start. Whatever else
/// a command line holds is left to the library, which reads it or tells what is wrong with it:
/// help and the version, the validate command, an unknown, repeated or bad option, options that
/// do not go together, and the library's own forms (--name=value, @file, a value that is also
/// the name of an option). Both read a command line they both take to the same options, and the
/// values and combinations are checked by the same rules.
/// </summary>
internal static class PlainCommandLine
{
    /// <summary>The options that take no value.</summary>
    private static readonly string[] Switches = ["--headless", "--fullscreen", "--mute", "--autoplay", "--debug-overlay", "--timings", "--trace-scenes"];

    /// <summary>The options that take one value.</summary>
    private static readonly string[] Valued =
        ["--scene", "--seed", "--seconds", "--repeat", "--input", "--dump", "--screenshot", "--frames", "--record", "--width", "--height", "--content", "--anti-aliasing", "--render-scale", "--bench-zone", "--open", "--bench-fps"];

    /// <summary>Words the library reads as something of its own wherever they stand.</summary>
    private static readonly string[] LibraryWords = ["--help", "-h", "/h", "-?", "/?", "--version", "validate"];

    /// <summary>Every option this reader knows, and whether it takes a value.</summary>
    internal static IReadOnlyDictionary<string, bool> KnownOptions() =>
        Switches.Select(name => (name, false)).Concat(Valued.Select(name => (name, true))).ToDictionary(o => o.name, o => o.Item2);

    /// <summary>The options <paramref name="args"/> ask for; null when the command line is one to leave to the library.</summary>
    public static LaunchOptions? TryRead(IReadOnlyList<string> args)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        var on = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            if (Array.IndexOf(Switches, name) >= 0)
            {
                if (!on.Add(name))
                {
                    return null;
                }
                continue;
            }
            if (Array.IndexOf(Valued, name) < 0 || i + 1 >= args.Count || texts.ContainsKey(name))
            {
                return null;
            }
            string text = args[++i];
            if (!IsPlainValue(text) || NumberOptions.Problem(name, text) is not null || (name == "--open" && Array.IndexOf(CommandLine.Screens, text) < 0))
            {
                return null;
            }
            texts[name] = text;
        }
        var given = new Given(
            Headless: on.Contains("--headless"),
            Screenshot: texts.ContainsKey("--screenshot"),
            Dump: texts.ContainsKey("--dump"),
            Repeat: texts.ContainsKey("--repeat"),
            Frames: texts.ContainsKey("--frames"),
            BenchZone: texts.ContainsKey("--bench-zone"),
            Scene: texts.ContainsKey("--scene"),
            Record: texts.ContainsKey("--record"),
            Timings: on.Contains("--timings"),
            TraceScenes: on.Contains("--trace-scenes"));
        bool fine = true;
        CommandLine.CheckCombinations(given, _ => fine = false);
        return fine ? CommandLine.FromTexts(name => texts.GetValueOrDefault(name), on.Contains, given.Scene) : null;
    }

    /// <summary>A value the library would take as it is: not empty, not an option's or a command's name, nor a form of its own.</summary>
    private static bool IsPlainValue(string text) =>
        text.Length > 0
        && text[0] is not ('-' or '@' or '[')
        && Array.IndexOf(Switches, text) < 0
        && Array.IndexOf(Valued, text) < 0
        && Array.IndexOf(LibraryWords, text) < 0;

    private sealed record Given(bool Headless, bool Screenshot, bool Dump, bool Repeat, bool Frames, bool BenchZone, bool Scene, bool Record, bool Timings, bool TraceScenes)
        : CommandLine.IGivenOptions;
}
