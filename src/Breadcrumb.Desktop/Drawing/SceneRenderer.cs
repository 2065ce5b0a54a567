using System.Numerics;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Rendering;
using Breadcrumb.Engine.Scene;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EColor = Breadcrumb.Engine.Mathematics.Color;
using EMaterial = Breadcrumb.Engine.Rendering.Material;
using RCamera = Raylib_cs.Camera3D;

namespace Breadcrumb.Desktop.Drawing;

/// <summary>
/// Draws a world's scene from its main camera: opaque meshes in instanced batches (one draw call
/// per mesh kind and texture), run-time meshes, particles, blob shadows, line ribbons, then
/// everything see-through from far to near, then the debug shapes. The engine's frame is
/// left-handed and raylib's right-handed, so the view mirrors x and the culled face flips;
/// nothing else needs to know. Placements are blended between physics steps.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    /// <summary>Blob shadows fade out between these distances from the camera: far away they are a few pixels that cost a full blend each.</summary>
    private const float ShadowFadeStart = 30f;
    private const float ShadowDistance = 45f;

    private readonly record struct BatchKey(BuiltinMesh Mesh, string Texture, Vector2 Scale, Vector2 Offset);

    private readonly record struct Transparent(float Depth, int Kind, Component Item, Matrix4x4 World);

    private readonly MeshLibrary meshes = new();
    private readonly TextureLibrary textures = new();
    private readonly LitShader instanced = new(Shaders.InstancedVertex, instanced: true);
    private readonly LitShader single = new(Shaders.SingleVertex, instanced: false);
    private readonly LitShader glow = new(Shaders.InstancedVertex, instanced: true, Shaders.UnlitFragment);
    private readonly RuntimeMeshCache runtimeMeshes = new();
    private readonly GroundHeights ground = new();
    private readonly Dictionary<BatchKey, InstanceBatch> batches = [];
    private readonly List<InstanceBatch> usedBatches = [];
    private readonly List<BatchKey> usedKeys = [];
    private readonly InstanceBatch shadows = new();
    private readonly InstanceBatch particleCubes = new();
    private readonly InstanceBatch particleQuads = new();
    private readonly List<Transparent> transparent = [];
    private readonly Dictionary<SceneObject, (Vector3 Min, Vector3 Max, float Bottom)> shadowGroups = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Camera, PlacementHistory> cameraHistory = new(ReferenceEqualityComparer.Instance);
    private readonly DebugShapes debugShapes = new();
    private long recordedStep = -1;
    private (int Loads, int Count, long Frame) groundStamp = (-1, -1, -1);

    public MeshLibrary Meshes => meshes;

    public TextureLibrary Textures => textures;

    /// <summary>Problems found while drawing (a mesh too big...), for the window to log once.</summary>
    public List<string> Problems => runtimeMeshes.Problems;

    /// <summary>Draws the 3D scene into the current frame; returns the view it was drawn from (for labels and the HUD).</summary>
    public CameraView Draw(World world, Vector2 screen, bool debugOverlay)
    {
        RecordPlacements(world);
        float alpha = world.Rendering.StepFraction;
        CameraView view = ViewOf(world, alpha);
        ClearBackground(view.ClearColor.ToRaylib());
        RefreshGround(world);

        var rc = new RCamera(Convert.Mirror(view.Position), Convert.Mirror(view.Position + view.Forward), Convert.Mirror(view.Up), view.FieldOfView, CameraProjection.Perspective);
        BeginMode3D(rc);
        Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(view.FieldOfView * Angles.Deg2Rad, screen.X / MathF.Max(1f, screen.Y), view.Near, view.Far));
        Rlgl.Scalef(-1f, 1f, 1f);
        Rlgl.SetCullFace(0);
        SetSceneUniforms(world, view);

        CollectMeshes(world, view, alpha);
        DrawBatches();
        CollectParticles(world, view);
        DrawShadows();
        DrawLines(world, view);
        DrawTransparent();
        if (debugOverlay)
        {
            Rlgl.DrawRenderBatchActive();
            debugShapes.Draw(world);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        EndMode3D();
        runtimeMeshes.EndFrame();
        return view;
    }

    /// <summary>The blended placement of a text label, for the HUD pass.</summary>
    public static Vector3 LabelPosition(TextLabel label, float alpha)
    {
        label.History.Blend(label.Object, alpha, out Vector3 p, out _);
        return p;
    }

    private void RecordPlacements(World world)
    {
        long step = world.Clock.StepCount;
        if (step == recordedStep)
        {
            return;
        }
        recordedStep = step;
        RenderRegistry r = world.Rendering;
        foreach (MeshRenderer m in r.MeshRenderers)
        {
            if (!m.Object.IsStatic)
            {
                m.History.Record(m.Object, step);
            }
        }
        foreach (TextLabel t in r.TextLabels)
        {
            t.History.Record(t.Object, step);
        }
        foreach (SpriteRenderer s in r.SpriteRenderers)
        {
            s.History.Record(s.Object, step);
        }
        foreach (Camera c in r.Cameras)
        {
            cameraHistory.TryGetValue(c, out PlacementHistory h);
            h.Record(c.Object, step);
            cameraHistory[c] = h;
        }
        if (cameraHistory.Count > r.Cameras.Count)
        {
            foreach (Camera gone in cameraHistory.Keys.Where(c => c.IsDestroyed).ToList())
            {
                cameraHistory.Remove(gone);
            }
        }
    }

    private CameraView ViewOf(World world, float alpha)
    {
        Camera? cam = world.Rendering.MainCamera;
        if (cam is null)
        {
            return CameraView.Default;
        }
        if (cameraHistory.TryGetValue(cam, out PlacementHistory h))
        {
            h.Blend(cam.Object, alpha, out Vector3 p, out Quaternion q);
            return CameraView.Of(cam, p, q);
        }
        return CameraView.Of(cam, cam.Object.Position, cam.Object.Rotation);
    }

    private void RefreshGround(World world)
    {
        List<MeshRenderer> all = world.Rendering.MeshRenderers;
        // Static scenery rarely changes: rebuild on scene loads, when the renderer count moves, and every few seconds.
        var stamp = (world.LoadCount, all.Count, world.Clock.FrameCount / 300);
        if (stamp != groundStamp)
        {
            groundStamp = stamp;
            ground.Rebuild(all);
        }
    }

    private void SetSceneUniforms(World world, CameraView view)
    {
        Light? light = world.Rendering.MainLight;
        Vector3 dir = light is null ? Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f)) : SafeNormal(light.Object.Forward);
        Vector3 lightRgb = light is null ? new Vector3(0.85f) : light.color.Rgb() * light.intensity;
        Vector3 ambient = light is null ? new Vector3(0.42f, 0.45f, 0.5f) : light.ambient.Rgb();
        var fog = new Vector2(view.FogStart, view.FogEnd);
        foreach (LitShader s in (ReadOnlySpan<LitShader>)[instanced, single, glow])
        {
            s.SetScene(dir, lightRgb, ambient, view.Position, view.Forward, view.FogColor.Rgb(), fog);
        }
    }

    private static Vector3 SafeNormal(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : -Vector3.UnitY;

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
        foreach (MeshRenderer r in world.Rendering.MeshRenderers)
        {
            if (!r.IsActiveAndEnabled)
            {
                continue;
            }
            SceneObject o = r.Object;
            Vector3 pos;
            Quaternion rot;
            if (o.IsStatic)
            {
                pos = o.Position;
                rot = o.Rotation;
            }
            else
            {
                r.History.Blend(o, alpha, out pos, out rot);
            }
            Vector3 scale = o.LossyScale;
            Matrix4x4 m = Convert.World(pos, rot, scale);
            EMaterial mat = r.Material;
            if (mat.Transparent || mat.Color.A < 0.999f || r.runtimeMesh is not null)
            {
                transparent.Add(new Transparent(Vector3.Dot(pos - eye, forward), r.runtimeMesh is not null && !mat.Transparent && mat.Color.A >= 0.999f ? 1 : 0, r, m));
            }
            else
            {
                var key = new BatchKey(r.mesh, mat.Texture, mat.TextureScale, mat.TextureOffset);
                if (!batches.TryGetValue(key, out InstanceBatch? batch))
                {
                    batches[key] = batch = new InstanceBatch();
                }
                if (batch.Count == 0)
                {
                    usedBatches.Add(batch);
                    usedKeys.Add(key);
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
                s.History.Blend(s.Object, alpha, out Vector3 p, out Quaternion q);
                transparent.Add(new Transparent(Vector3.Dot(p - eye, forward), 2, s, Convert.World(p, q, s.Object.LossyScale)));
            }
        }
        FinishShadows(eye);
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

    private void DrawBatches()
    {
        for (int i = 0; i < usedBatches.Count; i++)
        {
            BatchKey key = usedKeys[i];
            InstanceBatch b = usedBatches[i];
            instanced.SetDraw(textures.Get(key.Texture), key.Scale, key.Offset, Vector4.One, false, false);
            DrawMeshInstanced(meshes[key.Mesh], instanced.Material, b.Transforms, b.Count);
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
        if (particleCubes.Count > 0)
        {
            instanced.SetDraw(textures.White, Vector2.One, Vector2.Zero, Vector4.One, false, false);
            DrawMeshInstanced(meshes[BuiltinMesh.Box], instanced.Material, particleCubes.Transforms, particleCubes.Count);
        }
        if (particleQuads.Count > 0)
        {
            Rlgl.DisableDepthMask();
            glow.SetDraw(textures.Get("radial"), Vector2.One, Vector2.Zero, Vector4.One, true, true);
            Rlgl.DisableBackfaceCulling();
            DrawMeshInstanced(meshes[BuiltinMesh.Quad], glow.Material, particleQuads.Transforms, particleQuads.Count);
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthMask();
        }
    }

    private void DrawShadows()
    {
        if (shadows.Count == 0)
        {
            return;
        }
        Rlgl.DisableDepthMask();
        glow.SetDraw(textures.Get("radial"), Vector2.One, Vector2.Zero, Vector4.One, true, false);
        DrawMeshInstanced(meshes[BuiltinMesh.Plane], glow.Material, shadows.Transforms, shadows.Count);
        Rlgl.EnableDepthMask();
    }

    private static void DrawLines(World world, CameraView view)
    {
        Rlgl.DisableBackfaceCulling();
        foreach (LineRenderer l in world.Rendering.LineRenderers)
        {
            if (!l.IsActiveAndEnabled || l.points.Count < 2)
            {
                continue;
            }
            Raylib_cs.Color c = l.color.ToRaylib();
            float halfWidth = MathF.Max(0.001f, l.width * 0.5f);
            for (int i = 0; i + 1 < l.points.Count; i++)
            {
                Vector3 a = l.points[i];
                Vector3 b = l.points[i + 1];
                Vector3 along = b - a;
                Vector3 side = Vector3.Cross(along, view.Position - ((a + b) * 0.5f));
                if (side.LengthSquared() < 1e-12f)
                {
                    continue;
                }
                side = Vector3.Normalize(side) * halfWidth;
                DrawTriangle3D(a - side, b - side, b + side, c);
                DrawTriangle3D(a - side, b + side, a + side, c);
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawTransparent()
    {
        if (transparent.Count == 0)
        {
            return;
        }
        // Opaque run-time meshes (kind 1) first with depth writes; see-through things far to near.
        transparent.Sort(static (x, y) => x.Kind == 1 != (y.Kind == 1) ? (x.Kind == 1 ? -1 : 1) : y.Depth.CompareTo(x.Depth));
        foreach (Transparent t in transparent)
        {
            bool opaque = t.Kind == 1;
            if (!opaque)
            {
                Rlgl.DisableDepthMask();
            }
            switch (t.Item)
            {
                case MeshRenderer r when r.runtimeMesh is not null:
                    if (runtimeMeshes.TryGet(r.runtimeMesh, out Mesh rm))
                    {
                        Rlgl.DisableBackfaceCulling();
                        SetMaterial(r.Material, twoSided: true);
                        DrawMesh(rm, single.Material, t.World.ToRaylib());
                        Rlgl.EnableBackfaceCulling();
                    }
                    break;
                case MeshRenderer r:
                    SetMaterial(r.Material, twoSided: false);
                    DrawMesh(meshes[r.mesh], single.Material, t.World.ToRaylib());
                    break;
                case SpriteRenderer s when s.sprite is Sprite sprite:
                    int col = sprite.Index % TextureNames.SheetColumns;
                    int row = sprite.Index / TextureNames.SheetColumns;
                    float cell = 1f / TextureNames.SheetColumns;
                    Rlgl.DisableBackfaceCulling();
                    single.SetDraw(textures.Get(sprite.Sheet), new Vector2(cell), new Vector2(col * cell, row * cell), s.color.Rgba(), true, true);
                    DrawMesh(meshes[BuiltinMesh.Quad], single.Material, t.World.ToRaylib());
                    Rlgl.EnableBackfaceCulling();
                    break;
            }
            if (!opaque)
            {
                Rlgl.EnableDepthMask();
            }
        }
    }

    private void SetMaterial(EMaterial m, bool twoSided) =>
        single.SetDraw(textures.Get(m.Texture), m.TextureScale, m.TextureOffset, m.Color.Rgba(), false, twoSided);

    public void Dispose()
    {
        runtimeMeshes.Dispose();
        instanced.Dispose();
        single.Dispose();
        glow.Dispose();
        textures.Dispose();
        meshes.Dispose();
    }
}
