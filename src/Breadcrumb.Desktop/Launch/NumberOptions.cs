using System.CommandLine;
using System.Globalization;
using Breadcrumb.Desktop.Drawing;

namespace Breadcrumb.Desktop.Launch;

/// <summary>
/// Options that take a value are read as text and checked here: anything that is not a value the
/// option takes is a usage error naming the option and what it takes, never an exception from the
/// parser nor a quiet default. The parser only ever holds text, so none of its generic code has to
/// be compiled for number types while the program starts.
/// </summary>
internal static class NumberOptions
{
    /// <summary>
    /// Makes <paramref name="option"/> a usage error when its text is not one it takes (see
    /// <see cref="Problem"/>, which the plain reader of common command lines asks too).
    /// </summary>
    public static void Check(Option<string> option) =>
        option.Validators.Add(r =>
        {
            if (r.Tokens.Count > 0 && Problem(option.Name, r.Tokens[^1].Value) is { } message)
            {
                r.AddError(message);
            }
        });

    /// <summary>What is wrong with <paramref name="text"/> as the value of the option named <paramref name="name"/>; null when it is good (or the option takes any text).</summary>
    public static string? Problem(string name, string text) => name switch
    {
        "--seed" => ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out _)
            ? null
            : $"{name} expects a whole number from 0 to {ulong.MaxValue}, got '{text}'",
        "--seconds" => SecondsProblem(name, text, CommandLine.MaxSeconds),
        "--bench-fps" => SecondsProblem(name, text, 3600f),
        "--repeat" => WholeProblem(name, text, 1, 1000),
        "--frames" or "--bench-zone" => WholeProblem(name, text, 1, 1_000_000),
        "--width" or "--height" => WholeProblem(name, text, 64, 16384),
        "--render-scale" => ReadScale(text, ScaledTarget.MinScale) is not null
            ? null
            : $"{name} expects auto or a number from {ScaledTarget.MinScale.ToString(CultureInfo.InvariantCulture)} to 1, got '{text}'",
        "--anti-aliasing" => ReadAntiAliasing(text) is not null ? null : $"{name} expects auto, on or off, got '{text}'",
        _ => null,
    };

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
