/*
 * Checks when delayed calls (Invoke) and routines (StartRoutine) run against the world's clock. A
 * private component logs a label and a clock time from its callbacks; a test adds it to an object
 * in a fresh world, schedules work, advances the frames with Tick, RunFor or RunSteps, and then
 * reads the log. During a callback Clock.Time is the start of the running frame, so work due at
 * 0.10 s logs 0.08 with 0.02 s frames.
 */
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Engine.Timing;

namespace Breadcrumb.Engine.Tests.Timing;

public class DeferredWorkTests
{
    private sealed class Caller : Component
    {
        public List<(string What, double Time)> log = [];

        public void Ring() => log.Add(("ring", World.Clock.Time));

        public IEnumerator<float> Waiter()
        {
            log.Add(("begin", World.Clock.Time));
            yield return 0.1f;
            log.Add(("after 0.1", World.Clock.Time));
            yield return 0f;
            log.Add(("next frame", World.Clock.Time));
        }

        public IEnumerator<float> TenWaits()
        {
            for (int i = 0; i < 10; i++)
            {
                yield return 0.1f;
            }
            // Adding FrameTime turns the frame's start into its end: at 50 frames per second the
            // tenth wait, due at 1.0 s, resumes in the frame 0.98–1.00 and logs 1.00.
            log.Add(("done", World.Clock.Time + World.Clock.FrameTime));
        }

        /// <summary>
        /// Counts the calls that have run. The test schedules the first and the first nine each
        /// schedule another, so the tenth call logs after ten delays of 0.1 s.
        /// </summary>
        private int rings;

        /// <summary>A delayed call that schedules the next one, ten times over.</summary>
        public void RingAgain()
        {
            if (++rings < 10)
            {
                Invoke(nameof(RingAgain), 0.1f);
            }
            else
            {
                log.Add(("done", World.Clock.Time + World.Clock.FrameTime));
            }
        }

        public IEnumerator<float> NextFramesThenWait()
        {
            yield return 0.1f;
            // With 0.02 s frames these thirty zero waits take about 0.6 s. If the wait after them
            // still counted from the 0.1 s due time, it would be due at 0.3 s, already past, and
            // would end far too early.
            for (int i = 0; i < 30; i++)
            {
                yield return 0f;
            }
            log.Add(("waiting", World.Clock.Time));
            yield return 0.2f;
            log.Add(("done", World.Clock.Time));
        }
    }

    // Each wait of a chain counts from the due time the previous one reached, not from the start of
    // the frame that resumed it: ten 0.1 s waits end at 1.0 s (the end of the frame that reaches
    // it), not a frame early per wait.
    [Theory]
    [InlineData(60, false)]
    [InlineData(50, false)]
    [InlineData(60, true)]
    [InlineData(50, true)]
    public void A_chain_of_waits_keeps_its_cadence(int framesPerSecond, bool delayedCalls)
    {
        var world = new World();
        Caller c = world.CreateObject("c").AddComponent<Caller>();
        if (delayedCalls)
        {
            c.Invoke(nameof(Caller.RingAgain), 0.1f);
        }
        else
        {
            c.StartRoutine(c.TenWaits());
        }
        world.RunFor(1.5f, 1f / framesPerSecond);
        (string what, double end) = Assert.Single(c.log);
        Assert.Equal("done", what);
        // The frame that reaches 1.0 s may end up to one frame later, hence the upper bound; the
        // 1e-6 below only absorbs rounding.
        Assert.InRange(end, 1.0 - 1e-6, 1.0 + 1.0 / framesPerSecond);
    }

    [Fact]
    public void A_wait_after_a_run_of_next_frame_waits_counts_from_the_frame_that_resumed_it()
    {
        var world = new World();
        Caller c = world.CreateObject("c").AddComponent<Caller>();
        c.StartRoutine(c.NextFramesThenWait());
        world.RunFor(2f, 0.02f);
        double waitStarted = c.log.Single(l => l.What == "waiting").Time;
        double done = c.log.Single(l => l.What == "done").Time;
        // Both times are frame starts, so the gap may be off by one 0.02 s frame; the extra 0.001
        // covers rounding.
        Assert.Equal(0.2, done - waitStarted, 0.021);
    }

    [Theory]
    [InlineData(0.1f, 4)]   // due at 0.10 s: the frame covering 0.08–0.10 runs it
    [InlineData(0.05f, 2)]  // 0.04–0.06
    [InlineData(0f, 0)]     // at once, in the first frame
    public void A_delayed_call_runs_in_the_frame_in_which_its_time_comes(float delay, int frame)
    {
        var world = new World();
        Caller c = world.CreateObject("c").AddComponent<Caller>();
        c.Invoke(nameof(Caller.Ring), delay);
        var frames = new List<long>();
        for (int i = 0; i < 10; i++)
        {
            int before = c.log.Count;
            world.Tick(0.02f);
            if (c.log.Count > before)
            {
                // Tick has already advanced FrameCount, so one less is the zero-based index of the
                // frame just run.
                frames.Add(world.Clock.FrameCount - 1);
            }
        }
        // Comparing the whole list also proves that the call ran once in the ten frames.
        Assert.Equal([frame], frames);
    }

    [Fact]
    public void An_unknown_operation_fails_when_scheduled_naming_the_type_and_operation()
    {
        var world = new World();
        Caller c = world.CreateObject("c").AddComponent<Caller>();
        // The exception must come from Invoke itself, as no frame is ever run here.
        var e = Assert.Throws<UnknownOperationException>(() => c.Invoke("Rnig", 1f));
        Assert.Equal("Caller has no operation 'Rnig'", e.Message);
    }

    [Fact]
    public void A_delayed_call_of_a_destroyed_object_never_runs()
    {
        var world = new World();
        Caller c = world.CreateObject("c").AddComponent<Caller>();
        c.Invoke(nameof(Caller.Ring), 0.1f);
        c.Object.Destroy();
        // Ten steps of 0.02 s reach 0.2 s, well past the 0.1 s at which the call was due.
        world.RunSteps(10);
        Assert.Empty(c.log);
    }

    [Fact]
    public void A_waiting_routine_resumes_after_its_wait_then_on_the_next_frame_and_stops_with_its_object()
    {
        var world = new World();
        Caller c = world.CreateObject("c").AddComponent<Caller>();
        c.StartRoutine(c.Waiter());
        world.RunSteps(10);
        Assert.Equal(["begin", "after 0.1", "next frame"], c.log.Select(l => l.What));
        Assert.Equal(0.08, c.log[1].Time, 3); // the frame covering 0.08–0.10
        Assert.Equal(0.10, c.log[2].Time, 3);

        Caller d = world.CreateObject("d").AddComponent<Caller>();
        d.StartRoutine(d.Waiter());
        // One frame runs the routine to its first yield, so it is waiting when its object is
        // destroyed.
        world.Tick(0.02f);
        d.Object.Destroy();
        world.RunSteps(10);
        Assert.Equal(["begin"], d.log.Select(l => l.What));
        // Covers both ways out: the first routine ran to its end, the second was dropped with its
        // object.
        Assert.Equal(0, world.Routines.Count);
    }
}
