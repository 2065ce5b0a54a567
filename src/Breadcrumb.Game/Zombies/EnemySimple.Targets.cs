using System.Numerics;

namespace Breadcrumb.Game.Zombies;

/// <summary>
/// The zombie's delayed destinations. Each waits its delay (a delay of 0 until the next frame)
/// and then sends the agent to its point; none is ever cancelled, so several may wait at once and
/// an older patrol or wander destination can still land after a chase has begun. They run on while
/// the zombie is paused. They are kept in a reused list rather than as engine routines, so a chase
/// that refreshes its destination twice a second costs no allocation.
/// </summary>
public sealed partial class EnemySimple
{
    private readonly List<PendingTarget> pendingTargets = new(4);

    /// <summary>How many delayed destinations are waiting.</summary>
    internal int PendingTargetCount => pendingTargets.Count;

    /// <summary>After <paramref name="delay"/> seconds, sends the agent to <paramref name="pos"/>.</summary>
    public void SettTarget(float delay, Vector3 pos) =>
        pendingTargets.Add(new PendingTarget(Time.Time + Math.Max(0f, delay), Time.FrameCount, pos));

    /// <summary>Sends the agent to every destination whose wait is over, oldest first.</summary>
    private void RunDueTargets()
    {
        if (pendingTargets.Count == 0)
        {
            return;
        }
        // Like a routine, a wait counts as over in the frame during which it runs out.
        double now = Time.Time + Time.FrameTime + 1e-6;
        long frame = Time.FrameCount;
        int kept = 0;
        for (int i = 0; i < pendingTargets.Count; i++)
        {
            PendingTarget t = pendingTargets[i];
            if (t.Frame < frame && t.Due <= now)
            {
                nAgent?.SetDestination(t.Position);
            }
            else
            {
                pendingTargets[kept++] = t;
            }
        }
        pendingTargets.RemoveRange(kept, pendingTargets.Count - kept);
    }

    private readonly record struct PendingTarget(double Due, long Frame, Vector3 Position);
}
