/*
 * Converts GameSettings to YAML text and back, leaving file access and recovery from bad files to
 * KeptFile. Parse starts from the defaults, overwrites what the text names, and throws a
 * ContentException at the first mistake; through Load, that exception makes KeptFile set the file
 * aside and return fresh defaults, so no half-read settings come out. Write must produce only
 * names and values that Parse accepts, so a new setting needs a line in Write, a case in Parse and
 * a place in its list of known names.
 */
using System.Globalization;
using System.Text;
using Breadcrumb.Desktop.Drawing;
using Breadcrumb.Engine.Content;
using Raylib_cs;
using YamlDotNet.RepresentationModel;

namespace Breadcrumb.Desktop.Settings;

/// <summary>The settings file, settings.yaml: one readable "name: value" line per setting, kept as <see cref="KeptFile"/> keeps files.</summary>
internal static class SettingsFile
{
    public const string FileName = "settings.yaml";
    /// <summary>Reads the settings in <paramref name="folder"/>; defaults when there is no file yet. <paramref name="problem"/> is set when the file was bad.</summary>
    public static GameSettings Load(string folder, out string? problem) =>
        KeptFile.Load(folder, FileName, Parse, () => new GameSettings(), "the settings file", out problem);

    /// <summary>Writes <paramref name="settings"/> to <paramref name="folder"/> (made if missing); false with the reason when it cannot.</summary>
    public static bool Save(string folder, GameSettings settings, out string? problem) =>
        KeptFile.Save(folder, FileName, Write(settings), "the settings", out problem);

    /// <summary>
    /// Numbers are written with the invariant culture because Parse reads them with it; a decimal
    /// comma would be refused. The formats round: a volume of 0.333 comes back as 0.33.
    /// </summary>
    public static string Write(GameSettings s)
    {
        var b = new StringBuilder();
        b.AppendLine("# Breadcrumb settings, written by the options screen. Volumes are 0 to 1;");
        b.AppendLine("# frameRateLimit 0 leaves the rate to the display; keys are named as W, Escape, Kp8, F5.");
        b.AppendLine(CultureInfo.InvariantCulture, $"musicVolume: {s.MusicVolume:0.##}");
        b.AppendLine(CultureInfo.InvariantCulture, $"effectsVolume: {s.EffectsVolume:0.##}");
        b.AppendLine(CultureInfo.InvariantCulture, $"mute: {(s.Mute ? "true" : "false")}");
        b.AppendLine(CultureInfo.InvariantCulture, $"fullscreen: {(s.Fullscreen ? "true" : "false")}");
        b.AppendLine(CultureInfo.InvariantCulture, $"joystickSize: {s.JoystickSize:0.#}");
        b.AppendLine(CultureInfo.InvariantCulture, $"frameRateLimit: {s.FrameRateLimit}");
        // Automatic is 0 in memory but the word auto in the file; RenderScale below turns the word
        // back into that value.
        b.AppendLine(CultureInfo.InvariantCulture, $"renderScale: {(s.RenderScale == GameSettings.AutoRenderScale ? "auto" : s.RenderScale.ToString("0.###", CultureInfo.InvariantCulture))}");
        b.AppendLine("keys:");
        // Writes the enum's own key name, not the one KeyNames.Display gives: KeyNames.TryParse
        // reads "Escape" back but not "Esc".
        foreach (GameAction a in Enum.GetValues<GameAction>())
        {
            b.AppendLine(CultureInfo.InvariantCulture, $"  {Camel(a)}: {s.Keys[a]}");
        }
        return b.ToString();
    }

    /// <summary>Reads a settings text; the first mistake stops it with its place in <paramref name="file"/>.</summary>
    public static GameSettings Parse(string text, string file)
    {
        // A setting the text leaves out keeps its default: a file with only "mute: true" still has
        // a music volume of 0.7.
        var s = new GameSettings();
        YamlMappingNode root = Yaml.Mapping(Yaml.Parse(text, file), file, "the settings file");
        foreach ((YamlNode keyNode, YamlNode value) in root.Children)
        {
            string key = Yaml.Scalar(keyNode, file, "a setting's name");
            switch (key)
            {
                case "musicVolume":
                    s.MusicVolume = Number(value, file, key, 0f, 1f);
                    break;
                case "effectsVolume":
                    s.EffectsVolume = Number(value, file, key, 0f, 1f);
                    break;
                case "mute":
                    s.Mute = Flag(value, file, key);
                    break;
                case "fullscreen":
                    s.Fullscreen = Flag(value, file, key);
                    break;
                case "joystickSize":
                    s.JoystickSize = Number(value, file, key, GameSettings.MinJoystickSize, GameSettings.MaxJoystickSize);
                    break;
                case "frameRateLimit":
                    float fps = Number(value, file, key, 0f, 1000f);
                    // Number has already limited the range to 0 to 1000. This refuses fractions
                    // such as 59.5, which the cast below would cut off, and 1 to 14; 0 passes as
                    // no limit. Rates outside FrameRateChoices, such as 45, are accepted.
                    if (fps != MathF.Floor(fps) || fps is > 0f and < 15f)
                    {
                        throw new ContentException(Yaml.Mark(file, value), "frameRateLimit must be 0 (no limit) or a whole number from 15 to 1000");
                    }
                    s.FrameRateLimit = (int)fps;
                    break;
                case "renderScale":
                    s.RenderScale = RenderScale(value, file, key);
                    break;
                case "keys":
                    s.Keys = Keys(value, file);
                    break;
                default:
                    throw new ContentException(Yaml.Mark(file, keyNode), $"unknown setting '{key}' (known: musicVolume, effectsVolume, mute, fullscreen, joystickSize, frameRateLimit, renderScale, keys)");
            }
        }
        return s;
    }

    /// <summary>
    /// Builds the full, conflict-free table that KeyBindings.From expects, since From itself checks
    /// nothing.
    /// </summary>
    private static KeyBindings Keys(YamlNode node, string file)
    {
        // Starting from the defaults keeps an entry for each action, which the indexer of
        // KeyBindings relies on, even when the file names only some.
        var chosen = new Dictionary<GameAction, KeyboardKey>(KeyBindings.Defaults);
        // Remembers where the file bound each action, so that a conflict found later can name its
        // place; actions left at their default have no entry.
        var marks = new Dictionary<GameAction, YamlNode>();
        foreach ((YamlNode actionNode, YamlNode keyNode) in Yaml.Mapping(node, file, "keys").Children)
        {
            string actionName = Yaml.Scalar(actionNode, file, "an action");
            // Enum.TryParse also accepts numbers, so "7" would pass as an action without the
            // letter test. An empty name gives the null character, which is no letter, and is
            // refused too.
            if (!char.IsLetter(actionName.FirstOrDefault()) || !Enum.TryParse(actionName, ignoreCase: true, out GameAction action))
            {
                throw new ContentException(Yaml.Mark(file, actionNode), $"unknown action '{actionName}' (known: up, down, left, right, pause)");
            }
            string keyName = Yaml.Scalar(keyNode, file, "a key");
            if (!KeyNames.TryParse(keyName, out KeyboardKey key))
            {
                throw new ContentException(Yaml.Mark(file, keyNode), $"'{keyName}' is not a key name");
            }
            if (KeyBindings.Reserved.Contains(key))
            {
                throw new ContentException(Yaml.Mark(file, keyNode), $"{keyName} has a fixed job and cannot be bound");
            }
            chosen[action] = key;
            marks[action] = keyNode;
        }
        // Conflicts are looked for only after the whole table is read. A swap such as "up: S" then
        // "down: W" has S on both actions after its first line, yet ends valid.
        foreach (GameAction a in Enum.GetValues<GameAction>())
        {
            foreach (GameAction b in Enum.GetValues<GameAction>())
            {
                // The order test visits each pair once and keeps an action from conflicting with
                // itself.
                if (a < b && chosen[a] == chosen[b])
                {
                    // Points at the later action's line if the file has one, else at the earlier
                    // one's. With only "up: S", the clash is with Down's default, so Up's line is
                    // named.
                    YamlNode at = marks.GetValueOrDefault(b) ?? marks.GetValueOrDefault(a) ?? node;
                    throw new ContentException(Yaml.Mark(file, at), $"{chosen[a]} is bound to both {a} and {b}");
                }
            }
        }
        return KeyBindings.From(chosen);
    }

    /// <summary>
    /// Both bounds are allowed values. The finite test is needed because NaN is neither below min
    /// nor above max and would otherwise pass.
    /// </summary>
    private static float Number(YamlNode node, string file, string key, float min, float max)
    {
        string text = Yaml.Scalar(node, file, key);
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v) || v < min || v > max)
        {
            throw new ContentException(Yaml.Mark(file, node), $"{key} must be a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, not '{text}'");
        }
        return v;
    }

    private static float RenderScale(YamlNode node, string file, string key)
    {
        string text = Yaml.Scalar(node, file, key);
        if (text == "auto")
        {
            return GameSettings.AutoRenderScale;
        }
        // Written as a negated range so that NaN, for which both comparisons are false, is refused
        // as well.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !(v >= ScaledTarget.MinScale && v <= 1f))
        {
            throw new ContentException(Yaml.Mark(file, node), $"{key} must be auto or a number from {ScaledTarget.MinScale.ToString(CultureInfo.InvariantCulture)} to 1, not '{text}'");
        }
        return v;
    }

    /// <summary>
    /// Matches the exact lower-case words, so "True" and "yes" are errors.
    /// </summary>
    private static bool Flag(YamlNode node, string file, string key) => Yaml.Scalar(node, file, key) switch
    {
        "true" => true,
        "false" => false,
        string other => throw new ContentException(Yaml.Mark(file, node), $"{key} must be true or false, not '{other}'"),
    };

    /// <summary>
    /// Lower-cases the whole name, Up to up, which Keys reads back because it ignores case.
    /// </summary>
    private static string Camel(GameAction a) => a.ToString().ToLowerInvariant();
}
