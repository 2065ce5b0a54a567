using Breadcrumb.Engine.Core;

namespace Breadcrumb.Engine.Rendering;

/// <summary>The drawable things of the scene, kept as lists so the window never searches the tree.</summary>
public sealed class RenderRegistry
{
    private readonly World world;

    internal RenderRegistry(World world) => this.world = world;

    public List<Camera> Cameras { get; } = [];

    /// <summary>The camera on an active object tagged "MainCamera", else the first active camera, else null.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (Camera c in Cameras)
            {
                if (!c.IsActiveAndEnabled)
                {
                    continue;
                }
                if (c.Object.Tag == "MainCamera")
                {
                    return c;
                }
                first ??= c;
            }
            return first;
        }
    }

    internal World World => world;
}
