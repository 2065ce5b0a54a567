using System.Runtime.InteropServices;
using Breadcrumb.Engine.Core;

namespace Breadcrumb.Engine.Rendering;

/// <summary>The drawable things of the scene, kept as lists so the window never searches the tree.</summary>
public sealed class RenderRegistry
{
    private readonly World world;

    internal RenderRegistry(World world)
    {
        this.world = world;
        isLeaving = leavingMeshRenderers.Contains;
    }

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

    public ReadOnlySpan<MeshRenderer> MeshRenderers
    {
        get
        {
            DropLeavingMeshRenderers();
            return CollectionsMarshal.AsSpan(meshRenderersList);
        }
    }

    // Mesh renderers come and go by the thousand (a runner's path markers): each one that leaves is
    // taken out in one pass with the others before the list is next read, not by a search each.
    private readonly HashSet<MeshRenderer> leavingMeshRenderers = [];
    private readonly Predicate<MeshRenderer> isLeaving;

    internal void Leave(MeshRenderer m) => leavingMeshRenderers.Add(m);

    // Without a window nobody reads the list, and every renderer destroyed in a long headless run
    // would stay in it for good, with its object: the list is also cleared of leavers at the end of
    // a frame once they are a good share of it, which keeps each removal's cost constant on average.
    private const int LeaversKeptAtMost = 256;

    private void DropLeaversPiledUp()
    {
        if (leavingMeshRenderers.Count >= Math.Max(LeaversKeptAtMost, meshRenderersList.Count / 4))
        {
            DropLeavingMeshRenderers();
        }
    }

    // The mesh renderers that show, in no particular order: the only ones whose placements are
    // recorded, so that thousands of hidden ones (path markers) cost nothing per step.
    private readonly List<MeshRenderer> shownMeshRenderers = [];

    /// <summary>
    /// Grows whenever a mesh renderer starts or stops showing (enabled on an active object, or no
    /// longer): while it stands, every listed renderer that did not show still does not, so a
    /// drawing side may pass over those without reading them.
    /// </summary>
    public int ShownVersion { get; private set; }

    internal void Show(MeshRenderer m)
    {
        if (m.ShownIndex >= 0)
        {
            return;
        }
        ShownVersion++;
        m.ShownIndex = shownMeshRenderers.Count;
        shownMeshRenderers.Add(m);
    }

    internal void Hide(MeshRenderer m)
    {
        int i = m.ShownIndex;
        if (i < 0)
        {
            return;
        }
        ShownVersion++;
        MeshRenderer last = shownMeshRenderers[^1];
        shownMeshRenderers[i] = last;
        last.ShownIndex = i;
        shownMeshRenderers.RemoveAt(shownMeshRenderers.Count - 1);
        m.ShownIndex = -1;
        // Unseen, it has nothing to blend: it starts afresh where it stands when it shows again.
        m.History.Forget();
    }

    private void DropLeavingMeshRenderers()
    {
        if (leavingMeshRenderers.Count > 0)
        {
            meshRenderersList.RemoveAll(isLeaving);
            leavingMeshRenderers.Clear();
        }
    }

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
    /// How far ahead of the recording pass the renderers, and half as far ahead their objects'
    /// placements, start loading (see <see cref="MemoryAhead"/>): the parts of a hundred models lie
    /// over more memory than the cache holds.
    /// </summary>
    private const int RecordAhead = 8;

    /// <summary>
    /// At the end of each frame: records where every moving drawn thing that shows and every camera stands,
    /// once per physics step, so the window can blend placements between the last two steps.
    /// </summary>
    internal void RecordPlacements()
    {
        DropLeaversPiledUp();
        long step = world.Clock.StepCount;
        if (step == recordedStep)
        {
            return;
        }
        recordedStep = step;
        // What is not drawn has nothing to blend: it starts afresh where it stands when it shows again.
        Span<MeshRenderer> shown = CollectionsMarshal.AsSpan(shownMeshRenderers);
        for (int i = 0; i < shown.Length; i++)
        {
            if (i + RecordAhead < shown.Length)
            {
                MeshRenderer next = shown[i + RecordAhead];
                MemoryAhead.Fetch(next);
                MemoryAhead.Fetch(ref next.History);
            }
            if (i + (RecordAhead / 2) < shown.Length)
            {
                shown[i + (RecordAhead / 2)].Object.FetchPlacementAhead();
            }
            MeshRenderer m = shown[i];
            if (!m.Object.IsStatic)
            {
                m.History.Record(m.Object, step);
            }
        }
        foreach (TextLabel t in textLabelsList)
        {
            if (t.IsActiveAndEnabled)
            {
                t.History.Record(t.Object, step);
            }
            else
            {
                t.History.Forget();
            }
        }
        foreach (SpriteRenderer s in spriteRenderersList)
        {
            if (s.IsActiveAndEnabled)
            {
                s.History.Record(s.Object, step);
            }
            else
            {
                s.History.Forget();
            }
        }
        foreach (Camera c in camerasList)
        {
            c.History.Record(c.Object, step);
        }
    }
}
