using System.Globalization;
using System.Numerics;
using Breadcrumb.Engine.Input;
using YamlDotNet.RepresentationModel;

namespace Breadcrumb.Engine.Content;

/// <summary>
/// Reads scripted input: a YAML list of timed entries, the same form the window's recorder writes:
/// <code>
/// - { time: 0.0, h: 0, v: 1 }          # axes hold until the next entry
/// - { time: 2.5, h: 0.5, v: 0 }
/// - { time: 3.0, h: 0, v: 0, tap: [640, 360] }   # a tap (pointer press) at a screen position
/// </code>
/// A recording also gives each entry its frame (replayed at that frame exactly) and ends with
/// <c>- { end: N }</c>, the number of frames the session ran.
/// </summary>
public static class InputScriptReader
{
    public static ScriptedInput Read(string path) => Parse(ContentFile.ReadText(path, path), path);

    public static ScriptedInput Parse(string text, string file)
    {
        YamlNode root = Yaml.Parse(text, file);
        var entries = new List<InputEntry>();
        double last = double.NegativeInfinity;
        long lastFrame = 0;
        long? end = null;
        foreach (YamlNode node in Yaml.Sequence(root, file, "an input script").Children)
        {
            YamlMappingNode map = Yaml.Mapping(node, file, "an input entry");
            if (end is not null)
            {
                throw new ContentException(Yaml.Mark(file, node), "nothing may follow the entry that ends the session");
            }
            if (Yaml.Get(map, "end") is { } endNode)
            {
                Yaml.CheckKeys(map, file, "the end of a session", "end");
                end = Yaml.Int(endNode, file, "end", (int)Math.Min(lastFrame, int.MaxValue), int.MaxValue);
                continue;
            }
            Yaml.CheckKeys(map, file, "an input entry", "frame", "time", "h", "v", "tap");
            YamlNode timeNode = Yaml.Get(map, "time") ?? throw new ContentException(Yaml.Mark(file, node), "an input entry needs a time");
            double time = Time(timeNode, file);
            if (time < last)
            {
                throw new ContentException(Yaml.Mark(file, timeNode), "entry times must never go back");
            }
            last = time;
            long? frame = null;
            if (Yaml.Get(map, "frame") is { } frameNode)
            {
                frame = Yaml.Int(frameNode, file, "frame", (int)Math.Min(lastFrame, int.MaxValue), int.MaxValue);
                lastFrame = frame.Value;
            }
            float h = Yaml.Get(map, "h") is { } hn ? Axis(hn, file, "h") : 0f;
            float v = Yaml.Get(map, "v") is { } vn ? Axis(vn, file, "v") : 0f;
            Vector2? tap = Yaml.Get(map, "tap") is { } tn ? Yaml.Vector2(tn, file, "tap", -100_000, 100_000) : null;
            entries.Add(new InputEntry(time, h, v, tap, frame));
        }
        return new ScriptedInput(entries, end);
    }

    /// <summary>Seconds from the start, read as the double they were written from.</summary>
    private static double Time(YamlNode node, string file)
    {
        string text = Yaml.Scalar(node, file, "time");
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double t) && t is >= 0 and <= 1e7)
        {
            return t;
        }
        throw new ContentException(Yaml.Mark(file, node), $"time expects seconds from 0 to 10000000, got '{Yaml.Clip(text)}'");
    }

    private static float Axis(YamlNode node, string file, string what)
    {
        float a = Yaml.Float(node, file, what);
        return a is >= -1f and <= 1f ? a : throw new ContentException(Yaml.Mark(file, node), $"{what} must be between -1 and 1, got {a}");
    }
}
