/*
 * Checks how settings and player records travel to disk and back, and what happens when a file is
 * missing or broken. SettingsFile does the reading, writing and parsing; SettingsStore lays the
 * command line's options over the loaded file and must keep them out of it when saving.
 * PlayerRecords follows the same pattern of Save, Load and a reported problem. The tests that
 * touch the disk work in a temporary folder that Dispose removes.
 */
using Breadcrumb.Desktop.Settings;
using Raylib_cs;

namespace Breadcrumb.Desktop.Tests.Settings;

public sealed class SettingsFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own folder. It is not created
    /// here: tests that call Save first also show that Save makes the missing folder, and those
    /// that write a file by hand must create it themselves.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "breadcrumb-settings-" + Guid.NewGuid().ToString("N"), "breadcrumb");

    public void Dispose()
    {
        // The unique name is on the parent, so that is what must go; deleting only the inner
        // folder would leave it behind. A test that never wrote anything has no folder, and
        // Directory.Delete throws on a missing one.
        string parent = Path.GetDirectoryName(folder)!;
        if (Directory.Exists(parent))
        {
            Directory.Delete(parent, recursive: true);
        }
    }

    private string SettingsPath => Path.Combine(folder, SettingsFile.FileName);

    [Fact]
    public void Settings_written_are_read_back_the_same_and_the_file_reads_as_plain_lines()
    {
        var s = new GameSettings { MusicVolume = 0.25f, EffectsVolume = 0.5f, Mute = true, Fullscreen = true, JoystickSize = 120f, FrameRateLimit = 144, RenderScale = 0.75f };
        Assert.True(s.Keys.TryBind(GameAction.Up, KeyboardKey.I, out _));
        Assert.True(s.Keys.TryBind(GameAction.Pause, KeyboardKey.P, out _));

        Assert.True(SettingsFile.Save(folder, s, out string? saveProblem), saveProblem);
        GameSettings back = SettingsFile.Load(folder, out string? problem);

        Assert.Null(problem);
        // The loaded settings are another instance, so this relies on GameSettings comparing by
        // value.
        Assert.Equal(s, back);
        string text = File.ReadAllText(SettingsPath);
        Assert.Contains("musicVolume: 0.25", text, StringComparison.Ordinal);
        Assert.Contains("  up: I", text, StringComparison.Ordinal);
        Assert.Contains("renderScale: 0.75", text, StringComparison.Ordinal);
        // The automatic scale is the default and is written as the word auto, not as the number
        // that stands for it in memory; the next line reads it back.
        Assert.Contains("renderScale: auto", SettingsFile.Write(new GameSettings()), StringComparison.Ordinal);
        Assert.Equal(GameSettings.AutoRenderScale, SettingsFile.Parse("renderScale: auto\n", "settings.yaml").RenderScale);
        Assert.False(File.Exists(SettingsPath + ".new"), "the temporary file is gone");
    }

    [Fact]
    public void No_file_yet_gives_the_defaults_quietly()
    {
        // Not even the folder exists here; a first launch is no problem to report.
        GameSettings s = SettingsFile.Load(folder, out string? problem);
        Assert.Null(problem);
        Assert.Equal(new GameSettings(), s);
    }

    /// <summary>
    /// Places are line:column, counted from 1, and point at the offending value or, for an unknown
    /// name, at the name: in "musicVolume: loud" the value starts at column 14. The key name '87'
    /// must be refused even though Enum.TryParse accepts digits. The row with the YAML syntax error
    /// leaves its place open and checks only that the path is named.
    /// </summary>
    [Theory]
    [InlineData("musicVolume: 0.5\nvolume: 3\n", "2:1", "unknown setting 'volume'")]
    [InlineData("musicVolume: loud\n", "1:14", "musicVolume must be a number from 0 to 1")]
    [InlineData("effectsVolume: 1.5\n", "1:16", "from 0 to 1")]
    [InlineData("mute: yes\n", "1:7", "mute must be true or false")]
    [InlineData("frameRateLimit: 7\n", "1:17", "frameRateLimit must be 0")]
    [InlineData("renderScale: 0.2\n", "1:14", "renderScale must be auto or a number from 0.5 to 1")]
    [InlineData("renderScale: sharp\n", "1:14", "renderScale must be auto")]
    [InlineData("keys:\n  up: Banana\n", "2:7", "'Banana' is not a key name")]
    [InlineData("keys:\n  up: 87\n", "2:7", "'87' is not a key name")]
    [InlineData("keys:\n  jump: J\n", "2:3", "unknown action 'jump'")]
    [InlineData("keys:\n  up: A\n", "2:7", "A is bound to both Up and Left")]
    [InlineData("keys:\n  pause: Enter\n", "2:10", "fixed job")]
    [InlineData("musicVolume: [1\n", "", "YAML syntax")]
    [InlineData("- a list\n", "1:1", "must be a mapping")]
    public void A_broken_file_is_reported_once_with_its_place_replaced_by_defaults_and_kept_aside(string text, string place, string expected)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(SettingsPath, text);

        GameSettings s = SettingsFile.Load(folder, out string? problem);

        // One bad entry gives up the whole file: nothing is taken from its other lines.
        Assert.Equal(new GameSettings(), s);
        Assert.NotNull(problem);
        Assert.Contains(expected, problem, StringComparison.Ordinal);
        Assert.Contains($"{SettingsPath}:{place}", problem, StringComparison.Ordinal);
        string broken = Path.Combine(folder, "settings.broken.yaml");
        // The player's text must survive unchanged under the new name, so that it can be mended by
        // hand.
        Assert.Equal(text, File.ReadAllText(broken));
        Assert.Contains(broken, problem, StringComparison.Ordinal);

        // The next launch finds no bad file, so says nothing more.
        SettingsFile.Load(folder, out string? again);
        Assert.Null(again);
    }

    [Fact]
    public void Keys_in_the_file_may_swap_two_defaults()
    {
        // S is Down's default key, so checking "up: S" against the bindings at that moment would
        // refuse it. Conflicts have to be judged on the final set of keys, where "up: A" alone
        // still clashes with Left.
        GameSettings s = SettingsFile.Parse("keys:\n  up: S\n  down: W\n", "settings.yaml");
        Assert.Equal(KeyboardKey.S, s.Keys[GameAction.Up]);
        Assert.Equal(KeyboardKey.W, s.Keys[GameAction.Down]);
    }

    [Fact]
    public void The_command_line_overrides_the_file_for_this_run_only()
    {
        var saved = new GameSettings { Mute = false, Fullscreen = false, MusicVolume = 0.3f, RenderScale = 0.75f };
        Assert.True(SettingsFile.Save(folder, saved, out _));
        var options = new Breadcrumb.Desktop.Launch.LaunchOptions { Mute = true, Fullscreen = true, RenderScale = 0.5f };

        // The store reads the file, then lays the options over it; the music volume has no option
        // here, so it comes from the file.
        var store = new SettingsStore(folder, options, TextWriter.Null);
        Assert.True(store.Current.Mute);
        Assert.True(store.Current.Fullscreen);
        Assert.Equal(0.5f, store.Current.RenderScale);
        Assert.Equal(0.3f, store.Current.MusicVolume);

        // The player changes the music in the options: that is kept, the overrides are not.
        store.Current.MusicVolume = 0.9f;
        store.SaveSettings();
        GameSettings back = SettingsFile.Load(folder, out _);
        Assert.False(back.Mute);
        Assert.False(back.Fullscreen);
        // The render scale still holds the 0.5 of the command line, so the save must write the
        // file's earlier 0.75 instead.
        Assert.Equal(0.75f, back.RenderScale);
        Assert.Equal(0.9f, back.MusicVolume, 3);

        // Switched off by the player in the options, mute is the player's own choice, and kept.
        store.Current.Mute = false;
        // Mute was already false in the file, so it is the render scale, going from 0.75 to
        // automatic, that shows a changed override being written.
        store.Current.RenderScale = GameSettings.AutoRenderScale;
        store.SaveSettings();
        Assert.False(SettingsFile.Load(folder, out _).Mute);
        Assert.Equal(GameSettings.AutoRenderScale, SettingsFile.Load(folder, out _).RenderScale);
    }

    [Fact]
    public void A_broken_file_at_launch_is_reported_once_as_a_warning()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(SettingsPath, "mute: maybe\n");
        var messages = new StringWriter();

        var store = new SettingsStore(folder, new Breadcrumb.Desktop.Launch.LaunchOptions(), messages);

        Assert.Equal(new GameSettings(), store.Current);
        string[] lines = messages.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Splitting on line ends also proves that the problem text itself holds no line break.
        Assert.Single(lines);
        Assert.StartsWith("warning: the settings file could not be read: ", lines[0], StringComparison.Ordinal);
    }

    [Fact]
    public void Records_count_clears_keep_the_best_time_and_survive_a_save()
    {
        // AddClear returns true when the time is the zone's best so far: the first clear is, 95
        // after 80 is not, 61.5 is. Slower clears still count, which makes four in all.
        var r = new PlayerRecords();
        Assert.True(r.AddClear("Zone_1", 80f));
        Assert.False(r.AddClear("Zone_1", 95f));
        Assert.True(r.AddClear("Zone_1", 61.5f));
        Assert.True(r.AddClear("Zone_2", 120f));

        Assert.True(r.Save(folder, out _));
        PlayerRecords back = PlayerRecords.Load(folder, out string? problem);

        Assert.Null(problem);
        Assert.Equal(4, back.ZonesCleared);
        Assert.Equal(61.5f, back.BestTimes["Zone_1"]);
        Assert.Equal(120f, back.BestTimes["Zone_2"]);

        // A negative count is refused at its value, column 15, and the load falls back to zero
        // clears.
        File.WriteAllText(Path.Combine(folder, PlayerRecords.FileName), "zonesCleared: -2\n");
        PlayerRecords broken = PlayerRecords.Load(folder, out problem);
        Assert.Equal(0, broken.ZonesCleared);
        Assert.Contains("records.yaml:1:15", problem, StringComparison.Ordinal);
    }
}
