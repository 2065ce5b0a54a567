using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Timing;

/// <summary>
/// Delayed calls of a component's own operation by name. The name is resolved when the call is
/// scheduled, so a misspelt operation fails there, naming the component type and the operation.
/// Calls run after the frame handlers once their time has come, in the order they fall due.
/// </summary>
public sealed class DelayedCalls
{
    private readonly World world;
    private readonly List<Entry> entries = [];
    private readonly List<Entry> due = [];
    private long sequence;

    internal DelayedCalls(World world) => this.world = world;

    private sealed record Entry(Component? Owner, SceneObject? DestroyTarget, Action<Component>? Operation, string Name, double DueTime, long Sequence);

    /// <summary>How many calls are waiting.</summary>
    public int Count => entries.Count;

    public void Schedule(Component owner, string operation, float seconds)
    {
        Action<Component> op = Operations.Require(owner.GetType(), operation);
        entries.Add(new Entry(owner, null, op, operation, world.Clock.WaitBase + Math.Max(0f, seconds), sequence++));
    }

    internal void ScheduleDestroy(SceneObject target, float seconds) =>
        entries.Add(new Entry(null, target, null, "Destroy", world.Clock.WaitBase + Math.Max(0f, seconds), sequence++));

    internal void Update()
    {
        if (entries.Count > 0)
        {
            RunDue();
        }
    }

    private void RunDue()
    {
        // The frame's time has not advanced yet: a call due within this frame runs now.
        double now = world.Clock.Time + world.Clock.FrameTime + 1e-6;
        int kept = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i].DueTime <= now)
            {
                due.Add(entries[i]);
            }
            else
            {
                entries[kept++] = entries[i];
            }
        }
        if (due.Count == 0)
        {
            return;
        }
        entries.RemoveRange(kept, entries.Count - kept);
        due.Sort(static (a, b) => a.DueTime != b.DueTime ? a.DueTime.CompareTo(b.DueTime) : a.Sequence.CompareTo(b.Sequence));
        foreach (Entry e in due)
        {
            if (e.DestroyTarget is not null)
            {
                world.Destroy(e.DestroyTarget);
            }
            else if (e.Owner.Exists() && !e.Owner.Object.IsDestroyRequested)
            {
                // Calls and routines that this call starts count their waits from its due time.
                world.Clock.DueTimeRunning = e.DueTime;
                try
                {
                    e.Operation!(e.Owner);
                }
                catch (Exception ex) when (HandlerErrorPolicy.IsUnreported(ex))
                {
                    world.Errors.Report(e.Owner, e.Name, ex);
                }
                finally
                {
                    world.Clock.DueTimeRunning = null;
                }
            }
        }
        due.Clear();
    }

    internal void Clear() => entries.Clear();
}
