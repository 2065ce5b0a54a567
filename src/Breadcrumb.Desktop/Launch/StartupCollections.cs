using System.Runtime;

namespace Breadcrumb.Desktop.Launch;

/// <summary>
/// A start allocates some 10 to 20 MB that mostly lives on (the content's drafts, the scene, its
/// walkable area), in small steps that would make the collector run half a dozen times while the
/// first scene loads, each time finding little to free and stopping the load for a while. So the
/// program asks for no collections until the first scene runs, then lets the collector work as
/// usual; a start that allocates more than the budget simply gets its collections back early.
/// </summary>
internal static class StartupCollections
{
    /// <summary>Well above what the largest zone allocates up to its first frame.</summary>
    private const long Budget = 64L << 20;

    /// <summary>Called once, first thing in the program.</summary>
    public static void HoldOff()
    {
        try
        {
            GC.TryStartNoGCRegion(Budget);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException)
        {
            // A runtime that cannot set the budget aside collects as usual.
        }
    }

    /// <summary>Lets the collector run as usual again; harmless when it already does.</summary>
    public static void Resume()
    {
        if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion)
        {
            return;
        }
        try
        {
            GC.EndNoGCRegion();
        }
        catch (InvalidOperationException)
        {
            // The budget ran out (on another thread) just now, which ends the region too.
        }
    }
}
