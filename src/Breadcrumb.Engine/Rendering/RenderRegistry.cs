using Breadcrumb.Engine.Core;

namespace Breadcrumb.Engine.Rendering;

/// <summary>The drawable things of the scene, kept as lists so the window never searches the tree.</summary>
public sealed class RenderRegistry
{
    private readonly World world;

    internal RenderRegistry(World world) => this.world = world;

    public List<Camera> Cameras { get; } = [];

    public List<MeshRenderer> MeshRenderers { get; } = [];

    public List<LineRenderer> LineRenderers { get; } = [];

    public List<SpriteRenderer> SpriteRenderers { get; } = [];

    public List<TextLabel> TextLabels { get; } = [];

    public List<UIImage> UIImages { get; } = [];

    public List<UIText> UITexts { get; } = [];

    public List<ParticleSystem> ParticleSystems { get; } = [];

    public List<Light> Lights { get; } = [];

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

    /// <summary>The first enabled light, else null (the window then lights from above).</summary>
    public Light? MainLight
    {
        get
        {
            foreach (Light l in Lights)
            {
                if (l.IsActiveAndEnabled)
                {
                    return l;
                }
            }
            return null;
        }
    }

    /// <summary>How far the time is between the last physics step and the next, 0..1, for blending placements.</summary>
    public float StepFraction => (float)Math.Clamp(world.Clock.Accumulator / world.Clock.FixedDeltaTime, 0.0, 1.0);

    internal World World => world;
}
