/*
 * Advances the world by one frame: input first, then as many fixed physics steps as the clock's
 * accumulator covers, then the per-frame handlers and systems once. Both phases run pending starts
 * before their handlers. Requested destructions and pending loads wait for the end of the frame.
 */
using Breadcrumb.Engine.Timing;

namespace Breadcrumb.Engine.Core;

/// <summary>One frame in its fixed order (the order <see cref="World"/> documents).</summary>
internal sealed class FrameLoop(World world)
{
    public void Tick(float frameTime)
    {
        Clock clock = world.Clock;
        // NaN and infinity count as 0; the upper cap bounds how many fixed steps one slow frame
        // can run.
        float dt = Math.Clamp(float.IsFinite(frameTime) ? frameTime : 0f, 0f, Clock.MaxFrameTime);
        clock.FrameTime = dt;
        world.Debug.BeginFrame();
        world.Input.BeginFrame();
        world.InputSource?.Fill(world.Input, clock);

        clock.Accumulator += dt;
        double step = clock.FixedDeltaTime;
        // A tiny tolerance keeps 0.02 s frames from skipping a step through rounding.
        while (clock.Accumulator + 1e-7 >= step)
        {
            // From an empty accumulator, 0.05 s with a 0.02 s step runs two steps and carries 0.01
            // s over.
            clock.Accumulator -= step;
            FixedStep();
        }

        // Any fixed step has overwritten this with its own length.
        clock.DeltaTime = dt;
        world.Lifecycle.RunPendingStarts();
        world.Handlers.RunUpdates();
        world.Navigation.Update(dt);
        world.Timers.Update();
        world.Routines.Update();
        world.Tweens.Update(dt);
        world.Animation.Update(dt);
        world.Handlers.RunLateUpdates();
        if (world.Debug.Enabled)
        {
            world.Handlers.RunDebugDraw(world.Debug);
            world.Physics.RecordDebugShapes();
        }
        clock.Time += dt;
        clock.FrameCount++;
        EndOfFrame();
        world.Rendering.RecordPlacements();
    }

    private void FixedStep()
    {
        Clock clock = world.Clock;
        clock.InFixedStep = true;
        clock.DeltaTime = clock.FixedDeltaTime;
        world.Lifecycle.RunPendingStarts();
        world.Handlers.RunFixedUpdates();
        world.Physics.Step(clock.FixedDeltaTime);
        clock.FixedTime += clock.FixedDeltaTime;
        clock.StepCount++;
        clock.InFixedStep = false;
    }

    private void EndOfFrame()
    {
        // Runs before loading, so requested removals are complete when a pending load begins.
        world.Destruction.Process();
        if (world.Loader.HasPending)
        {
            world.Loader.LoadPending();
        }
    }
}
