using System.Numerics;
using Breadcrumb.Engine.Audio;
using Breadcrumb.Engine.Content;
using YamlDotNet.RepresentationModel;

namespace Breadcrumb.Engine.Animation;

/// <summary>
/// Reads content/animations/NAME.yaml into an <see cref="AnimationClip"/>:
/// <code>
/// length: 0.8            # seconds of one pass; optional, else the time of the last key or event
/// loop: true             # optional (true); false makes every state playing the clip a one-shot
/// tracks:                # part path below the animator's object ("." the object itself)
///   LegL: [ { t: 0, rot: [30, 0, 0] }, { t: 0.4, rot: [-30, 0, 0] }, { t: 0.8, rot: [30, 0, 0] } ]
///   Body/ArmL:
///     - { t: 0, pos: [0, 1, 0], rot: [0, 0, 10], scale: [1, 1, 1] }
/// events:                # an operation by name on the animator's object, at a time
///   - { t: 0.4, call: PlaySound, sound: step }              # a sound clip (content/sounds/step.yaml)
///   - { t: 0.8, call: FinishAnimationEvent, text: Walk }    # a text
///   - { t: 0.8, call: Footstep }                            # no argument
/// </code>
/// A key has a time and any of pos (local position), rot (local Euler angles in degrees) and
/// scale (local scale); keys of a track are in order of time, within the clip's length. Channels
/// blend linearly between keys (rotations by slerp). Parts that a clip keys must exist under the
/// animator's object and each event's operation on one of its components; both are checked when
/// the scene or template that plays the clip loads.
/// </summary>
public sealed class AnimationClipReader : IAssetReader<AnimationClip>
{
    public string Folder => "animations";

    public AnimationClip Read(AssetReadContext context)
    {
        string file = context.File;
        YamlMappingNode root = Yaml.Mapping(context.Root, file, "an animation clip");
        Yaml.CheckKeys(root, file, "an animation clip", "length", "loop", "tracks", "events");
        float? length = null;
        if (Yaml.Get(root, "length") is { } lengthNode)
        {
            length = Yaml.Float(lengthNode, file, "length", 0, ContentLimits.MaxTime);
        }
        bool loop = Yaml.Get(root, "loop") is not { } loopNode || Yaml.Bool(loopNode, file, "loop");
        var tracks = new List<AnimationTrack>();
        if (Yaml.Get(root, "tracks") is { } tracksNode && !Yaml.IsNull(tracksNode))
        {
            foreach (KeyValuePair<YamlNode, YamlNode> kv in Yaml.Mapping(tracksNode, file, "tracks").Children)
            {
                tracks.Add(ReadTrack(context, Yaml.Scalar(kv.Key, file, "a part path"), kv.Key, kv.Value, length));
            }
        }
        var events = new List<AnimationEvent>();
        if (Yaml.Get(root, "events") is { } eventsNode && !Yaml.IsNull(eventsNode))
        {
            foreach (YamlNode e in Yaml.Sequence(eventsNode, file, "events").Children)
            {
                events.Add(ReadEvent(context, e, length));
            }
        }
        return new AnimationClip(context.Name, tracks, events, length, loop);
    }

    private static AnimationTrack ReadTrack(AssetReadContext context, string path, YamlNode pathNode, YamlNode keysNode, float? length)
    {
        string file = context.File;
        if (path.Length == 0)
        {
            throw new ContentException(context.MarkOf(pathNode), "a track needs a part path (\".\" for the animator's own object)");
        }
        var keys = new List<Keyframe>();
        float lastTime = float.NegativeInfinity;
        foreach (YamlNode keyNode in Yaml.Sequence(keysNode, file, $"the keys of '{path}'").Children)
        {
            YamlMappingNode key = Yaml.Mapping(keyNode, file, "a key");
            Yaml.CheckKeys(key, file, "a key", "t", "pos", "rot", "scale");
            float t = Time(context, key, length, "a key");
            if (t <= lastTime)
            {
                throw new ContentException(context.MarkOf(keyNode), $"keys of '{path}' must be in order of time: {t} comes after {lastTime}");
            }
            lastTime = t;
            Vector3? pos = Yaml.Get(key, "pos") is { } p ? Yaml.Vector3(p, file, "pos", -ContentLimits.MaxSize, ContentLimits.MaxSize) : null;
            Vector3? rot = Yaml.Get(key, "rot") is { } r ? Yaml.Vector3(r, file, "rot", -ContentLimits.MaxAngle, ContentLimits.MaxAngle) : null;
            Vector3? scale = Yaml.Get(key, "scale") is { } s ? Yaml.Vector3(s, file, "scale", -ContentLimits.MaxScale, ContentLimits.MaxScale) : null;
            if (pos is null && rot is null && scale is null)
            {
                throw new ContentException(context.MarkOf(keyNode), "a key needs pos, rot or scale");
            }
            keys.Add(new Keyframe(t, pos, rot, scale));
        }
        return new AnimationTrack(path, keys, context.MarkOf(pathNode));
    }

    private static AnimationEvent ReadEvent(AssetReadContext context, YamlNode node, float? length)
    {
        string file = context.File;
        YamlMappingNode map = Yaml.Mapping(node, file, "an event");
        Yaml.CheckKeys(map, file, "an event", "t", "call", "text", "sound");
        float t = Time(context, map, length, "an event");
        YamlNode callNode = Yaml.Get(map, "call") ?? throw new ContentException(context.MarkOf(node), "an event needs call: the name of the operation it calls");
        string call = Yaml.Scalar(callNode, file, "call");
        if (call.Length == 0)
        {
            throw new ContentException(context.MarkOf(callNode), "call names an operation");
        }
        YamlNode? text = Yaml.Get(map, "text");
        YamlNode? sound = Yaml.Get(map, "sound");
        if (text is not null && sound is not null)
        {
            throw new ContentException(context.MarkOf(sound), "an event carries a text or a sound, not both");
        }
        ContentMark mark = context.MarkOf(callNode);
        if (text is not null)
        {
            return AnimationEvent.WithText(t, call, Yaml.Scalar(text, file, "text"), mark);
        }
        if (sound is not null)
        {
            return SoundEvent(context, t, call, sound, mark);
        }
        return new AnimationEvent(t, call, mark: mark);
    }

    /// <summary>A sound event: the clip comes from content/sounds by name, so a missing one fails at its place here.</summary>
    private static AnimationEvent SoundEvent(AssetReadContext context, float t, string call, YamlNode sound, ContentMark mark)
    {
        string name = Yaml.Scalar(sound, context.File, "sound");
        SoundClip clip = context.Resolve<SoundClip>(name, context.MarkOf(sound));
        return new AnimationEvent(t, call, clip, typeof(SoundClip), mark);
    }

    private static float Time(AssetReadContext context, YamlMappingNode map, float? length, string what)
    {
        YamlNode tNode = Yaml.Get(map, "t") ?? throw new ContentException(context.MarkOf(map), $"{what} needs t: its time in seconds");
        float t = Yaml.Float(tNode, context.File, "t", 0, ContentLimits.MaxTime);
        if (t < 0f || (length is float l && t > l + 1e-5f))
        {
            throw new ContentException(context.MarkOf(tNode), length is float len
                ? $"t must lie within the clip, 0 to {len} seconds; got {t}"
                : $"t must be 0 or more seconds; got {t}");
        }
        return t;
    }
}
