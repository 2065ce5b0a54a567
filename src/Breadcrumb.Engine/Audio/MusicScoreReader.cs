using Breadcrumb.Engine.Content;
using YamlDotNet.RepresentationModel;

namespace Breadcrumb.Engine.Audio;

/// <summary>
/// A looping piece of music written as a score in a sound file: a tempo, a loop length in beats
/// and tracks of notes, each played by one wave with its own envelope. Every note becomes a layer
/// of the sound, and whatever rings past the end of the loop is folded back onto its beginning, so
/// the clip loops without a seam.
/// <code>
/// tempo: 96                   # beats per minute
/// beats: 16                   # length of the loop
/// volume: 0.6                 # optional, the whole piece
/// tracks:
///   - wave: triangle          # as for sound layers
///     step: 0.5               # beats per token (default 1)
///     notes: "A2 - E3 . x"    # C4, F#3, Bb2 a note; x the track's frequency; - holds on; . rests
///     frequency: 60           # Hz of an x (default 440)
///     slide: 0.5              # each note's pitch at its end, as a fraction of its start (default 1)
///     volume: 0.3
///     attack: 0.01            # envelope of every note, as for sound layers
///     decay: 4
///     release: 0.05
///     vibrato: 0.01
///     vibratoRate: 5
/// </code>
/// A track shorter than the loop repeats until the loop is full.
/// </summary>
internal static class MusicScoreReader
{
    private static readonly string[] TopKeys = ["tempo", "beats", "volume", "sampleRate", "tracks"];

    private static readonly string[] TrackKeys =
        ["wave", "step", "notes", "frequency", "slide", "volume", "attack", "decay", "release", "vibrato", "vibratoRate"];

    /// <summary>The longest loop a score may ask for, in seconds.</summary>
    private const float MaxLoop = 120f;

    private static readonly int[] NoteSemitones = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G

    public static bool IsScore(YamlMappingNode map) => Yaml.Get(map, "tracks") is not null;

    public static SoundRecipe Read(YamlMappingNode map, string file, int sampleRate)
    {
        Yaml.CheckKeys(map, file, "a music score", TopKeys);
        float tempo = Required(map, "tempo", file, 20f, 400f);
        float beats = Required(map, "beats", file, 1f, 1024f);
        float beat = 60f / tempo;
        float loop = beats * beat;
        if (loop > MaxLoop)
        {
            throw new ContentException(Yaml.Mark(file, map), $"the loop of {beats} beats at {tempo} per minute lasts {loop:0.#} s; keep it within {MaxLoop} s");
        }
        float volume = Optional(map, "volume", file, 1f, 0f, 4f);
        YamlNode tracksNode = Yaml.Get(map, "tracks")!;
        YamlSequenceNode tracks = Yaml.Sequence(tracksNode, file, "tracks");
        if (tracks.Children.Count == 0)
        {
            throw new ContentException(Yaml.Mark(file, tracksNode), "a music score needs at least one track");
        }
        var layers = new List<SoundLayer>();
        foreach (YamlNode track in tracks.Children)
        {
            ReadTrack(track, file, beat, beats, layers);
        }
        return new SoundRecipe(sampleRate, volume, layers) { LoopLength = loop };
    }

    private static void ReadTrack(YamlNode node, string file, float beat, float beats, List<SoundLayer> layers)
    {
        YamlMappingNode map = Yaml.Mapping(node, file, "a track");
        Yaml.CheckKeys(map, file, "a track", TrackKeys);
        Wave wave = Yaml.Get(map, "wave") is { } wn ? SoundRecipeReader.ReadWave(wn, file) : Wave.Sine;
        float step = Optional(map, "step", file, 1f, 1f / 64f, 64f);
        float hitFrequency = Optional(map, "frequency", file, 440f, 0f, 20000f);
        float slide = Optional(map, "slide", file, 1f, 0f, 16f);
        float volume = Optional(map, "volume", file, 1f, 0f, 4f);
        float attack = Optional(map, "attack", file, 0.005f, 0f, 30f);
        float decay = Optional(map, "decay", file, 0f, 0f, 1000f);
        float release = Optional(map, "release", file, 0.01f, 0f, 30f);
        float vibrato = Optional(map, "vibrato", file, 0f, 0f, 1f);
        float vibratoRate = Optional(map, "vibratoRate", file, 0f, 0f, 1000f);
        YamlNode notesNode = Yaml.Get(map, "notes") ?? throw new ContentException(Yaml.Mark(file, node), "a track needs its 'notes'");
        string[] tokens = Yaml.Scalar(notesNode, file, "notes").Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (tokens.Length == 0)
        {
            throw new ContentException(Yaml.Mark(file, notesNode), "a track needs at least one note or rest in 'notes'");
        }
        var frequencies = new float?[tokens.Length]; // null: a rest or a hold
        for (int i = 0; i < tokens.Length; i++)
        {
            frequencies[i] = tokens[i] switch
            {
                "." or "-" => null,
                "x" => hitFrequency,
                _ => NoteFrequency(tokens[i]) ?? throw new ContentException(Yaml.Mark(file, notesNode),
                    $"'{tokens[i]}' in notes is no note: write a letter A to G, an optional # or b and an octave 0 to 8 (C4, F#3, Bb2), x for a hit, - to hold, . to rest"),
            };
        }
        int steps = (int)MathF.Round(beats / step);
        for (int s = 0; s < steps; s++)
        {
            int i = s % tokens.Length;
            if (frequencies[i] is not float f)
            {
                continue;
            }
            int held = 1;
            while (s + held < steps && tokens[(s + held) % tokens.Length] == "-")
            {
                held++;
            }
            float length = held * step * beat;
            layers.Add(new SoundLayer(wave, s * step * beat, length + release, f, f * slide, volume, attack, decay, release, vibrato, vibratoRate));
        }
    }

    /// <summary>The frequency of a note such as C4, F#3 or Bb2 (A4 is 440 Hz); null when the text is no note.</summary>
    internal static float? NoteFrequency(string note)
    {
        if (note.Length is < 2 or > 3 || note[0] is < 'A' or > 'G')
        {
            return null;
        }
        int semitone = NoteSemitones[note[0] - 'A'];
        int at = 1;
        if (note.Length == 3)
        {
            semitone += note[1] switch
            {
                '#' => 1,
                'b' => -1,
                _ => 99,
            };
            at = 2;
        }
        if (semitone > 12 || note[at] is < '0' or > '8')
        {
            return null;
        }
        int midi = (12 * (note[at] - '0' + 1)) + semitone;
        return 440f * MathF.Pow(2f, (midi - 69) / 12f);
    }

    private static float Required(YamlMappingNode map, string key, string file, float min, float max)
    {
        if (Yaml.Get(map, key) is null)
        {
            throw new ContentException(Yaml.Mark(file, map), $"a music score needs '{key}'");
        }
        return Optional(map, key, file, 0f, min, max);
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
