using System.Runtime.InteropServices;
using Breadcrumb.Engine.Core;

namespace Breadcrumb.Engine.Rendering;

/// <summary>The drawable things of the scene, kept as lists so the window never searches the tree.</summary>
public sealed class RenderRegistry
{
    private readonly World world;

    internal RenderRegistry(World world) => this.world = world;

    internal readonly List<Camera> camerasList = [];
    internal readonly List<MeshRenderer> meshRenderersList = [];
    internal readonly List<LineRenderer> lineRenderersList = [];
    internal readonly List<SpriteRenderer> spriteRenderersList = [];
    internal readonly List<TextLabel> textLabelsList = [];
    internal readonly List<UIImage> uiImagesList = [];
    internal readonly List<UIText> uiTextsList = [];
    internal readonly List<ParticleSystem> particleSystemsList = [];
    internal readonly List<Light> lightsList = [];

    // Read-only views for the window: spans walk without allocating, and the lists stay the engine's to change.
    public ReadOnlySpan<Camera> Cameras => CollectionsMarshal.AsSpan(camerasList);

    public ReadOnlySpan<MeshRenderer> MeshRenderers => CollectionsMarshal.AsSpan(meshRenderersList);

    public ReadOnlySpan<LineRenderer> LineRenderers => CollectionsMarshal.AsSpan(lineRenderersList);

    public ReadOnlySpan<SpriteRenderer> SpriteRenderers => CollectionsMarshal.AsSpan(spriteRenderersList);

    public ReadOnlySpan<TextLabel> TextLabels => CollectionsMarshal.AsSpan(textLabelsList);

    public ReadOnlySpan<UIImage> UIImages => CollectionsMarshal.AsSpan(uiImagesList);

    public ReadOnlySpan<UIText> UITexts => CollectionsMarshal.AsSpan(uiTextsList);

    public ReadOnlySpan<ParticleSystem> ParticleSystems => CollectionsMarshal.AsSpan(particleSystemsList);

    public ReadOnlySpan<Light> Lights => CollectionsMarshal.AsSpan(lightsList);

    /// <summary>The camera on an active object tagged "MainCamera", else the first active camera, else null.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (Camera c in camerasList)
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

    /// <summary>The first enabled light, else null (the window then lightsList from above).</summary>
    public Light? MainLight
    {
        get
        {
            foreach (Light l in lightsList)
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

    private long recordedStep = -1;

    /// <summary>
    /// At the end of each frame: records where every moving drawn thing and every camera stands,
    /// once per physics step, so the window can blend placements between the last two steps.
    /// </summary>
    internal void RecordPlacements()
    {
        long step = world.Clock.StepCount;
        if (step == recordedStep)
        {
            return;
        }
        recordedStep = step;
        foreach (MeshRenderer m in meshRenderersList)
        {
            if (!m.Object.IsStatic)
            {
                m.History.Record(m.Object, step);
            }
        }
        foreach (TextLabel t in textLabelsList)
        {
            t.History.Record(t.Object, step);
        }
        foreach (SpriteRenderer s in spriteRenderersList)
        {
            s.History.Record(s.Object, step);
        }
        foreach (Camera c in camerasList)
        {
            c.History.Record(c.Object, step);
        }
    }
}
