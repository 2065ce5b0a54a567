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
/// </summary>
public static class InputScriptReader
{
    public static ScriptedInput Read(string path) => Parse(ContentFile.ReadText(path, path), path);

    public static ScriptedInput Parse(string text, string file)
    {
        YamlNode root = Yaml.Parse(text, file);
        var entries = new List<InputEntry>();
        double last = double.NegativeInfinity;
        foreach (YamlNode node in Yaml.Sequence(root, file, "an input script").Children)
        {
            YamlMappingNode map = Yaml.Mapping(node, file, "an input entry");
            Yaml.CheckKeys(map, file, "an input entry", "time", "h", "v", "tap");
            YamlNode timeNode = Yaml.Get(map, "time") ?? throw new ContentException(Yaml.Mark(file, node), "an input entry needs a time");
            double time = Yaml.Float(timeNode, file, "time");
            if (time < 0 || time < last)
            {
                throw new ContentException(Yaml.Mark(file, timeNode), "entry times must be 0 or more and never go back");
            }
            last = time;
            float h = Yaml.Get(map, "h") is { } hn ? Axis(hn, file, "h") : 0f;
            float v = Yaml.Get(map, "v") is { } vn ? Axis(vn, file, "v") : 0f;
            Vector2? tap = Yaml.Get(map, "tap") is { } tn ? Yaml.Vector2(tn, file, "tap") : null;
            entries.Add(new InputEntry(time, h, v, tap));
        }
        return new ScriptedInput(entries);
    }

    private static float Axis(YamlNode node, string file, string what)
    {
        float a = Yaml.Float(node, file, what);
        return a is >= -1f and <= 1f ? a : throw new ContentException(Yaml.Mark(file, node), $"{what} must be between -1 and 1, got {a}");
    }
}
