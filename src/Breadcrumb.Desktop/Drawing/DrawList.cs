using System.Numerics;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Rendering;
using Breadcrumb.Engine.Scene;
using EColor = Breadcrumb.Engine.Mathematics.Color;
using EMaterial = Breadcrumb.Engine.Rendering.Material;

namespace Breadcrumb.Desktop.Drawing;

/// <summary>
/// What one frame draws, gathered from the world without touching the GPU: the camera's view,
/// opaque meshes grouped into instance batches by mesh kind and texture, what must come later
/// (see-through things, run-time meshes, sprites) from far to near, particles and blob shadows.
/// Placements are blended between physics steps. Its lists are reused from frame to frame.
/// </summary>
/// <param name="cullsEarly">Whether moving things out of view are left out of the batches here (the
/// GPU side culls again in any case), and scenery well away from every sight line is cleared of
/// hiding anyone by one test (see <see cref="Occlusion"/>): off, every instance is kept and every
/// piece tested against each line, to check the early tests against.</param>
internal sealed class DrawList(bool cullsEarly = true)
{
    /// <summary>Blob shadows fade out between these distances from the camera: far away they are a few pixels that cost a full blend each.</summary>
    private const float ShadowFadeStart = 30f;
    private const float ShadowDistance = 45f;

    public readonly record struct BatchKey(BuiltinMesh Mesh, string Texture, Vector2 Scale, Vector2 Offset, bool Unlit, int LiesOver = 0);

    /// <summary>Kind 0: a see-through mesh; 1: an opaque run-time mesh; 2: a sprite.</summary>
    public readonly record struct Transparent(float Depth, int Kind, Component Item, Matrix4x4 World, float Fade = 1f);

    private readonly Dictionary<BatchKey, BatchSlot> batches = [];
    private readonly List<InstanceBatch> usedBatches = [];
    private readonly List<BatchKey> usedKeys = [];
    private readonly InstanceBatch shadows = new();
    private readonly InstanceBatch particleCubes = new();
    private readonly InstanceBatch particleQuads = new();
    private readonly List<Transparent> transparent = [];
    private readonly List<Transparent> staged = [];
    private readonly List<LateKey> lateKeys = [];
    private int frame;
    private readonly List<(Vector3 Min, Vector3 Max, float Bottom, int First)> shadowGroups = [];
    private readonly Dictionary<SceneObject, int> shadowIndex = new(ReferenceEqualityComparer.Instance);
    private SceneObject? lastShadowRoot;
    private SceneObject? lastRootParent;
    private SceneObject? lastRoot;
    private int lastRootVersion = -1;
    private int lastShadowIndex;
    private readonly GroundHeights ground = new();
    private int groundCount;

    // What the list remembers of each renderer, in two flat arrays in the registry's order of the
    // renderers (entry i belongs to renderer i): the walk reads them front to back, so the memory
    // ahead is fetched while it works, where an object per renderer was a fetch of its own, from
    // wherever it lay. The first holds what every renderer needs each frame, the second what only
    // scenery and things standing still need (their matrices, boxes and fades).
    private RendererState[] states = [];
    private KeptPlacement[] kept = [];
    private int stateCount;
    private int statesLoad = -1;
    private int lastShownVersion = -1;
    private int lastShownLoad = -1;
    private int groundBuild;
    private int groundBuiltCount = -1;
    private int groundLoad = -1;

    public IReadOnlyList<InstanceBatch> Batches => usedBatches;

    /// <summary>Scenery that hides the hero fades; labels behind solid scenery are not drawn.</summary>
    public Occlusion Occlusion { get; } = new(cullsEarly);

    public IReadOnlyList<BatchKey> BatchKeys => usedKeys;

    /// <summary>Drawn after the opaque batches: opaque run-time meshes first, then the rest far to near.</summary>
    public IReadOnlyList<Transparent> Late => transparent;

    public InstanceBatch Shadows => shadows;

    public InstanceBatch ParticleCubes => particleCubes;

    public InstanceBatch ParticleQuads => particleQuads;

    /// <summary>
    /// Gathers the frame as seen through a view of width <paramref name="aspect"/> times its
    /// height; returns the view to draw it from. Moving opaque things out of that view are left
    /// out of the batches before their matrices are built (their blob shadows still count them).
    /// </summary>
    public CameraView Collect(World world, float aspect)
    {
        float alpha = world.Rendering.StepFraction;
        CameraView view = ViewOf(world, alpha);
        Frustum = new ViewFrustum(view, aspect);
        frame++;
        CollectMeshes(world, view, alpha);
        CollectParticles(world, view);
        SortLate();
        return view;
    }

    /// <summary>The volume the last gathered view sees: what the batches were culled against, for the GPU side's own cull.</summary>
    public ViewFrustum Frustum { get; private set; }

    /// <summary>
    /// Puts the late things in drawing order (opaque run-time meshes first, then far to near) by
    /// sorting small keys rather than the whole records: the same comparisons in the same sort
    /// give the same order.
    /// </summary>
    private void SortLate()
    {
        lateKeys.Clear();
        for (int i = 0; i < staged.Count; i++)
        {
            Transparent t = staged[i];
            lateKeys.Add(new LateKey(t.Depth, t.Kind == 1, i));
        }
        lateKeys.Sort(static (x, y) => x.First != y.First ? (x.First ? -1 : 1) : y.Depth.CompareTo(x.Depth));
        transparent.Clear();
        foreach (LateKey k in lateKeys)
        {
            transparent.Add(staged[k.Index]);
        }
    }

    private readonly record struct LateKey(float Depth, bool First, int Index);

    /// <summary>The blended placement of a text label, for the HUD pass.</summary>
    public static Vector3 LabelPosition(TextLabel label, float alpha)
    {
        label.BlendedPlacement(alpha, out Vector3 p, out _);
        return p;
    }

    private CameraView ViewOf(World world, float alpha)
    {
        Camera? cam = world.Rendering.MainCamera;
        if (cam is null)
        {
            return CameraView.Default;
        }
        cam.BlendedPlacement(alpha, out Vector3 p, out Quaternion q);
        return CameraView.Of(cam, p, q);
    }

    /// <summary>
    /// Builds the grid of static tops again when the static scenery that stands on it changed
    /// (a scene load, a piece moved, shown, hidden or turned see-through), found from what this
    /// frame's walk saw: each piece remembers the build it went into and the placement it had,
    /// and the walk counts them, so a frame where nothing changed lists none of them.
    /// </summary>
    private void RefreshGround(World world, ReadOnlySpan<MeshRenderer> renderers, bool changed)
    {
        if (!changed && world.LoadCount == groundLoad && groundCount == groundBuiltCount)
        {
            return;
        }
        groundLoad = world.LoadCount;
        groundBuiltCount = groundCount;
        groundBuild++;
        ground.Rebuild(renderers);
        for (int i = 0; i < renderers.Length; i++)
        {
            if (GroundHeights.IsGround(renderers[i]))
            {
                kept[i].GroundBuild = groundBuild;
            }
        }
    }

    private void CollectMeshes(World world, CameraView view, float alpha)
    {
        foreach (InstanceBatch b in usedBatches)
        {
            b.Clear();
        }
        usedBatches.Clear();
        usedKeys.Clear();
        staged.Clear();
        shadows.Clear();
        shadowGroups.Clear();
        shadowIndex.Clear();
        lastShadowRoot = null;
        groundCount = 0;
        bool groundChanged = false;
        Vector3 eye = view.Position;
        Vector3 forward = view.Forward;
        ViewFrustum frustum = Frustum;
        int load = world.LoadCount;
        int treeVersion = world.TreeVersion;
        Occlusion.BeginFrame(world, eye, world.Clock.FrameTime);
        ReadOnlySpan<MeshRenderer> renderers = world.Rendering.MeshRenderers;
        AlignStates(renderers, load);
        // Hidden renderers (things kept for later, markers) stay hidden until one shows or hides:
        // till then those found hidden are passed over without reading them.
        int shownVersion = world.Rendering.ShownVersion;
        bool sameShown = shownVersion == lastShownVersion && load == lastShownLoad;
        lastShownVersion = shownVersion;
        lastShownLoad = load;
        for (int i = 0; i < renderers.Length; i++)
        {
            ref RendererState cached = ref states[i];
            if (sameShown && cached.Hidden)
            {
                continue;
            }
            MeshRenderer r = renderers[i];
            cached.Hidden = !r.IsActiveAndEnabled;
            if (cached.Hidden)
            {
                continue;
            }
            SceneObject o = r.Object;
            EMaterial mat = r.Material;
            // Opaque built-in meshes go into the batches; the rest is drawn one by one, later.
            bool batched = !(mat.Transparent || mat.Color.A < 0.999f || r.runtimeMesh is not null);
            Vector3 pos;
            Vector3 scale;
            Matrix4x4 m;
            if (o.IsStatic && !r.faceCamera)
            {
                // Scenery stands still: its matrix and its box for the occlusion tests are worked out again only when it is moved.
                int version = o.PlacementVersion;
                ref KeptPlacement place = ref kept[i];
                if (cached.Kind != CachedPlacement.Static || cached.PlacementVersion != version || cached.Mesh != r.mesh)
                {
                    cached.Kind = CachedPlacement.Static;
                    cached.PlacementVersion = version;
                    cached.Mesh = r.mesh;
                    place.Position = o.Position;
                    place.Scale = o.LossyScale;
                    place.World = Convert.World(place.Position, o.Rotation, place.Scale);
                    place.HasBox = Occlusion.BoxOf(place.World, MeshLibrary.HalfExtents(r.mesh), out place.Box);
                }
                pos = place.Position;
                scale = place.Scale;
                m = place.World;
                if (r.runtimeMesh is null && !mat.Transparent)
                {
                    groundChanged |= StandsOnGround(r, i, version);
                }
                if (r.runtimeMesh is null && place.HasBox)
                {
                    float fade = Occlusion.FadeOf(ref place.Fade, place.Box);
                    if (fade < 0.999f)
                    {
                        staged.Add(new Transparent(Vector3.Dot(pos - eye, forward), 0, r, m, fade));
                        continue;
                    }
                }
            }
            else if (o.IsStatic)
            {
                pos = o.Position;
                scale = o.LossyScale;
                m = Convert.World(pos, view.Rotation, scale);
                if (r.runtimeMesh is null && !mat.Transparent)
                {
                    groundChanged |= StandsOnGround(r, i, o.PlacementVersion);
                }
            }
            else
            {
                // A moving object that stood still over the last step keeps its matrix until it moves again.
                // The placement's version is read only where it is kept: most moving things move on.
                bool still = r.StandsStill(out int recording) && !r.faceCamera;
                if (still && cached.Kind == CachedPlacement.Still && cached.Recording == recording && cached.PlacementVersion == o.PlacementVersion)
                {
                    ref KeptPlacement place = ref kept[i];
                    pos = place.Position;
                    scale = place.Scale;
                    m = place.World;
                }
                else
                {
                    pos = r.BlendedPosition(alpha);
                    scale = o.LossyScale;
                    Vector3 half = HalfSize(r.mesh, scale);
                    if (batched && cullsEarly && !frustum.MaySee(pos, Reach(half)))
                    {
                        // Out of view: nothing of it is drawn but its share of a blob shadow.
                        cached.Kind = CachedPlacement.None;
                        SlotOf(r, mat, ref cached);
                        if (r.castShadow)
                        {
                            AddShadowPart(r, ref cached, i, treeVersion, pos, half);
                        }
                        continue;
                    }
                    Quaternion rot = r.faceCamera ? view.Rotation : r.BlendedRotation(alpha);
                    if (batched && !still)
                    {
                        // Moving on: its matrix is written once, straight into the batch.
                        cached.Kind = CachedPlacement.None;
                        SlotOf(r, mat, ref cached).Add(pos, rot, scale, mat.Color);
                        if (r.castShadow)
                        {
                            AddShadowPart(r, ref cached, i, treeVersion, pos, half);
                        }
                        continue;
                    }
                    m = Convert.World(pos, rot, scale);
                    cached.Kind = still ? CachedPlacement.Still : CachedPlacement.None;
                    cached.Recording = recording;
                    cached.PlacementVersion = o.PlacementVersion;
                    ref KeptPlacement place = ref kept[i];
                    place.Position = pos;
                    place.Scale = scale;
                    place.World = m;
                }
            }
            if (batched)
            {
                SlotOf(r, mat, ref cached).Add(m, mat.Color);
            }
            else
            {
                staged.Add(new Transparent(Vector3.Dot(pos - eye, forward), r.runtimeMesh is not null && !mat.Transparent && mat.Color.A >= 0.999f ? 1 : 0, r, m));
            }
            if (!o.IsStatic && r.castShadow && r.runtimeMesh is null && !mat.Transparent)
            {
                AddShadowPart(r, ref cached, i, treeVersion, pos, HalfSize(r.mesh, scale));
            }
        }
        foreach (SpriteRenderer s in world.Rendering.SpriteRenderers)
        {
            if (s.IsActiveAndEnabled && s.sprite is not null)
            {
                s.BlendedPlacement(alpha, out Vector3 p, out Quaternion q);
                staged.Add(new Transparent(Vector3.Dot(p - eye, forward), 2, s, Convert.World(p, q, s.Object.LossyScale)));
            }
        }
        RefreshGround(world, renderers, groundChanged);
        FinishShadows(eye);
    }

    /// <summary>Counts a solid piece of scenery into this frame's ground; true when it is not where the ground's last build had it.</summary>
    private bool StandsOnGround(MeshRenderer r, int index, int version)
    {
        ref KeptPlacement place = ref kept[index];
        bool changed = place.GroundBuild != groundBuild || place.GroundVersion != version || place.GroundMesh != r.mesh;
        place.GroundVersion = version;
        place.GroundMesh = r.mesh;
        groundCount++;
        return changed;
    }

    /// <summary>
    /// How far from its centre a mesh of half size <paramref name="half"/> may reach, whatever its
    /// turn: a little more than the GPU side's own cull takes, so that this cull never leaves out
    /// what that one would keep.
    /// </summary>
    private static float Reach(Vector3 half) => ((half.X + half.Y + half.Z) * 1.001f) + 1e-4f;

    /// <summary>The half size along its own axes of a mesh scaled by <paramref name="scale"/>.</summary>
    private static Vector3 HalfSize(BuiltinMesh mesh, Vector3 scale) => MeshLibrary.HalfExtents(mesh) * Vector3.Abs(scale);

    /// <summary>
    /// Lines the remembered states up with this frame's renderers. The registry only adds
    /// renderers at the end and takes leaving ones out keeping the order of the rest, so each
    /// renderer's state is found at or after its new place and is moved down to it; a renderer
    /// not found is new and starts afresh. Everything is forgotten on a scene load, fades too.
    /// </summary>
    private void AlignStates(ReadOnlySpan<MeshRenderer> renderers, int load)
    {
        int n = renderers.Length;
        if (load != statesLoad)
        {
            statesLoad = load;
            Forget(0, stateCount);
            stateCount = 0;
        }
        if (states.Length < n)
        {
            int size = Math.Max(n, states.Length * 2);
            Array.Resize(ref states, size);
            Array.Resize(ref kept, size);
        }
        int at = 0;
        while (at < n && at < stateCount && ReferenceEquals(states[at].Renderer, renderers[at]))
        {
            at++;
        }
        if (at == n && n == stateCount)
        {
            return;
        }
        int from = at;
        for (; at < n; at++)
        {
            int found = from;
            while (found < stateCount && !ReferenceEquals(states[found].Renderer, renderers[at]))
            {
                found++;
            }
            if (found == stateCount)
            {
                break;
            }
            if (found != at)
            {
                states[at] = states[found];
                kept[at] = kept[found];
            }
            from = found + 1;
        }
        int start = at;
        Forget(start, Math.Max(stateCount, n));
        for (; at < n; at++)
        {
            states[at].Renderer = renderers[at];
        }
        stateCount = n;
    }

    /// <summary>Resets entries <paramref name="from"/> to <paramref name="to"/> to what a renderer never seen starts with (and lets go of what they held).</summary>
    private void Forget(int from, int to)
    {
        for (int i = from; i < to; i++)
        {
            states[i] = default;
            kept[i] = KeptPlacement.Fresh;
        }
    }

    /// <summary>
    /// The batch a renderer's mesh goes into, listed for this frame in the order the renderers
    /// first reach it (whether or not they are in view, so that the order of the draws never
    /// depends on what is culled). The renderer's last batch is remembered, so the batch table
    /// (whose key holds the texture's name) is searched only when the mesh, the texture or its
    /// window changed, not for every renderer in every frame.
    /// </summary>
    private InstanceBatch SlotOf(MeshRenderer r, EMaterial mat, ref RendererState cached)
    {
        // Compared with the batch's own key, which all its renderers share and so stays at hand;
        // the texture by the very name the renderer had, which needs no look at the text.
        BatchSlot? slot = cached.Batch;
        if (slot is null || slot.Key.Mesh != r.mesh || !ReferenceEquals(cached.Texture, mat.Texture)
            || slot.Key.Scale != mat.TextureScale || slot.Key.Offset != mat.TextureOffset || slot.Key.Unlit != mat.Unlit
            || slot.Key.LiesOver != r.liesOver)
        {
            var key = new BatchKey(r.mesh, mat.Texture, mat.TextureScale, mat.TextureOffset, mat.Unlit, r.liesOver);
            if (!batches.TryGetValue(key, out slot))
            {
                batches[key] = slot = new BatchSlot(key);
            }
            cached.Batch = slot;
            cached.Texture = mat.Texture;
        }
        if (slot.Frame != frame)
        {
            slot.Frame = frame;
            usedBatches.Add(slot.Batch);
            usedKeys.Add(slot.Key);
        }
        return slot.Batch;
    }

    /// <summary>A batch and the frame it was last listed in.</summary>
    private sealed class BatchSlot(BatchKey key)
    {
        public readonly BatchKey Key = key;
        public readonly InstanceBatch Batch = new();
        public int Frame = -1;
    }

    private enum CachedPlacement
    {
        None,
        Static,
        Still,
    }

    /// <summary>What the draw list remembers of one renderer from frame to frame, for every renderer in every frame.</summary>
    private struct RendererState
    {
        /// <summary>The renderer this entry belongs to.</summary>
        public MeshRenderer? Renderer;
        public BatchSlot? Batch;
        public string? Texture;
        public SceneObject? ShadowRoot;
        public int ShadowTreeVersion;
        public CachedPlacement Kind;

        /// <summary>Not shown when last looked at.</summary>
        public bool Hidden;
        public int PlacementVersion;
        public int Recording;
        public BuiltinMesh Mesh;
    }

    /// <summary>What the draw list keeps of scenery and of things standing still: their matrices, boxes, fades and ground.</summary>
    private struct KeptPlacement
    {
        public static readonly KeptPlacement Fresh = new() { Fade = 1f, GroundBuild = -1, GroundVersion = -1 };

        public Vector3 Position;
        public Vector3 Scale;
        public Matrix4x4 World;
        public bool HasBox;
        public Occlusion.Box Box;
        public float Fade;
        public GroundHeights.CellHint GroundCell;
        public int GroundBuild;
        public int GroundVersion;
        public BuiltinMesh GroundMesh;
    }

    /// <summary>Adds a moving renderer's box to the blob shadow of the moving object it belongs to (its topmost moving ancestor).</summary>
    private void AddShadowPart(MeshRenderer r, ref RendererState cached, int state, int treeVersion, Vector3 pos, Vector3 half)
    {
        SceneObject? root = cached.ShadowRoot;
        if (root is null || cached.ShadowTreeVersion != treeVersion)
        {
            root = ShadowRootOf(r.Object, treeVersion);
            cached.ShadowRoot = root;
            cached.ShadowTreeVersion = treeVersion;
        }
        Vector3 min = pos - half;
        Vector3 max = pos + half;
        // A character's parts come one after another in the renderer list: most parts find their group without a lookup.
        int index;
        if (ReferenceEquals(root, lastShadowRoot))
        {
            index = lastShadowIndex;
        }
        else if (!shadowIndex.TryGetValue(root, out index))
        {
            index = shadowGroups.Count;
            shadowIndex[root] = index;
            shadowGroups.Add((min, max, min.Y, state));
            lastShadowRoot = root;
            lastShadowIndex = index;
            return;
        }
        lastShadowRoot = root;
        lastShadowIndex = index;
        ref (Vector3 Min, Vector3 Max, float Bottom, int First) g = ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(shadowGroups)[index];
        g.Min = Vector3.Min(g.Min, min);
        g.Max = Vector3.Max(g.Max, max);
        g.Bottom = MathF.Min(g.Bottom, min.Y);
    }

    /// <summary>
    /// The topmost moving ancestor of <paramref name="o"/>, found again after the tree changed.
    /// The parts of a character come one after another and most share their parent with the part
    /// before, so the last parent's answer is kept and the climb through the ancestors (each an
    /// object read afresh) is made once per parent rather than once per part.
    /// </summary>
    private SceneObject ShadowRootOf(SceneObject o, int treeVersion)
    {
        if (o.Parent is not { IsStatic: false } parent)
        {
            return o;
        }
        if (ReferenceEquals(parent, lastRootParent) && lastRootVersion == treeVersion)
        {
            return lastRoot!;
        }
        SceneObject root = parent;
        while (root.Parent is { IsStatic: false } p)
        {
            root = p;
        }
        lastRootParent = parent;
        lastRoot = root;
        lastRootVersion = treeVersion;
        return root;
    }

    private void FinishShadows(Vector3 eye)
    {
        foreach ((Vector3 min, Vector3 max, float bottom, int first) in shadowGroups)
        {
            // A group spread wider than a character (a container of many things) gets no single blob.
            Vector3 size = max - min;
            if (size.X > 4f || size.Z > 4f)
            {
                continue;
            }
            var centre = new Vector3((min.X + max.X) * 0.5f, bottom, (min.Z + max.Z) * 0.5f);
            // The group's first part remembers the ground cell it stood over, which most frames it still does.
            if (ground.Below(centre, ref kept[first].GroundCell) is not float y)
            {
                continue;
            }
            float height = bottom - y;
            float distance = Vector3.Distance(eye, centre);
            float fade = Math.Clamp(1f - (height / 5f), 0f, 1f) * Math.Clamp((ShadowDistance - distance) / (ShadowDistance - ShadowFadeStart), 0f, 1f);
            if (fade <= 0f)
            {
                continue;
            }
            float across = MathF.Max(size.X, size.Z) * (1.5f + (0.15f * height));
            // A flat square scaled, then placed: written out, the product of the two matrices.
            var m = new Matrix4x4(across, 0f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 0f, across, 0f, centre.X, y + 0.015f, centre.Z, 1f);
            shadows.Add(m, new EColor(0.04f, 0.05f, 0.09f, 0.55f * fade));
        }
    }

    private void CollectParticles(World world, CameraView view)
    {
        particleCubes.Clear();
        particleQuads.Clear();
        Quaternion facing = view.Rotation;
        foreach (Breadcrumb.Engine.Rendering.ParticleSystem ps in world.Rendering.ParticleSystems)
        {
            if (!ps.IsActiveAndEnabled || !ps.IsPlaying)
            {
                continue;
            }
            foreach (ref readonly Breadcrumb.Engine.Rendering.ParticleSystem.Particle p in ps.Particles)
            {
                float s = ps.SizeOf(p);
                if (ps.cubes)
                {
                    Quaternion spin = Quaternion.CreateFromYawPitchRoll(p.Spin * Angles.Deg2Rad, p.Age * 4f, 0f);
                    particleCubes.Add(Convert.World(p.Position, spin, new Vector3(s)), ps.color);
                }
                else
                {
                    Quaternion roll = facing * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, p.Spin * Angles.Deg2Rad);
                    particleQuads.Add(Convert.World(p.Position, roll, new Vector3(s * 2f)), ps.color);
                }
            }
        }
    }
}
