using Breadcrumb.Engine.Content;
using YamlDotNet.RepresentationModel;

namespace Breadcrumb.Engine.Audio;

/// <summary>
/// Reads content/sounds/NAME.yaml into a clip synthesized when it is first played:
/// <code>
/// volume: 0.8                 # optional, the whole sound (default 1)
/// sampleRate: 22050           # optional
/// layers:
///   - wave: noise             # sine, square, saw, triangle, noise
///     length: 0.18            # seconds (required)
///     start: 0                # seconds after the sound begins
///     frequency: 3000         # Hz at the start (noise: new values per second; 0 = every sample)
///     endFrequency: 400       # Hz at the end (default: frequency)
///     volume: 0.9
///     attack: 0.002           # seconds of fade-in
///     decay: 25               # exponential fall per second (0 = none)
///     release: 0.02           # seconds of fade-out at the end
///     vibrato: 0.05           # pitch wobble, a fraction of the frequency
///     vibratoRate: 8          # wobbles per second
/// </code>
/// A file with <c>tracks:</c> in place of <c>layers:</c> is a looping piece of music written as a
/// score (<see cref="MusicScoreReader"/>).
/// </summary>
public sealed class SoundRecipeReader : IAssetReader<SoundClip>
{
    private static readonly string[] TopKeys = ["volume", "sampleRate", "layers"];

    private static readonly string[] LayerKeys =
        ["wave", "start", "length", "frequency", "endFrequency", "volume", "attack", "decay", "release", "vibrato", "vibratoRate"];

    public string Folder => "sounds";

    public SoundClip Read(AssetReadContext context) => SoundSynth.Deferred(context.Name, ReadRecipe(context.Root, context.File));

    public static SoundRecipe ReadRecipe(YamlNode root, string file)
    {
        YamlMappingNode map = Yaml.Mapping(root, file, "a sound recipe");
        int rate = SoundClip.DefaultSampleRate;
        if (Yaml.Get(map, "sampleRate") is { } rn)
        {
            rate = Yaml.Int(rn, file, "sampleRate");
            if (rate is < 8000 or > 96000)
            {
                throw new ContentException(Yaml.Mark(file, rn), $"sampleRate must be between 8000 and 96000, got {rate}");
            }
        }
        if (MusicScoreReader.IsScore(map))
        {
            return MusicScoreReader.Read(map, file, rate);
        }
        Yaml.CheckKeys(map, file, "a sound recipe", TopKeys);
        float volume = Optional(map, "volume", file, 1f, 0f, 4f);
        YamlNode layersNode = Yaml.Get(map, "layers") ?? throw new ContentException(Yaml.Mark(file, root), "a sound recipe needs a 'layers' list");
        YamlSequenceNode seq = Yaml.Sequence(layersNode, file, "layers");
        if (seq.Children.Count == 0)
        {
            throw new ContentException(Yaml.Mark(file, layersNode), "a sound recipe needs at least one layer");
        }
        var layers = new List<SoundLayer>();
        foreach (YamlNode node in seq.Children)
        {
            layers.Add(ReadLayer(node, file));
        }
        return new SoundRecipe(rate, volume, layers);
    }

    private static SoundLayer ReadLayer(YamlNode node, string file)
    {
        YamlMappingNode map = Yaml.Mapping(node, file, "a sound layer");
        Yaml.CheckKeys(map, file, "a sound layer", LayerKeys);
        Wave wave = Yaml.Get(map, "wave") is { } wn ? ReadWave(wn, file) : Wave.Sine;
        YamlNode lengthNode = Yaml.Get(map, "length") ?? throw new ContentException(Yaml.Mark(file, node), "a sound layer needs a length in seconds");
        float length = Yaml.Float(lengthNode, file, "length");
        if (length is <= 0f or > 30f)
        {
            throw new ContentException(Yaml.Mark(file, lengthNode), $"length must be more than 0 and at most 30 seconds, got {length}");
        }
        float frequency = Optional(map, "frequency", file, wave == Wave.Noise ? 0f : 440f, 0f, 20000f);
        return new SoundLayer(
            wave,
            Optional(map, "start", file, 0f, 0f, 30f),
            length,
            frequency,
            Optional(map, "endFrequency", file, frequency, 0f, 20000f),
            Optional(map, "volume", file, 1f, 0f, 4f),
            Optional(map, "attack", file, 0.005f, 0f, 30f),
            Optional(map, "decay", file, 0f, 0f, 1000f),
            Optional(map, "release", file, 0.01f, 0f, 30f),
            Optional(map, "vibrato", file, 0f, 0f, 1f),
            Optional(map, "vibratoRate", file, 0f, 0f, 1000f));
    }

    internal static Wave ReadWave(YamlNode node, string file)
    {
        string text = Yaml.Scalar(node, file, "wave");
        return text switch
        {
            "sine" => Wave.Sine,
            "square" => Wave.Square,
            "saw" => Wave.Saw,
            "triangle" => Wave.Triangle,
            "noise" => Wave.Noise,
            _ => throw new ContentException(Yaml.Mark(file, node), $"wave expects one of sine, square, saw, triangle, noise, got '{text}'"),
        };
    }

    private static float Optional(YamlMappingNode map, string key, string file, float fallback, float min, float max)
    {
        if (Yaml.Get(map, key) is not { } n)
        {
            return fallback;
        }
        float v = Yaml.Float(n, file, key);
        return v >= min && v <= max ? v : throw new ContentException(Yaml.Mark(file, n), $"{key} must be between {min} and {max}, got {v}");
    }
}
