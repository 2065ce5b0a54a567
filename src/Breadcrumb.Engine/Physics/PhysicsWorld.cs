using Breadcrumb.Engine.Core;

namespace Breadcrumb.Engine.Physics;

/// <summary>The physics service of a world.</summary>
public sealed class PhysicsWorld
{
    private readonly World world;

    internal PhysicsWorld(World world) => this.world = world;

    internal void Step(float dt)
    {
        _ = world;
        _ = dt;
    }

    internal void OnSceneCleared()
    {
    }
}
