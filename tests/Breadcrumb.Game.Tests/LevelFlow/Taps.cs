/*
 * Feeds scripted pointer presses to a world under test: each Fill takes at most one point from a
 * first-in, first-out queue, and an empty queue leaves the input state untouched.
 */
using System.Numerics;
using Breadcrumb.Engine.Input;
using Breadcrumb.Engine.Timing;

namespace Breadcrumb.Game.Tests.LevelFlow;

/// <summary>Delivers queued taps, one per frame, at screen points.</summary>
internal sealed class Taps : IInputSource
{
    private readonly Queue<Vector2> pending = new();

    public void Tap(Vector2 screenPoint) => pending.Enqueue(screenPoint);

    public void Fill(InputState state, Clock clock)
    {
        if (pending.TryDequeue(out Vector2 p))
        {
            state.PointerPressed = true;
            state.PointerPosition = p;
        }
    }
}
