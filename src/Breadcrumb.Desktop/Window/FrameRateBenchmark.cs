using System.Diagnostics;
using System.Numerics;
using Breadcrumb.Desktop.Drawing;
using Breadcrumb.Desktop.Launch;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Rendering;
using Breadcrumb.Engine.Scene;
using static Raylib_cs.Raylib;

namespace Breadcrumb.Desktop.Window;

/// <summary>
/// `--bench-fps S`: draws the benchmark scene with vsync off for S seconds, half with the renderer
/// and half with one immediate-mode DrawCube per box (the baseline, same labels and HUD), in
/// interleaved rounds, and prints both frame rates (medians of the rounds) and their ratio. A window cannot live inside a BenchmarkDotNet process
/// (it runs each case in a fresh process without a display loop), so this mode stands in for it.
/// </summary>
internal static class FrameRateBenchmark
{
    public static int Run(LaunchOptions options, float seconds, TextWriter output, TextWriter error)
    {
        using WindowHost? session = WindowHost.TryOpen(options with { Mute = true }, vsync: false, error);
        if (session is null)
        {
            return 1;
        }
        var world = new World();
        List<SceneObject> boxes = BenchmarkScene.Build(world);
        world.Tick(0f);
        // The machine is shared: interleave short rounds of both and keep the median of each.
        const int Rounds = 5;
        var ours = new List<double>();
        var theirs = new List<double>();
        for (int i = 0; i < Rounds; i++)
        {
            ours.Add(Measure(world, boxes, session, seconds / (2 * Rounds), baseline: false));
            theirs.Add(Measure(world, boxes, session, seconds / (2 * Rounds), baseline: true));
        }
        double renderer = Median(ours);
        double naive = Median(theirs);
        output.WriteLine(FormattableString.Invariant(
            $"bench-fps: {BenchmarkScene.Boxes} lit boxes, {BenchmarkScene.Labels} labels, HUD at {GetScreenWidth()}x{GetScreenHeight()}: renderer {renderer:0.0} fps ({1000 / renderer:0.00} ms/frame); immediate-mode DrawCube baseline {naive:0.0} fps ({1000 / naive:0.00} ms/frame); ratio {renderer / naive:0.00}"));
        return 0;
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    private static double Measure(World world, List<SceneObject> boxes, WindowHost session, float seconds, bool baseline)
    {
        // A short warm-up so shader compilation and first uploads do not count.
        for (int i = 0; i < 20; i++)
        {
            Frame(world, boxes, session, baseline);
        }
        var watch = Stopwatch.StartNew();
        int frames = 0;
        while (watch.Elapsed.TotalSeconds < seconds && !WindowShouldClose())
        {
            Frame(world, boxes, session, baseline);
            frames++;
        }
        return frames / watch.Elapsed.TotalSeconds;
    }

    private static void Frame(World world, List<SceneObject> boxes, WindowHost session, bool baseline)
    {
        const float Dt = 1f / 60f;
        BenchmarkScene.Animate(boxes, Dt);
        world.Tick(Dt);
        Vector2 screen = session.ScreenSize;
        BeginDrawing();
        CameraView view;
        if (baseline)
        {
            view = DrawImmediate(world, screen);
        }
        else
        {
            view = session.Renderer.Draw(world, screen, debugOverlay: false);
        }
        session.Hud.Draw(world, view, screen);
        DrawFPS(10, GetScreenHeight() - 30);
        EndDrawing();
    }

    /// <summary>The naive way: one DrawCube call per box, raylib's flat default shading.</summary>
    private static CameraView DrawImmediate(World world, Vector2 screen)
    {
        Camera cam = world.Rendering.MainCamera!;
        CameraView view = CameraView.Of(cam, cam.Object.Position, cam.Object.Rotation);
        ClearBackground(view.ClearColor.ToRaylib());
        var rc = new Raylib_cs.Camera3D(Drawing.Convert.Mirror(view.Position), Drawing.Convert.Mirror(view.Position + view.Forward), Drawing.Convert.Mirror(view.Up), view.FieldOfView, Raylib_cs.CameraProjection.Perspective);
        BeginMode3D(rc);
        Raylib_cs.Rlgl.Scalef(-1f, 1f, 1f);
        foreach (MeshRenderer r in world.Rendering.MeshRenderers)
        {
            SceneObject o = r.Object;
            DrawCubeV(o.Position, o.LossyScale, r.Material.Color.ToRaylib());
        }
        EndMode3D();
        _ = screen;
        return view;
    }
}
