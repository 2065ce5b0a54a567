using System.Globalization;
using System.Numerics;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Breadcrumb.Engine.Content;

/// <summary>Small helpers over YamlDotNet's node model that keep every error tied to its file, line and column.</summary>
public static class Yaml
{
    /// <summary>Parses one YAML document; syntax errors become <see cref="ContentException"/>s with their place.</summary>
    public static YamlNode Parse(string text, string file)
    {
        try
        {
            var stream = new YamlStream();
            stream.Load(new GuardedParser(new Parser(new StringReader(text)), file));
            if (stream.Documents.Count == 0)
            {
                throw new ContentException(new ContentMark(file, 1, 1), "the file is empty");
            }
            if (stream.Documents.Count > 1)
            {
                YamlNode second = stream.Documents[1].RootNode;
                throw new ContentException(Mark(file, second), "one document per file expected");
            }
            return stream.Documents[0].RootNode;
        }
        catch (ContentException)
        {
            throw;
        }
        catch (YamlException e)
        {
            string message = StripLocation(e.Message);
            if (e.InnerException is { } inner)
            {
                message = $"{message.TrimEnd('.')}: {StripLocation(inner.Message)}";
            }
            var mark = new ContentMark(file, (int)e.Start.Line, (int)e.Start.Column);
            if (message.Contains("tab", StringComparison.OrdinalIgnoreCase) && FirstIndentingTab(text, mark.Line) is (int line, int column))
            {
                return Throw(new ContentMark(file, line, column), "a tab in the indentation: YAML indents with spaces only");
            }
            throw new ContentException(mark, "YAML syntax: " + message);
        }
        catch (Exception e)
        {
            // Some malformed input escapes the parser as a plain exception; find how far it got.
            throw new ContentException(LastGoodMark(text, file), "YAML syntax: " + e.Message);
        }
    }

    private static YamlNode Throw(ContentMark mark, string message) => throw new ContentException(mark, message);

    /// <summary>
    /// The parser names the start of the value it was reading when it met a tab, often lines above
    /// it: the first tab in the leading white space of a line from there on is the one to point at.
    /// </summary>
    private static (int Line, int Column)? FirstIndentingTab(string text, int fromLine)
    {
        int line = 1;
        int start = 0;
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0)
            {
                end = text.Length;
            }
            if (line >= fromLine)
            {
                for (int i = start; i < end && text[i] is ' ' or '\t'; i++)
                {
                    if (text[i] == '\t')
                    {
                        return (line, i - start + 1);
                    }
                }
            }
            line++;
            start = end + 1;
        }
        return null;
    }

    /// <summary>YamlDotNet starts messages with "(Line: 1, Col: 2, Idx: 3) - (...): "; the mark already says that.</summary>
    private static string StripLocation(string message)
    {
        int i = message.LastIndexOf("): ", StringComparison.Ordinal);
        return message.StartsWith("(Line:", StringComparison.Ordinal) && i >= 0 ? message[(i + 3)..] : message;
    }

    private static ContentMark LastGoodMark(string text, string file)
    {
        var parser = new Parser(new StringReader(text));
        Mark last = YamlDotNet.Core.Mark.Empty;
        try
        {
            while (parser.MoveNext())
            {
                last = parser.Current!.End;
            }
        }
        catch (Exception)
        {
            // expected: this is the failure being located
        }
        return new ContentMark(file, Math.Max(1, (int)last.Line), Math.Max(1, (int)last.Column));
    }

    /// <summary>A value as a message quotes it: long texts are cut, so that one huge value cannot flood the output.</summary>
    public static string Clip(string text) => text.Length <= 80 ? text : string.Concat(text.AsSpan(0, 77), "...");

    public static ContentMark Mark(string file, YamlNode node) => new(file, (int)node.Start.Line, (int)node.Start.Column);

    public static YamlMappingNode Mapping(YamlNode node, string file, string what) =>
        node as YamlMappingNode ?? throw new ContentException(Mark(file, node), $"{what} must be a mapping (key: value lines)");

    public static YamlSequenceNode Sequence(YamlNode node, string file, string what) =>
        node as YamlSequenceNode ?? throw new ContentException(Mark(file, node), $"{what} must be a list");

    public static string Scalar(YamlNode node, string file, string what) =>
        node is YamlScalarNode s ? s.Value ?? "" : throw new ContentException(Mark(file, node), $"{what} must be a single value");

    public static bool IsNull(YamlNode node) =>
        node is YamlScalarNode s && s.Style == YamlDotNet.Core.ScalarStyle.Plain && (s.Value is null or "" or "~" or "null" or "Null" or "NULL");

    /// <summary>A finite number within <see cref="ContentLimits.MaxMagnitude"/> either way.</summary>
    public static float Float(YamlNode node, string file, string what) =>
        Float(node, file, what, -ContentLimits.MaxMagnitude, ContentLimits.MaxMagnitude);

    private static float AnyFloat(YamlNode node, string file, string what)
    {
        string text = Scalar(node, file, what);
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v))
        {
            return v;
        }
        throw new ContentException(Mark(file, node), $"{what} expects a number, got '{Clip(text)}'");
    }

    /// <summary>A number within [<paramref name="min"/>, <paramref name="max"/>]; outside it is an error that names the range.</summary>
    public static float Float(YamlNode node, string file, string what, double min, double max)
    {
        float v = AnyFloat(node, file, what);
        return v >= min && v <= max ? v : throw OutOfRange(node, file, what, min, max, v);
    }

    public static ContentException OutOfRange(YamlNode node, string file, string what, double min, double max, double value) =>
        new(Mark(file, node), $"{what} must be between {Number(min)} and {Number(max)}, got {Number(value)}");

    /// <summary>A number as a message shows it: invariant, short, no exponent below a billion.</summary>
    public static string Number(double v) => v.ToString(Math.Abs(v) is >= 1e9 or (> 0 and < 1e-4) ? "G4" : "0.####", CultureInfo.InvariantCulture);

    public static int Int(YamlNode node, string file, string what)
    {
        string text = Scalar(node, file, what);
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v))
        {
            return v;
        }
        string why = long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _) || double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out _)
            ? $"a whole number between {int.MinValue} and {int.MaxValue}"
            : "a whole number";
        throw new ContentException(Mark(file, node), $"{what} expects {why}, got '{Clip(text)}'");
    }

    public static int Int(YamlNode node, string file, string what, int min, int max)
    {
        int v = Int(node, file, what);
        return v >= min && v <= max ? v : throw OutOfRange(node, file, what, min, max, v);
    }

    public static bool Bool(YamlNode node, string file, string what)
    {
        string text = Scalar(node, file, what);
        return text switch
        {
            "true" or "True" or "TRUE" or "yes" or "on" => true,
            "false" or "False" or "FALSE" or "no" or "off" => false,
            _ => throw new ContentException(Mark(file, node), $"{what} expects true or false, got '{text}'"),
        };
    }

    /// <summary>A list of exactly <paramref name="count"/> numbers, e.g. [x, y, z].</summary>
    public static float[] Floats(YamlNode node, string file, string what, int count) =>
        Floats(node, file, what, count, -ContentLimits.MaxMagnitude, ContentLimits.MaxMagnitude);

    /// <summary>A list of exactly <paramref name="count"/> numbers, each within [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static float[] Floats(YamlNode node, string file, string what, int count, double min, double max)
    {
        if (node is not YamlSequenceNode seq || seq.Children.Count != count)
        {
            throw new ContentException(Mark(file, node), $"{what} expects a list of {count} numbers, like [{string.Join(", ", Enumerable.Repeat("0", count))}]");
        }
        var result = new float[count];
        for (int i = 0; i < count; i++)
        {
            result[i] = Float(seq.Children[i], file, what, min, max);
        }
        return result;
    }

    public static Vector3 Vector3(YamlNode node, string file, string what) =>
        Vector3(node, file, what, -ContentLimits.MaxMagnitude, ContentLimits.MaxMagnitude);

    /// <summary>[x, y, z], each within [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static Vector3 Vector3(YamlNode node, string file, string what, double min, double max)
    {
        float[] f = Floats(node, file, what, 3, min, max);
        return new Vector3(f[0], f[1], f[2]);
    }

    public static Vector2 Vector2(YamlNode node, string file, string what) =>
        Vector2(node, file, what, -ContentLimits.MaxMagnitude, ContentLimits.MaxMagnitude);

    public static Vector2 Vector2(YamlNode node, string file, string what, double min, double max)
    {
        float[] f = Floats(node, file, what, 2, min, max);
        return new Vector2(f[0], f[1]);
    }

    /// <summary>Keys of a mapping in file order, each checked against <paramref name="allowed"/>.</summary>
    public static void CheckKeys(YamlMappingNode map, string file, string what, params string[] allowed)
    {
        foreach (KeyValuePair<YamlNode, YamlNode> kv in map.Children)
        {
            string key = Scalar(kv.Key, file, "a key");
            if (Array.IndexOf(allowed, key) < 0)
            {
                throw new ContentException(Mark(file, kv.Key), $"unknown key '{key}' in {what}; expected one of: {string.Join(", ", allowed)}");
            }
        }
    }

    public static YamlNode? Get(YamlMappingNode map, string key)
    {
        foreach (KeyValuePair<YamlNode, YamlNode> kv in map.Children)
        {
            if (kv.Key is YamlScalarNode s && s.Value == key)
            {
                return kv.Value;
            }
        }
        return null;
    }
}
