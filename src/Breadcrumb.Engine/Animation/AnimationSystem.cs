using Breadcrumb.Engine.Core;

namespace Breadcrumb.Engine.Animation;

/// <summary>The animation service of a world.</summary>
public sealed class AnimationSystem
{
    private readonly World world;

    internal AnimationSystem(World world) => this.world = world;

    internal void Update(float dt)
    {
        _ = world;
        _ = dt;
    }
}
