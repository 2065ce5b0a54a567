/*
 * Turns a clip's part paths and operation names into object references and delegates, so playback
 * need not search by name each frame. BindingOf builds one ClipBinding per clip and keeps it; the
 * constructor resolves tracks and rest poses, while event receivers wait for the first Invoke. In
 * a frame's advance, Fire calls Invoke for the events reached, then Pose calls Apply with the time
 * in the pass. On a change of state, RestoreUndriven compares the old and new bindings' channels
 * to choose what returns to rest.
 */
using Breadcrumb.Engine.Scene;
using Breadcrumb.Engine.Timing;

namespace Breadcrumb.Engine.Animation;

/// <summary>A clip tied to one animator's parts and components, resolved once and kept.</summary>
public sealed partial class Animator
{
    private sealed class BoundTrack(AnimationTrack track, TrackSample sample, SceneObject? target, RestPose rest, Channels channels)
    {
        public AnimationTrack Track { get; } = track;

        public TrackSample Sample { get; } = sample;

        public SceneObject? Target { get; } = target;

        public RestPose Rest { get; } = rest;

        public Channels Channels { get; } = channels;
    }

    /// <summary>
    /// Exactly one of the two delegates is set, depending on whether the event has an argument
    /// type.
    /// </summary>
    private readonly record struct Receiver(Component Component, Action<Component>? Plain, Action<Component, object?>? WithArgument);

    private sealed class ClipBinding
    {
        private readonly Animator owner;
        private readonly AnimationClip clip;
        private List<Receiver>[]? receivers;
        /// <summary>
        /// -1 matches no real count; later it holds the component count the receivers were built
        /// for.
        /// </summary>
        private int componentCount = -1;

        public ClipBinding(Animator owner, AnimationClip clip)
        {
            this.owner = owner;
            this.clip = clip;
            var tracks = new BoundTrack[clip.Tracks.Count];
            for (int i = 0; i < tracks.Length; i++)
            {
                AnimationTrack t = clip.Tracks[i];
                SceneObject? target = FindPart(owner.Object, t.Path);
                // Flags combine by bit: a track keying position and scale gives 1 | 4 = 5.
                Channels ch = (t.HasPosition ? Channels.Position : Channels.None)
                    | (t.HasRotation ? Channels.Rotation : Channels.None)
                    | (t.HasScale ? Channels.Scale : Channels.None);
                // RestOf keeps the first pose it saw of a part, so a clip bound later gets the
                // pose from before earlier clips moved it. A track without a target keeps a
                // default that is never applied.
                RestPose rest = target is null ? default : owner.RestOf(target);
                tracks[i] = new BoundTrack(t, owner.World.Animation.SampleOf(t), target, rest, ch);
            }
            Tracks = tracks;
        }

        public BoundTrack[] Tracks { get; }

        /// <summary>
        /// Joins the flags of all tracks on the target. If the old clip drives position and
        /// rotation (3) and this one only position (1), the caller restores 3 &amp; ~1 = 2, the
        /// rotation.
        /// </summary>
        public Channels ChannelsOf(SceneObject target)
        {
            Channels c = Channels.None;
            foreach (BoundTrack bt in Tracks)
            {
                if (bt.Target == target)
                {
                    c |= bt.Channels;
                }
            }
            return c;
        }

        public void Apply(float t)
        {
            BoundTrack[] tracks = Tracks;
            for (int i = 0; i < tracks.Length; i++)
            {
                BoundTrack bt = tracks[i];
                SceneObject? o = bt.Target;
                if (o is null || o.IsDestroyed)
                {
                    continue;
                }
                AnimationTrack track = bt.Track;
                TrackSample pose = bt.Sample;
                // The sample is shared by the world's animators, so it must be set to this time
                // before its pose is read.
                pose.At(t);
                if (track.HasPosition)
                {
                    System.Numerics.Vector3 p = pose.Position;
                    // Assigning only on a difference spares the setter while a pose holds still.
                    if (p != o.LocalPosition)
                    {
                        o.LocalPosition = p;
                    }
                }
                if (track.HasRotation)
                {
                    System.Numerics.Quaternion r = pose.Rotation;
                    if (r != o.LocalRotation)
                    {
                        o.LocalRotation = r;
                    }
                }
                if (track.HasScale)
                {
                    System.Numerics.Vector3 s = pose.Scale;
                    if (s != o.LocalScale)
                    {
                        o.LocalScale = s;
                    }
                }
            }
        }

        /// <summary>Calls event <paramref name="index"/> on every component of the object that has its operation.</summary>
        public void Invoke(Animator animator, int index)
        {
            SceneObject o = owner.Object;
            // Receivers for all events are rebuilt together when the component count changes.
            if (receivers is null || componentCount != o.Components.Count)
            {
                receivers = new List<Receiver>[clip.Events.Count];
                for (int i = 0; i < receivers.Length; i++)
                {
                    receivers[i] = Receivers(o, clip.Events[i]);
                }
                componentCount = o.Components.Count;
            }
            AnimationEvent e = clip.Events[index];
            foreach (Receiver r in receivers[index])
            {
                // A handler called earlier, even in this loop, may have destroyed this component.
                if (r.Component.IsDestroyed)
                {
                    continue;
                }
                try
                {
                    if (r.Plain is not null)
                    {
                        r.Plain(r.Component);
                    }
                    else
                    {
                        r.WithArgument!(r.Component, e.Argument);
                    }
                }
                catch (Exception ex) when (Core.HandlerErrorPolicy.IsUnreported(ex))
                {
                    animator.World.Errors.Report(r.Component, e.Operation, ex);
                }
            }
        }

        /// <summary>
        /// Also used by Check, where an empty list is a load error.
        /// </summary>
        public static List<Receiver> Receivers(SceneObject o, AnimationEvent e)
        {
            var list = new List<Receiver>();
            foreach (Component c in o.Components)
            {
                // The declared type decides, not the argument's value, so a typed event with a
                // null argument still seeks a one-parameter operation.
                if (e.ArgumentType is null)
                {
                    Action<Component>? plain = Operations.Find(c.GetType(), e.Operation);
                    if (plain is not null)
                    {
                        list.Add(new Receiver(c, plain, null));
                    }
                }
                else
                {
                    Action<Component, object?>? op = Operations.FindWithArgument(c.GetType(), e.Operation, e.ArgumentType);
                    if (op is not null)
                    {
                        list.Add(new Receiver(c, null, op));
                    }
                }
            }
            return list;
        }
    }
}
