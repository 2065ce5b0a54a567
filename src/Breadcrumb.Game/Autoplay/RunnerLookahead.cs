using System.Numerics;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Game.Pathfinding;

namespace Breadcrumb.Game.Autoplay;

/// <summary>
/// Runners dash along their paths faster than zombies walk: the bot steps round where a runner
/// is about to be, a moment ahead along its velocity, rather than where it stands now.
/// </summary>
internal static class RunnerLookahead
{
    /// <summary>How far ahead the bot looks, in seconds of the runner's motion.</summary>
    internal const float Seconds = 0.5f;

    public static Vector3 Ahead(SceneObject enemy) =>
        enemy.GetComponent<EnemyRun>() is { rb: { } body }
            ? enemy.Position + (RouteSteering.Flat(body.Velocity) * Seconds)
            : enemy.Position;
}
