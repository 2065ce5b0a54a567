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
            stream.Load(new StringReader(text));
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
            throw new ContentException(new ContentMark(file, (int)e.Start.Line, (int)e.Start.Column), "YAML syntax: " + message);
        }
        catch (Exception e)
        {
            // Some malformed input escapes the parser as a plain exception; find how far it got.
            throw new ContentException(LastGoodMark(text, file), "YAML syntax: " + e.Message);
        }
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

    public static ContentMark Mark(string file, YamlNode node) => new(file, (int)node.Start.Line, (int)node.Start.Column);

    public static YamlMappingNode Mapping(YamlNode node, string file, string what) =>
        node as YamlMappingNode ?? throw new ContentException(Mark(file, node), $"{what} must be a mapping (key: value lines)");

    public static YamlSequenceNode Sequence(YamlNode node, string file, string what) =>
        node as YamlSequenceNode ?? throw new ContentException(Mark(file, node), $"{what} must be a list");

    public static string Scalar(YamlNode node, string file, string what) =>
        node is YamlScalarNode s ? s.Value ?? "" : throw new ContentException(Mark(file, node), $"{what} must be a single value");

    public static bool IsNull(YamlNode node) =>
        node is YamlScalarNode s && s.Style == YamlDotNet.Core.ScalarStyle.Plain && (s.Value is null or "" or "~" or "null" or "Null" or "NULL");

    public static float Float(YamlNode node, string file, string what)
    {
        string text = Scalar(node, file, what);
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v))
        {
            return v;
        }
        throw new ContentException(Mark(file, node), $"{what} expects a number, got '{text}'");
    }

    public static int Int(YamlNode node, string file, string what)
    {
        string text = Scalar(node, file, what);
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v))
        {
            return v;
        }
        throw new ContentException(Mark(file, node), $"{what} expects a whole number, got '{text}'");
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
    public static float[] Floats(YamlNode node, string file, string what, int count)
    {
        if (node is not YamlSequenceNode seq || seq.Children.Count != count)
        {
            throw new ContentException(Mark(file, node), $"{what} expects a list of {count} numbers, like [{string.Join(", ", Enumerable.Repeat("0", count))}]");
        }
        var result = new float[count];
        for (int i = 0; i < count; i++)
        {
            result[i] = Float(seq.Children[i], file, what);
        }
        return result;
    }

    public static Vector3 Vector3(YamlNode node, string file, string what)
    {
        float[] f = Floats(node, file, what, 3);
        return new Vector3(f[0], f[1], f[2]);
    }

    public static Vector2 Vector2(YamlNode node, string file, string what)
    {
        float[] f = Floats(node, file, what, 2);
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
