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
                frames.Add(world.Clock.FrameCount - 1);
            }
        }
        Assert.Equal([frame], frames);
    }

    [Fact]
    public void An_unknown_operation_fails_when_scheduled_naming_the_type_and_operation()
    {
        var world = new World();
        Caller c = world.CreateObject("c").AddComponent<Caller>();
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
        world.Tick(0.02f);
        d.Object.Destroy();
        world.RunSteps(10);
        Assert.Equal(["begin"], d.log.Select(l => l.What));
        Assert.Equal(0, world.Routines.Count);
    }
}
