using System.Numerics;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Tweens;

/// <summary>
/// The tween library: each call starts a tween from the property's current value. Tweens update
/// after the frame handlers; a duration of 0 or less completes at the next update; a tween whose
/// object was destroyed dies quietly, without completing.
/// </summary>
public sealed class TweenRunner
{
    private readonly World world;
    private readonly List<Tween> running = [];

    internal TweenRunner(World world) => this.world = world;

    public int Count => running.Count;

    public Tween MoveTo(SceneObject o, Vector3 target, float duration) => Add(o, TweenKind.Move, duration, o.Position, target);

    public Tween MoveYTo(SceneObject o, float y, float duration) => Add(o, TweenKind.MoveY, duration, o.Position, o.Position with { Y = y });

    public Tween MoveZTo(SceneObject o, float z, float duration) => Add(o, TweenKind.MoveZ, duration, o.Position, o.Position with { Z = z });

    public Tween LocalMoveTo(SceneObject o, Vector3 target, float duration) => Add(o, TweenKind.LocalMove, duration, o.LocalPosition, target);

    public Tween LocalMoveZTo(SceneObject o, float z, float duration) =>
        Add(o, TweenKind.LocalMoveZ, duration, o.LocalPosition, o.LocalPosition with { Z = z });

    public Tween ScaleTo(SceneObject o, Vector3 target, float duration) => Add(o, TweenKind.Scale, duration, o.LocalScale, target);

    public Tween ScaleTo(SceneObject o, float uniform, float duration) => ScaleTo(o, new Vector3(uniform), duration);

    public Tween ScaleXTo(SceneObject o, float x, float duration) => Add(o, TweenKind.ScaleX, duration, o.LocalScale, o.LocalScale with { X = x });

    /// <summary>An arc (or <paramref name="jumps"/> arcs) of <paramref name="height"/> ending at <paramref name="target"/>.</summary>
    public Tween JumpTo(SceneObject o, Vector3 target, float height, int jumps, float duration)
    {
        Tween t = Add(o, TweenKind.Jump, duration, o.Position, target);
        t.JumpHeight = height;
        t.JumpCount = Math.Max(1, jumps);
        return t;
    }

    /// <summary>Animates the colour of a material or text label; <paramref name="owner"/> is the object whose destruction ends the tween.</summary>
    public Tween ColorTo(SceneObject owner, IColorTarget target, Color color, float duration)
    {
        var t = new Tween(owner, TweenKind.Color, duration)
        {
            ColorTarget = target,
            FromColor = target.Color,
            ToColor = color,
        };
        running.Add(t);
        return t;
    }

    private Tween Add(SceneObject o, TweenKind kind, float duration, Vector3 from, Vector3 to)
    {
        var t = new Tween(o, kind, duration) { From = from, To = to };
        running.Add(t);
        return t;
    }

    internal void Update(float dt)
    {
        if (running.Count == 0)
        {
            return;
        }
        // Tweens started by a completion run from the next update on.
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            Tween t = running[i];
            if (!t.IsActive)
            {
                continue;
            }
            if (!t.Target.Exists() || t.Target.IsDestroyRequested)
            {
                t.Kill();
                continue;
            }
            t.Elapsed += dt;
            // Steps of 0.02 s add up to a hair under the duration: within a microsecond counts as the end.
            float fraction = t.Duration <= 0f || t.Elapsed >= t.Duration - 1e-5f ? 1f : t.Elapsed / t.Duration;
            t.Apply(fraction);
            if (fraction >= 1f)
            {
                t.IsComplete = true;
                if (t.Completed is { } completed)
                {
                    try
                    {
                        completed();
                    }
                    catch (Exception e) when (HandlerErrorPolicy.IsUnreported(e))
                    {
                        world.Errors.Report(completed, "tween completion", t.Target, e);
                    }
                }
            }
        }
        running.RemoveAll(static t => !t.IsActive);
    }

    internal void Clear() => running.Clear();
}
