using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Breadcrumb.Desktop.Launch;

/// <summary>
/// Number options read their own text: anything that is not a number within the option's bounds
/// is a usage error naming the option and what it takes, never an exception from the parser.
/// </summary>
internal static class NumberOptions
{
    /// <summary>A whole number in [<paramref name="min"/>, <paramref name="max"/>]; <paramref name="fallback"/> when the option is not given.</summary>
    public static void Bound(Option<int> option, int min, int max, int fallback) =>
        option.CustomParser = r => r.Tokens.Count == 0 ? fallback : Whole(r, option.Name, min, max) ?? fallback;

    public static void Bound(Option<int?> option, int min, int max) =>
        option.CustomParser = r => r.Tokens.Count == 0 ? null : Whole(r, option.Name, min, max);

    /// <summary>Any whole number from 0 up, as a random seed is.</summary>
    public static void Seed(Option<ulong> option, ulong fallback) =>
        option.CustomParser = r =>
        {
            if (r.Tokens.Count == 0)
            {
                return fallback;
            }
            string text = r.Tokens[^1].Value;
            if (ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out ulong v))
            {
                return v;
            }
            r.AddError($"{option.Name} expects a whole number from 0 to {ulong.MaxValue}, got '{text}'");
            return fallback;
        };

    /// <summary>"auto" (read as 0) or a number from <paramref name="min"/> to 1.</summary>
    public static void Scale(Option<float?> option, float min) =>
        option.CustomParser = r =>
        {
            if (r.Tokens.Count == 0)
            {
                return null;
            }
            string text = r.Tokens[^1].Value;
            if (text == "auto")
            {
                return 0f;
            }
            if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && v >= min && v <= 1f)
            {
                return v;
            }
            r.AddError($"{option.Name} expects auto or a number from {min.ToString(CultureInfo.InvariantCulture)} to 1, got '{text}'");
            return null;
        };

    /// <summary>A number of seconds above 0 and at most <paramref name="max"/>.</summary>
    public static void Seconds(Option<float?> option, float max) =>
        option.CustomParser = r =>
        {
            if (r.Tokens.Count == 0)
            {
                return null;
            }
            string text = r.Tokens[^1].Value;
            if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            {
                r.AddError($"{option.Name} expects a number of seconds, got '{text}'");
                return null;
            }
            if (v is <= 0f || v > max)
            {
                r.AddError($"{option.Name} must be more than 0 and at most {max.ToString(CultureInfo.InvariantCulture)} seconds, got {text}");
                return null;
            }
            return v;
        };

    private static int? Whole(ArgumentResult r, string name, int min, int max)
    {
        string text = r.Tokens[^1].Value;
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v))
        {
            r.AddError($"{name} expects a whole number from {min} to {max}, got '{text}'");
            return null;
        }
        if (v < min || v > max)
        {
            r.AddError($"{name} must be between {min} and {max}, got {v}");
            return null;
        }
        return v;
    }
}
