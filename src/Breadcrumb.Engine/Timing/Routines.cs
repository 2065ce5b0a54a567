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
        Advance(r);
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
                Advance(r);
            }
        }
        running.RemoveAll(static r => !r.IsRunning);
    }

    private void Advance(Routine r)
    {
        bool more;
        r.LastAdvancedFrame = world.Clock.FrameCount;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            r.Stop();
            world.ReportHandlerError(r.Owner, "routine", e);
            return;
        }
        if (!more)
        {
            r.Stop();
            return;
        }
        // A wait counts from the start of the frame in which the routine yielded, like a delayed call.
        r.ResumeAt = world.Clock.Time + Math.Max(0f, r.Body.Current);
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

    public bool IsRunning { get; private set; } = true;

    public void Stop() => IsRunning = false;
}
