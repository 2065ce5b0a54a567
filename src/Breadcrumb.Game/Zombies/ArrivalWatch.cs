using System.Numerics;

namespace Breadcrumb.Game.Zombies;

/// <summary>
/// Tells when a walker has stopped getting nearer to where it is going. A destination it cannot
/// reach (a point behind a crowd, beyond a wall it walks into, or one the walkable area only
/// touches from above) would hold it at the closest spot for ever; after <see cref="Patience"/>
/// seconds without coming <see cref="Progress"/> units nearer it counts as there, and the walker
/// goes on to its next point.
/// </summary>
internal sealed class ArrivalWatch
{
    /// <summary>Seconds without progress before the walker counts as arrived; longer than the second it stands at each point.</summary>
    internal const float Patience = 3f;

    /// <summary>How much nearer the walker must come to count as getting on.</summary>
    internal const float Progress = 0.25f;

    private Vector3 destination = new(float.NaN);
    private float closest;
    private float waited;

    /// <summary>
    /// One step of time <paramref name="dt"/> at <paramref name="distance"/> from
    /// <paramref name="to"/>: true once the walker has been no nearer for the whole patience.
    /// A new destination starts the watch afresh.
    /// </summary>
    public bool GaveUp(Vector3 to, float distance, float dt)
    {
        if (to != destination)
        {
            destination = to;
            closest = distance;
            waited = 0f;
            return false;
        }
        if (distance < closest - Progress)
        {
            closest = distance;
            waited = 0f;
            return false;
        }
        waited += dt;
        return waited >= Patience;
    }
}
