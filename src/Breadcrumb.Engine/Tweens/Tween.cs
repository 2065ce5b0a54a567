using System.Numerics;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Tweens;

/// <summary>What property a tween animates.</summary>
public enum TweenKind
{
    Move,
    MoveY,
    MoveZ,
    LocalMove,
    LocalMoveZ,
    Scale,
    ScaleX,
    Jump,
    Color,
}

/// <summary>
/// One running tween: a property of <see cref="Target"/> from the value it had when the tween was
/// made to a target value. Keep the handle to <see cref="Kill"/> it; a killed tween never completes.
/// </summary>
public sealed class Tween
{
    internal Tween(SceneObject target, TweenKind kind, float duration)
    {
        Target = target;
        Kind = kind;
        Duration = duration;
    }

    public SceneObject Target { get; }

    public TweenKind Kind { get; }

    public float Duration { get; }

    public Ease Ease { get; private set; } = Ease.Default;

    public float Elapsed { get; internal set; }

    public bool IsKilled { get; private set; }

    public bool IsComplete { get; internal set; }

    public bool IsActive => !IsKilled && !IsComplete;

    internal Vector3 From;
    internal Vector3 To;
    internal Color FromColor;
    internal Color ToColor;
    internal IColorTarget? ColorTarget;
    internal float JumpHeight;
    internal int JumpCount;
    internal Action? Completed;

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Runs <paramref name="onComplete"/> once when the tween reaches its end (not when killed).</summary>
    public Tween OnComplete(Action onComplete)
    {
        Completed += onComplete;
        return this;
    }

    /// <summary>Stops the tween where it is; its completion does not run.</summary>
    public void Kill() => IsKilled = true;

    internal void Apply(float fraction)
    {
        float e = Easing.Evaluate(Ease, fraction);
        switch (Kind)
        {
            case TweenKind.Move:
                Target.Position = Vector3.Lerp(From, To, e);
                break;
            case TweenKind.MoveY:
                {
                    Vector3 p = Target.Position;
                    Target.Position = p with { Y = From.Y + ((To.Y - From.Y) * e) };
                    break;
                }
            case TweenKind.MoveZ:
                {
                    Vector3 p = Target.Position;
                    Target.Position = p with { Z = From.Z + ((To.Z - From.Z) * e) };
                    break;
                }
            case TweenKind.LocalMove:
                Target.LocalPosition = Vector3.Lerp(From, To, e);
                break;
            case TweenKind.LocalMoveZ:
                {
                    Vector3 p = Target.LocalPosition;
                    Target.LocalPosition = p with { Z = From.Z + ((To.Z - From.Z) * e) };
                    break;
                }
            case TweenKind.Scale:
                Target.LocalScale = Vector3.Lerp(From, To, e);
                break;
            case TweenKind.ScaleX:
                {
                    Vector3 s = Target.LocalScale;
                    Target.LocalScale = s with { X = From.X + ((To.X - From.X) * e) };
                    break;
                }
            case TweenKind.Jump:
                {
                    // Straight line under eased time, plus JumpCount arcs of JumpHeight that land on the line.
                    Vector3 p = Vector3.Lerp(From, To, e);
                    float arcs = fraction * JumpCount;
                    float phase = arcs - MathF.Floor(arcs);
                    if (fraction >= 1f)
                    {
                        phase = 0f;
                    }
                    p.Y += JumpHeight * 4f * phase * (1f - phase);
                    Target.Position = p;
                    break;
                }
            case TweenKind.Color:
                if (ColorTarget is not null)
                {
                    ColorTarget.Color = Mathematics.Color.Lerp(FromColor, ToColor, e);
                }
                break;
        }
    }
}
