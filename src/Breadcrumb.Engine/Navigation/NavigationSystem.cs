using Breadcrumb.Engine.Core;

namespace Breadcrumb.Engine.Navigation;

/// <summary>The navigation service of a world.</summary>
public sealed class NavigationSystem
{
    private readonly World world;

    internal NavigationSystem(World world) => this.world = world;

    internal void Update(float dt)
    {
        _ = world;
        _ = dt;
    }

    internal void OnSceneLoaded()
    {
    }
}
