using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Timing;

/// <summary>
/// Waiting routines: C# iterators that yield the seconds to wait (0 waits until the next frame).
/// A routine runs to its first wait when started, and is stopped when its component's object is destroyed.
/// </summary>
public sealed class Routines
{
    private readonly World world;
    private readonly List<Routine> running = [];

    internal Routines(World world) => this.world = world;

    public int Count => running.Count;

    internal Routine Start(Component owner, IEnumerator<float> body)
    {
        var r = new Routine(owner, body);
        running.Add(r);
        Advance(r, world.Clock.WaitBase);
        return r;
    }

    internal void Update()
    {
        if (running.Count == 0)
        {
            return;
        }
        double now = world.Clock.Time + world.Clock.FrameTime + 1e-6;
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            Routine r = running[i];
            if (!r.IsRunning)
            {
                continue;
            }
            if (!r.Owner.Exists() || r.Owner.Object.IsDestroyRequested)
            {
                r.Stop();
                continue;
            }
            if (r.ResumeAt <= now && r.LastAdvancedFrame != world.Clock.FrameCount)
            {
                // A wait of 0 was for "the next frame", so the frame that resumes it is its due time.
                Advance(r, r.WaitedForNextFrame ? world.Clock.Time : r.ResumeAt);
            }
        }
        running.RemoveAll(static r => !r.IsRunning);
    }

    /// <param name="dueTime">The time the routine was due to go on; its next wait counts from there.</param>
    private void Advance(Routine r, double dueTime)
    {
        bool more;
        r.LastAdvancedFrame = world.Clock.FrameCount;
        double? outer = world.Clock.DueTimeRunning;
        world.Clock.DueTimeRunning = dueTime;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e) when (HandlerErrorPolicy.IsUnreported(e))
        {
            r.Stop();
            world.Errors.Report(r.Owner, "routine", e);
            return;
        }
        finally
        {
            world.Clock.DueTimeRunning = outer;
        }
        if (!more)
        {
            r.Stop();
            return;
        }
        float wait = r.Body.Current;
        r.WaitedForNextFrame = !(wait > 0f);
        r.ResumeAt = dueTime + (r.WaitedForNextFrame ? 0f : wait);
    }

    internal void Clear()
    {
        foreach (Routine r in running)
        {
            r.Stop();
        }
        running.Clear();
    }
}

/// <summary>A handle on a running waiting routine.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator<float> body)
    {
        Owner = owner;
        Body = body;
    }

    internal Component Owner { get; }

    internal IEnumerator<float> Body { get; }

    internal double ResumeAt { get; set; }

    internal long LastAdvancedFrame { get; set; } = -1;

    internal bool WaitedForNextFrame { get; set; }

    public bool IsRunning { get; private set; } = true;

    public void Stop() => IsRunning = false;
}
