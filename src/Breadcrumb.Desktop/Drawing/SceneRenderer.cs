using System.Numerics;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EMaterial = Breadcrumb.Engine.Rendering.Material;
using RCamera = Raylib_cs.Camera3D;

namespace Breadcrumb.Desktop.Drawing;

/// <summary>
/// Draws a world's scene from its main camera: opaque meshes in instanced batches (one draw call
/// per mesh kind, texture and level of detail, out-of-view instances left out, see
/// <see cref="OpaquePass"/>), run-time meshes, particles, blob shadows, line ribbons, then
/// everything see-through from far to near, then the debug shapes. The engine's frame is
/// left-handed and raylib's right-handed, so the view mirrors x and the culled face flips;
/// nothing else needs to know. Placements are blended between physics steps.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly MeshLibrary meshes = new();
    private readonly TextureLibrary textures = new();
    private readonly LitShader instancedFog = new(Shaders.InstancedVertex(fog: true), instanced: true, Shaders.Fragment(fog: true));
    private readonly LitShader instancedPlain = new(Shaders.InstancedVertex(fog: false), instanced: true, Shaders.Fragment(fog: false));
    private readonly LitShader singleFog = new(Shaders.SingleVertex(fog: true), instanced: false, Shaders.Fragment(fog: true));
    private readonly LitShader singlePlain = new(Shaders.SingleVertex(fog: false), instanced: false, Shaders.Fragment(fog: false));
    private readonly LitShader glow = new(Shaders.InstancedVertex(fog: false), instanced: true, Shaders.UnlitFragment);
    private readonly RuntimeMeshCache runtimeMeshes = new();
    private readonly DebugShapes debugShapes = new();
    private readonly DrawList list = new();
    private readonly OpaquePass opaque = new();
    private readonly ScaledTarget scaled = new();
    private readonly MeshDrawer drawer = new();

    /// <summary>
    /// The depth bias of blob shadows and sprites (blood on the ground): one step above the highest
    /// flat piece they may lie on, so a shadow spreading from the lawn over a path, or blood on a
    /// path it was placed level with, shows whole.
    /// </summary>
    private const int DecalBias = MeshRenderer.MaxLiesOver + 1;

    /// <summary>Whether this frame's view has fog: without it, the lit shaders' variants without fog draw it.</summary>
    private bool fogged;

    private LitShader Instanced => fogged ? instancedFog : instancedPlain;

    private LitShader Single => fogged ? singleFog : singlePlain;

    public MeshLibrary Meshes => meshes;

    public TextureLibrary Textures => textures;

    /// <summary>What hides the hero and what hides labels, as the last frame found it.</summary>
    public Occlusion Occlusion => list.Occlusion;

    /// <summary>Problems found while drawing (a mesh too big...), for the window to log once.</summary>
    public List<string> Problems => runtimeMeshes.Problems;

    /// <summary>The share of the window's width and height the scene is drawn at before it is stretched over the window (0.5 to 1).</summary>
    public float RenderScale { get; set; } = 1f;

    /// <summary>Draws the 3D scene into the current frame; returns the view it was drawn from (for labels and the HUD).</summary>
    public CameraView Draw(World world, Vector2 screen, bool debugOverlay)
    {
        Vector2 drawn = scaled.Begin(screen, RenderScale);
        CameraView view = list.Collect(world, drawn.X / MathF.Max(1f, drawn.Y));
        drawer.BeginFrame();
        Raylib_cs.Color clear = view.ClearColor.ToRaylib();
        Rlgl.ClearColor(clear.R, clear.G, clear.B, clear.A);
        GlState.ClearAll();

        var rc = new RCamera(Convert.Mirror(view.Position), Convert.Mirror(view.Position + view.Forward), Convert.Mirror(view.Up), view.FieldOfView, CameraProjection.Perspective);
        BeginMode3D(rc);
        Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(view.FieldOfView * Angles.Deg2Rad, screen.X / MathF.Max(1f, screen.Y), view.Near, view.Far));
        Rlgl.Scalef(-1f, 1f, 1f);
        Rlgl.SetCullFace(0);
        SetSceneUniforms(world, view);

        DrawBatches(view, drawn);
        DrawParticles();
        DrawShadows();
        drawer.Finish();
        DrawLines(world, view);
        DrawTransparent();
        drawer.Finish();
        if (debugOverlay)
        {
            Rlgl.DrawRenderBatchActive();
            debugShapes.Draw(world);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        EndMode3D();
        scaled.End(screen, drawn);
        runtimeMeshes.EndFrame();
        return view;
    }

    private void SetSceneUniforms(World world, CameraView view)
    {
        Light? light = world.Rendering.MainLight;
        Vector3 dir = light is null ? Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f)) : SafeNormal(light.Object.Forward);
        Vector3 lightRgb = light is null ? new Vector3(0.85f) : light.color.Rgb() * light.intensity;
        Vector3 ambient = light is null ? new Vector3(0.42f, 0.45f, 0.5f) : light.ambient.Rgb();
        var fog = new Vector2(view.FogStart, view.FogEnd);
        fogged = view.FogEnd > view.FogStart;
        foreach (LitShader s in (ReadOnlySpan<LitShader>)[instancedFog, instancedPlain, singleFog, singlePlain, glow])
        {
            s.SetScene(dir, lightRgb, ambient, view.Position, view.Forward, view.FogColor.Rgb(), fog);
        }
    }

    private static Vector3 SafeNormal(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : -Vector3.UnitY;

    private void DrawBatches(CameraView view, Vector2 screen)
    {
        opaque.Build(list.Batches, list.BatchKeys, list.Frustum, view, screen.Y);
        GlState.DepthTiesReplace(false);
        int bias = 0;
        foreach (OpaquePass.Draw d in opaque.Draws)
        {
            DrawList.BatchKey key = list.BatchKeys[d.Batch];
            if (key.LiesOver != bias)
            {
                bias = key.LiesOver;
                GlState.DepthBias(bias);
            }
            Instanced.SetDraw(textures.Get(key.Texture), key.Scale, Convert.ShaderTextureOffset(key.Scale, key.Offset), Vector4.One, key.Unlit, false);
            drawer.DrawInstanced(meshes[key.Mesh, d.Detail], Instanced.Material, opaque.Transforms.AsSpan(d.Start, d.Count));
        }
        GlState.DepthBias(0);
        GlState.DepthTiesReplace(true);
    }

    private void DrawParticles()
    {
        InstanceBatch particleCubes = list.ParticleCubes;
        InstanceBatch particleQuads = list.ParticleQuads;
        if (particleCubes.Count > 0)
        {
            Instanced.SetDraw(textures.White, Vector2.One, Vector2.Zero, Vector4.One, false, false);
            drawer.DrawInstanced(meshes[BuiltinMesh.Box], Instanced.Material, particleCubes.Transforms.AsSpan(0, particleCubes.Count));
        }
        if (particleQuads.Count > 0)
        {
            Rlgl.DisableDepthMask();
            glow.SetDraw(textures.Get("radial"), Vector2.One, Vector2.Zero, Vector4.One, true, true);
            Rlgl.DisableBackfaceCulling();
            drawer.DrawInstanced(meshes[BuiltinMesh.Quad], glow.Material, particleQuads.Transforms.AsSpan(0, particleQuads.Count));
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthMask();
        }
    }

    private void DrawShadows()
    {
        InstanceBatch shadows = list.Shadows;
        if (shadows.Count == 0)
        {
            return;
        }
        Rlgl.DisableDepthMask();
        GlState.DepthBias(DecalBias);
        glow.SetDraw(textures.Get("radial"), Vector2.One, Vector2.Zero, Vector4.One, true, false);
        drawer.DrawInstanced(meshes[BuiltinMesh.Plane], glow.Material, shadows.Transforms.AsSpan(0, shadows.Count));
        GlState.DepthBias(0);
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
        foreach (DrawList.Transparent t in list.Late)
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
                        drawer.Draw(rm, Single.Material, t.World.ToRaylib());
                        Rlgl.EnableBackfaceCulling();
                    }
                    break;
                case MeshRenderer r:
                    SetMaterial(r.Material, twoSided: false, t.Fade);
                    GlState.DepthBias(r.liesOver);
                    drawer.Draw(meshes[r.mesh], Single.Material, t.World.ToRaylib());
                    GlState.DepthBias(0);
                    break;
                case SpriteRenderer s when s.sprite is Sprite sprite:
                    int col = sprite.Index % TextureNames.SheetColumns;
                    int row = sprite.Index / TextureNames.SheetColumns;
                    float cell = 1f / TextureNames.SheetColumns;
                    Rlgl.DisableBackfaceCulling();
                    GlState.DepthBias(DecalBias);
                    Single.SetDraw(textures.Get(sprite.Sheet), new Vector2(cell), new Vector2(col * cell, row * cell), s.color.Rgba(), true, true);
                    drawer.Draw(meshes[BuiltinMesh.Quad], Single.Material, t.World.ToRaylib());
                    GlState.DepthBias(0);
                    Rlgl.EnableBackfaceCulling();
                    break;
            }
            if (!opaque)
            {
                Rlgl.EnableDepthMask();
            }
        }
    }

    /// <summary>The material of a single draw; <paramref name="fade"/> below 1 makes it see-through (scenery in front of the hero).</summary>
    private void SetMaterial(EMaterial m, bool twoSided, float fade = 1f) =>
        Single.SetDraw(textures.Get(m.Texture), m.TextureScale, Convert.ShaderTextureOffset(m.TextureScale, m.TextureOffset), m.Color.Rgba() * new Vector4(1f, 1f, 1f, fade), m.Unlit, twoSided);

    public void Dispose()
    {
        scaled.Dispose();
        drawer.Dispose();
        runtimeMeshes.Dispose();
        instancedFog.Dispose();
        instancedPlain.Dispose();
        singleFog.Dispose();
        singlePlain.Dispose();
        glow.Dispose();
        textures.Dispose();
        meshes.Dispose();
    }
}
