using Breadcrumb.Engine.Scene;
using Breadcrumb.Game.Common;

namespace Breadcrumb.Game.Pathfinding;

/// <summary>
/// What is left of a runner shot dead: its pieces fly apart from where it fell.
/// A destroy list runs <see cref="CreatePart"/> before the runner's removal; a list that runs
/// again before the removal takes effect throws nothing more.
/// </summary>
public sealed class RunnerRemains : Component
{
    /// <summary>The pieces thrown, in order.</summary>
    public List<Template> parts = [];

    internal bool thrown;

    public void CreatePart()
    {
        if (thrown)
        {
            return;
        }
        thrown = true;
        FlyingParts.Throw(World, parts, Object.Position);
    }
}
