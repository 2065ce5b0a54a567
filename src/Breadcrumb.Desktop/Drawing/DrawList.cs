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
internal sealed class DrawList
{
    /// <summary>Blob shadows fade out between these distances from the camera: far away they are a few pixels that cost a full blend each.</summary>
    private const float ShadowFadeStart = 30f;
    private const float ShadowDistance = 45f;

    public readonly record struct BatchKey(BuiltinMesh Mesh, string Texture, Vector2 Scale, Vector2 Offset, bool Unlit);

    /// <summary>Kind 0: a see-through mesh; 1: an opaque run-time mesh; 2: a sprite.</summary>
    public readonly record struct Transparent(float Depth, int Kind, Component Item, Matrix4x4 World, float Fade = 1f);

    private readonly Dictionary<BatchKey, InstanceBatch> batches = [];
    private readonly List<InstanceBatch> usedBatches = [];
    private readonly List<BatchKey> usedKeys = [];
    private readonly InstanceBatch shadows = new();
    private readonly InstanceBatch particleCubes = new();
    private readonly InstanceBatch particleQuads = new();
    private readonly List<Transparent> transparent = [];
    private readonly Dictionary<SceneObject, (Vector3 Min, Vector3 Max, float Bottom)> shadowGroups = new(ReferenceEqualityComparer.Instance);
    private readonly GroundHeights ground = new();
    private readonly Dictionary<MeshRenderer, RendererCache> rendererCache = new(ReferenceEqualityComparer.Instance);
    private int cachedLoad = -1;
    private int occlusionLoads = -1;
    private (int Loads, int Count, long Frame) groundStamp = (-1, -1, -1);

    public IReadOnlyList<InstanceBatch> Batches => usedBatches;

    /// <summary>Scenery that hides the hero fades; labels behind solid scenery are not drawn.</summary>
    public Occlusion Occlusion { get; } = new();

    public IReadOnlyList<BatchKey> BatchKeys => usedKeys;

    /// <summary>Drawn after the opaque batches: opaque run-time meshes first, then the rest far to near.</summary>
    public IReadOnlyList<Transparent> Late => transparent;

    public InstanceBatch Shadows => shadows;

    public InstanceBatch ParticleCubes => particleCubes;

    public InstanceBatch ParticleQuads => particleQuads;

    /// <summary>Gathers the frame; returns the view to draw it from.</summary>
    public CameraView Collect(World world)
    {
        float alpha = world.Rendering.StepFraction;
        CameraView view = ViewOf(world, alpha);
        RefreshGround(world);
        CollectMeshes(world, view, alpha);
        CollectParticles(world, view);
        transparent.Sort(static (x, y) => x.Kind == 1 != (y.Kind == 1) ? (x.Kind == 1 ? -1 : 1) : y.Depth.CompareTo(x.Depth));
        return view;
    }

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

    private void RefreshGround(World world)
    {
        ReadOnlySpan<MeshRenderer> all = world.Rendering.MeshRenderers;
        // Static scenery rarely changes: rebuild on scene loads, when the renderer count moves, and every few seconds.
        var stamp = (world.LoadCount, all.Length, world.Clock.FrameCount / 300);
        if (stamp != groundStamp)
        {
            groundStamp = stamp;
            ground.Rebuild(all);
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
        transparent.Clear();
        shadows.Clear();
        shadowGroups.Clear();
        Vector3 eye = view.Position;
        Vector3 forward = view.Forward;
        if (world.LoadCount != occlusionLoads)
        {
            occlusionLoads = world.LoadCount;
            Occlusion.Clear();
        }
        Occlusion.BeginFrame(world, eye, world.Clock.FrameTime);
        ReadOnlySpan<MeshRenderer> renderers = world.Rendering.MeshRenderers;
        ForgetGoneRenderers(world, renderers.Length);
        foreach (MeshRenderer r in renderers)
        {
            if (!r.IsActiveAndEnabled)
            {
                continue;
            }
            SceneObject o = r.Object;
            if (!rendererCache.TryGetValue(r, out RendererCache? cached))
            {
                rendererCache[r] = cached = new RendererCache();
            }
            Vector3 pos;
            Vector3 scale;
            Matrix4x4 m;
            if (o.IsStatic && !r.faceCamera)
            {
                // Scenery stands still: its matrix is worked out again only when it is moved.
                int version = o.PlacementVersion;
                if (cached.PlacementVersion != version)
                {
                    cached.PlacementVersion = version;
                    cached.Position = o.Position;
                    cached.Scale = o.LossyScale;
                    cached.World = Convert.World(cached.Position, o.Rotation, cached.Scale);
                }
                pos = cached.Position;
                scale = cached.Scale;
                m = cached.World;
            }
            else
            {
                Quaternion rot;
                if (o.IsStatic)
                {
                    pos = o.Position;
                    rot = o.Rotation;
                }
                else
                {
                    r.BlendedPlacement(alpha, out pos, out rot);
                }
                if (r.faceCamera)
                {
                    rot = view.Rotation;
                }
                scale = o.LossyScale;
                m = Convert.World(pos, rot, scale);
            }
            EMaterial mat = r.Material;
            if (o.IsStatic && r.runtimeMesh is null && !r.faceCamera)
            {
                float fade = Occlusion.FadeOf(r, m, MeshLibrary.HalfExtents(r.mesh));
                if (fade < 0.999f)
                {
                    transparent.Add(new Transparent(Vector3.Dot(pos - eye, forward), 0, r, m, fade));
                    continue;
                }
            }
            if (mat.Transparent || mat.Color.A < 0.999f || r.runtimeMesh is not null)
            {
                transparent.Add(new Transparent(Vector3.Dot(pos - eye, forward), r.runtimeMesh is not null && !mat.Transparent && mat.Color.A >= 0.999f ? 1 : 0, r, m));
            }
            else
            {
                InstanceBatch batch = BatchOf(r, mat, cached);
                if (batch.Count == 0)
                {
                    usedBatches.Add(batch);
                    usedKeys.Add(cached.Key);
                }
                batch.Add(m, mat.Color);
            }
            if (!o.IsStatic && r.castShadow && r.runtimeMesh is null && !mat.Transparent)
            {
                AddShadowPart(r, pos, scale);
            }
        }
        foreach (SpriteRenderer s in world.Rendering.SpriteRenderers)
        {
            if (s.IsActiveAndEnabled && s.sprite is not null)
            {
                s.BlendedPlacement(alpha, out Vector3 p, out Quaternion q);
                transparent.Add(new Transparent(Vector3.Dot(p - eye, forward), 2, s, Convert.World(p, q, s.Object.LossyScale)));
            }
        }
        FinishShadows(eye);
    }

    /// <summary>
    /// The batch a renderer's mesh goes into. The renderer's last batch is remembered, so the
    /// batch table (whose key holds the texture's name) is searched only when the mesh, the
    /// texture or its window changed, not for every renderer in every frame.
    /// </summary>
    private InstanceBatch BatchOf(MeshRenderer r, EMaterial mat, RendererCache cached)
    {
        BatchKey last = cached.Key;
        if (cached.Batch is { } known && last.Mesh == r.mesh && ReferenceEquals(last.Texture, mat.Texture)
            && last.Scale == mat.TextureScale && last.Offset == mat.TextureOffset && last.Unlit == mat.Unlit)
        {
            return known;
        }
        var key = new BatchKey(r.mesh, mat.Texture, mat.TextureScale, mat.TextureOffset, mat.Unlit);
        if (!batches.TryGetValue(key, out InstanceBatch? batch))
        {
            batches[key] = batch = new InstanceBatch();
        }
        cached.Key = key;
        cached.Batch = batch;
        return batch;
    }

    /// <summary>Drops what is remembered of renderers that are gone: all of it on a scene load, else once they outnumber the live ones.</summary>
    private void ForgetGoneRenderers(World world, int live)
    {
        if (world.LoadCount != cachedLoad)
        {
            cachedLoad = world.LoadCount;
            rendererCache.Clear();
            return;
        }
        if (rendererCache.Count > (2 * live) + 64)
        {
            foreach (MeshRenderer gone in rendererCache.Keys.Where(k => k.IsDestroyed).ToList())
            {
                rendererCache.Remove(gone);
            }
        }
    }

    /// <summary>What the draw list remembers of one renderer from frame to frame.</summary>
    private sealed class RendererCache
    {
        public int PlacementVersion = -1;
        public Vector3 Position;
        public Vector3 Scale;
        public Matrix4x4 World;
        public BatchKey Key;
        public InstanceBatch? Batch;
    }

    private void AddShadowPart(MeshRenderer r, Vector3 pos, Vector3 scale)
    {
        Vector3 half = MeshLibrary.HalfExtents(r.mesh) * Vector3.Abs(scale);
        SceneObject root = r.Object;
        while (root.Parent is { IsStatic: false } p)
        {
            root = p;
        }
        Vector3 min = pos - half;
        Vector3 max = pos + half;
        if (shadowGroups.TryGetValue(root, out var g))
        {
            shadowGroups[root] = (Vector3.Min(g.Min, min), Vector3.Max(g.Max, max), MathF.Min(g.Bottom, min.Y));
        }
        else
        {
            shadowGroups[root] = (min, max, min.Y);
        }
    }

    private void FinishShadows(Vector3 eye)
    {
        foreach ((SceneObject _, (Vector3 min, Vector3 max, float bottom)) in shadowGroups)
        {
            // A group spread wider than a character (a container of many things) gets no single blob.
            Vector3 size = max - min;
            if (size.X > 4f || size.Z > 4f)
            {
                continue;
            }
            var centre = new Vector3((min.X + max.X) * 0.5f, bottom, (min.Z + max.Z) * 0.5f);
            if (ground.Below(centre) is not float y)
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
            Matrix4x4 m = Matrix4x4.CreateScale(across, 1f, across) * Matrix4x4.CreateTranslation(centre.X, y + 0.015f, centre.Z);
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
