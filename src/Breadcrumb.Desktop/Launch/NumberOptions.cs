using System.CommandLine;
using System.Globalization;

namespace Breadcrumb.Desktop.Launch;

/// <summary>
/// Options that take a value are read as text and checked here: anything that is not a value the
/// option takes is a usage error naming the option and what it takes, never an exception from the
/// parser nor a quiet default. The parser only ever holds text, so none of its generic code has to
/// be compiled for number types while the program starts.
/// </summary>
internal static class NumberOptions
{
    /// <summary>Makes <paramref name="option"/> a usage error when its text fails <paramref name="problem"/> (which returns the message, or null for good text).</summary>
    private static void Check(Option<string> option, Func<string, string?> problem) =>
        option.Validators.Add(r =>
        {
            if (r.Tokens.Count > 0 && problem(r.Tokens[^1].Value) is { } message)
            {
                r.AddError(message);
            }
        });

    /// <summary>A whole number in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static void Whole(Option<string> option, int min, int max) => Check(option, text => WholeProblem(option.Name, text, min, max));

    /// <summary>Any whole number from 0 up, as a random seed is.</summary>
    public static void Seed(Option<string> option) =>
        Check(option, text => ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out _)
            ? null
            : $"{option.Name} expects a whole number from 0 to {ulong.MaxValue}, got '{text}'");

    /// <summary>A number of seconds above 0 and at most <paramref name="max"/>.</summary>
    public static void Seconds(Option<string> option, float max) => Check(option, text => SecondsProblem(option.Name, text, max));

    /// <summary>"auto" (read as 0) or a number from <paramref name="min"/> to 1.</summary>
    public static void Scale(Option<string> option, float min) =>
        Check(option, text => ReadScale(text, min) is not null
            ? null
            : $"{option.Name} expects auto or a number from {min.ToString(CultureInfo.InvariantCulture)} to 1, got '{text}'");

    /// <summary>One of the modes' names, in any case; a number is not a mode.</summary>
    public static void AntiAliasing(Option<string> option) =>
        Check(option, text => ReadAntiAliasing(text) is not null ? null : $"{option.Name} expects auto, on or off, got '{text}'");

    // What checked text reads as; null for no text.

    public static int? ReadWhole(string? text) => text is null ? null : int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);

    public static ulong? ReadSeed(string? text) => text is null ? null : ulong.Parse(text, NumberStyles.None, CultureInfo.InvariantCulture);

    public static float? ReadSeconds(string? text) => text is null ? null : float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);

    public static float? ReadScale(string? text, float min) =>
        text == "auto" ? 0f
        : float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && v >= min && v <= 1f ? v
        : null;

    public static AntiAliasingMode? ReadAntiAliasing(string? text) => text?.ToLowerInvariant() switch
    {
        "auto" => AntiAliasingMode.Auto,
        "on" => AntiAliasingMode.On,
        "off" => AntiAliasingMode.Off,
        _ => null,
    };

    private static string? WholeProblem(string name, string text, int min, int max)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v))
        {
            return $"{name} expects a whole number from {min} to {max}, got '{text}'";
        }
        return v < min || v > max ? $"{name} must be between {min} and {max}, got {v}" : null;
    }

    private static string? SecondsProblem(string name, string text, float max)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
        {
            return $"{name} expects a number of seconds, got '{text}'";
        }
        return v is <= 0f || v > max ? $"{name} must be more than 0 and at most {max.ToString(CultureInfo.InvariantCulture)} seconds, got {text}" : null;
    }
}
