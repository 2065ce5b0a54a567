using System.Numerics;

namespace Breadcrumb.Game.Autoplay;

/// <summary>
/// Walks a planned route corner by corner: the direction on the ground toward the first corner
/// that is not yet reached. A corner counts as reached within <see cref="ReachRadius"/>.
/// </summary>
internal sealed class RouteSteering
{
    internal const float ReachRadius = 0.6f;

    private readonly List<Vector3> corners = [];
    private int next;

    public IReadOnlyList<Vector3> Corners => corners;

    public bool HasRoute => next < corners.Count;

    public void SetRoute(IReadOnlyList<Vector3> route)
    {
        corners.Clear();
        corners.AddRange(route);
        next = 0;
    }

    public void Clear()
    {
        corners.Clear();
        next = 0;
    }

    /// <summary>The unit ground direction toward the next corner from <paramref name="position"/>; zero once the route is done.</summary>
    public Vector3 Direction(Vector3 position)
    {
        while (next < corners.Count)
        {
            Vector3 to = Flat(corners[next] - position);
            // The last corner is the goal itself: keep walking onto it rather than stopping short.
            bool last = next == corners.Count - 1;
            if (to.Length() > (last ? ReachRadius * 0.25f : ReachRadius))
            {
                return Vector3.Normalize(to);
            }
            next++;
        }
        return Vector3.Zero;
    }

    internal static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
