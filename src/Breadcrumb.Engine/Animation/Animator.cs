using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Animation;

/// <summary>
/// Plays named states on its object's parts (layer 0). The default state (or the first one)
/// starts before the first frame. Play of a state starts it from its beginning, also when it is
/// the state already playing (a one-shot such as a hit shows again). A looping state wraps; a
/// one-shot holds its last pose, or moves on to its <see cref="AnimatorState.next"/> state,
/// carrying the time left over. Clip events fire once per pass, even when a long frame jumps
/// over them; an event that plays another state ends the frame's advance of the old one.
/// Channels a new state's clip does not key are put back to the pose the parts had before any
/// clip moved them. Playback runs at <see cref="speed"/> × the state's speed (never backward).
/// </summary>
public sealed partial class Animator : Component, IContentCheck
{
    public List<AnimatorState> states = [];

    /// <summary>The state played first; empty: the first of <see cref="states"/>.</summary>
    public string defaultState = "";

    /// <summary>Playback speed of every state.</summary>
    [Range(-100, 100)]
    public float speed = 1f;

    private int current = -1;
    private float time;
    private int passes;
    private bool ended;
    private bool startInclusive;
    private int playGeneration;
    private ClipBinding? binding;
    private readonly Dictionary<AnimationClip, ClipBinding> bindings = [];
    private readonly Dictionary<SceneObject, RestPose> restPoses = [];
    private HashSet<string>? reportedProblems;

    /// <summary>The name of the state playing; empty before any.</summary>
    public string CurrentState => current >= 0 && current < states.Count ? states[current].name : "";

    /// <summary>Passes completed plus the fraction of the current one; a finished one-shot stays at 1.</summary>
    public float NormalizedTime
    {
        get
        {
            AnimationClip? clip = CurrentClip;
            if (clip is null || clip.Length <= 0f)
            {
                return current >= 0 && ended ? 1f : 0f;
            }
            return passes + (time / clip.Length);
        }
    }

    /// <summary>Seconds into the current pass of the current state.</summary>
    public float StateTime => time;

    /// <summary>True while <paramref name="state"/> is the current state and has not ended.</summary>
    public bool IsPlaying(string state) => current >= 0 && !ended && CurrentState == state;

    private AnimationClip? CurrentClip => current >= 0 && current < states.Count ? states[current].clip : null;

    /// <summary>Starts <paramref name="state"/> from its beginning. Unknown states and layers are reported as errors and ignored.</summary>
    public void Play(string state, int layer = 0)
    {
        if (layer != 0)
        {
            Report($"layer {layer}", $"Animator on '{Object.Path}' has only layer 0 (asked to play '{state}' on layer {layer})");
            return;
        }
        int index = IndexOf(state);
        if (index < 0)
        {
            Report(state, $"Animator on '{Object.Path}' has no state '{state}'");
            return;
        }
        StartState(index);
    }

    private void Report(string key, string message)
    {
        reportedProblems ??= [];
        if (reportedProblems.Add(key))
        {
            World.Errors.Report(this, nameof(Play), new InvalidOperationException(message));
        }
    }

    private int IndexOf(string state)
    {
        for (int i = 0; i < states.Count; i++)
        {
            if (states[i].name == state)
            {
                return i;
            }
        }
        return -1;
    }

    protected internal override void Start()
    {
        if (current < 0)
        {
            StartDefault();
        }
    }

    private void StartDefault()
    {
        if (states.Count == 0)
        {
            return;
        }
        int index = defaultState.Length > 0 ? IndexOf(defaultState) : 0;
        StartState(Math.Max(index, 0));
    }

    private void StartState(int index)
    {
        AnimationClip? clip = states[index].clip;
        ClipBinding? next = clip is null ? null : BindingOf(clip);
        RestoreUndriven(binding, next);
        current = index;
        binding = next;
        time = 0f;
        passes = 0;
        ended = false;
        startInclusive = true;
        playGeneration++;
    }

    /// <summary>Starts loading the playing state, which the next advance reads first (see <see cref="MemoryAhead"/>).</summary>
    internal void FetchStateAhead()
    {
        List<AnimatorState> list = states;
        if (current >= 0 && current < list.Count)
        {
            MemoryAhead.Fetch(list[current]);
        }
    }

    internal override void AttachToWorld() => World.Animation.Register(this);

    internal override void DetachFromWorld() => World.Animation.Unregister(this);

    /// <summary>Moves the current state on by <paramref name="dt"/> seconds of frame time, fires its events and poses the parts.</summary>
    internal void Advance(float dt)
    {
        if (current >= states.Count)
        {
            // The state list was changed by code under the playing state: start over from the default.
            current = -1;
            binding = null;
        }
        if (current < 0)
        {
            StartDefault();
            if (current < 0)
            {
                return;
            }
        }
        float left = dt * MathF.Max(0f, speed);
        // A chain of states that end at once (empty or zero-length one-shots) cannot spin forever.
        for (int hops = 0; hops < 8; hops++)
        {
            AnimatorState state = states[current];
            float delta = left * MathF.Max(0f, state.speed);
            int generation = playGeneration;
            float rest = Run(state, delta);
            if (playGeneration != generation)
            {
                // An event played a state, or this one ended into its next state.
                if (rest < 0f)
                {
                    break;
                }
                left = state.speed > 0f ? rest / state.speed : 0f;
                continue;
            }
            break;
        }
        Pose();
    }

    /// <summary>
    /// Runs the state for <paramref name="delta"/> seconds of clip time. Returns the clip time left
    /// over when the state ended into its next state, or -1 when nothing is left to carry.
    /// </summary>
    private float Run(AnimatorState state, float delta)
    {
        if (ended)
        {
            return -1f;
        }
        AnimationClip? clip = state.clip;
        float length = clip?.Length ?? 0f;
        bool loop = state.loop && (clip?.Loop ?? true);
        int generation = playGeneration;
        float from = time;
        float to = time + delta;
        if (loop)
        {
            if (length <= 0f)
            {
                Fire(clip, 0f, 0f);
                return -1f;
            }
            int wraps = 0;
            while (to >= length - TimeTolerance && wraps < 8)
            {
                if (!Fire(clip, from, length) || playGeneration != generation)
                {
                    return -1f;
                }
                to = MathF.Max(0f, to - length);
                from = 0f;
                startInclusive = true;
                passes++;
                wraps++;
            }
            if (to >= length)
            {
                // A tiny clip in a long frame: later passes are skipped, their events with them.
                to %= length;
            }
            if (!Fire(clip, from, to))
            {
                return -1f;
            }
            time = to;
            return -1f;
        }
        if (to < length - TimeTolerance)
        {
            Fire(clip, from, to);
            time = to;
            return -1f;
        }
        if (!Fire(clip, from, length) || playGeneration != generation)
        {
            return -1f;
        }
        time = length;
        int next = state.next.Length > 0 ? IndexOf(state.next) : -1;
        if (next < 0)
        {
            ended = true;
            return -1f;
        }
        StartState(next);
        return MathF.Max(0f, to - length);
    }

    /// <summary>
    /// Frame times add up with rounding: an event (or a clip's end) this close ahead of the time
    /// reached counts as reached, so an event on a frame boundary fires in that frame, never the next.
    /// </summary>
    private const float TimeTolerance = 1e-5f;

    /// <summary>Fires the events in (from, to] (from included at the start of a pass), both ends moved on by the tolerance; false when one of them played a state.</summary>
    private bool Fire(AnimationClip? clip, float from, float to)
    {
        bool inclusive = startInclusive;
        startInclusive = false;
        if (clip is null || binding is null || clip.Events.Count == 0)
        {
            return true;
        }
        int generation = playGeneration;
        IReadOnlyList<AnimationEvent> events = clip.Events;
        float lo = from + TimeTolerance;
        float hi = to + TimeTolerance;
        for (int i = 0; i < events.Count; i++)
        {
            float t = events[i].Time;
            if (t > hi)
            {
                break;
            }
            if (t > lo || inclusive)
            {
                binding.Invoke(this, i);
                if (playGeneration != generation || !Object.Exists())
                {
                    return false;
                }
            }
        }
        return true;
    }

    private void Pose()
    {
        if (binding is null)
        {
            return;
        }
        binding.Apply(time);
    }

    private ClipBinding BindingOf(AnimationClip clip)
    {
        if (!bindings.TryGetValue(clip, out ClipBinding? b))
        {
            b = new ClipBinding(this, clip);
            bindings[clip] = b;
        }
        return b;
    }

    private RestPose RestOf(SceneObject part)
    {
        if (!restPoses.TryGetValue(part, out RestPose rest))
        {
            rest = new RestPose(part.LocalPosition, part.LocalRotation, part.LocalScale);
            restPoses[part] = rest;
        }
        return rest;
    }

    private static void RestoreUndriven(ClipBinding? old, ClipBinding? next)
    {
        if (old is null || old == next)
        {
            return;
        }
        foreach (BoundTrack bt in old.Tracks)
        {
            if (bt.Target is null || !bt.Target.Exists())
            {
                continue;
            }
            Channels still = next?.ChannelsOf(bt.Target) ?? Channels.None;
            Channels restore = bt.Channels & ~still;
            if (restore == Channels.None)
            {
                continue;
            }
            RestPose rest = bt.Rest;
            if ((restore & Channels.Position) != 0)
            {
                bt.Target.LocalPosition = rest.Position;
            }
            if ((restore & Channels.Rotation) != 0)
            {
                bt.Target.LocalRotation = rest.Rotation;
            }
            if ((restore & Channels.Scale) != 0)
            {
                bt.Target.LocalScale = rest.Scale;
            }
        }
    }

    /// <summary>Unknown parts, operations and states are load errors at the place they were written.</summary>
    public void Check(ContentCheckContext context)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (AnimatorState s in states)
        {
            if (!names.Add(s.name))
            {
                context.Error(context.FieldMark(nameof(states)), $"Animator on '{Object.Path}': two states are named '{s.name}'");
            }
        }
        if (defaultState.Length > 0 && !names.Contains(defaultState))
        {
            context.Error(context.FieldMark(nameof(defaultState)), $"Animator on '{Object.Path}': defaultState '{defaultState}' is none of its states");
        }
        var checkedClips = new HashSet<AnimationClip>();
        foreach (AnimatorState s in states)
        {
            if (s.next.Length > 0 && !names.Contains(s.next))
            {
                context.Error(context.FieldMark(nameof(states)), $"Animator on '{Object.Path}': state '{s.name}' goes on to '{s.next}', which is none of its states");
            }
            if (s.clip is null || !checkedClips.Add(s.clip))
            {
                continue;
            }
            foreach (AnimationTrack track in s.clip.Tracks)
            {
                if (FindPart(Object, track.Path) is null)
                {
                    context.Error(track.Mark, $"clip '{s.clip.Name}' keys the part '{track.Path}', which '{Object.Path}' does not have (played by its Animator)");
                }
            }
            foreach (AnimationEvent e in s.clip.Events)
            {
                if (ClipBinding.Receivers(Object, e).Count == 0)
                {
                    context.Error(e.Mark, $"clip '{s.clip.Name}' calls {e.Signature}, which no component on '{Object.Path}' has (played by its Animator)");
                }
                else if (e.Argument is string state && !names.Contains(state) && TakesStateName(e.Operation))
                {
                    context.Error(e.Mark, $"clip '{s.clip.Name}' calls {e.Operation}(\"{state}\"), but '{state}' is none of the states of the Animator on '{Object.Path}': {string.Join(", ", names)}");
                }
            }
        }
    }

    /// <summary>True when a component of this object takes <paramref name="operation"/>'s text as a state name.</summary>
    private bool TakesStateName(string operation)
    {
        foreach (Component c in Object.Components)
        {
            System.Reflection.MethodInfo? m = c.GetType().GetMethod(operation, [typeof(string)]);
            if (m is not null && m.GetParameters()[0].IsDefined(typeof(StateNameAttribute), inherit: false))
            {
                return true;
            }
        }
        return false;
    }

    internal static SceneObject? FindPart(SceneObject root, string path) =>
        path.Length == 0 || path == "." ? root : root.Find(path);

    private readonly record struct RestPose(System.Numerics.Vector3 Position, System.Numerics.Quaternion Rotation, System.Numerics.Vector3 Scale);

    [Flags]
    private enum Channels
    {
        None = 0,
        Position = 1,
        Rotation = 2,
        Scale = 4,
    }
}
