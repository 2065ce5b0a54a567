using System.Numerics;
using BenchmarkDotNet.Attributes;
using Breadcrumb.Desktop.Drawing;
using Breadcrumb.Desktop.Window;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Rendering;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Bench;

/// <summary>
/// The CPU side of drawing one frame of the frame-rate benchmark's scene (1,000 boxes that turn,
/// 50 labels): gathering and batching what to draw, against the least any renderer must do (one
/// world matrix per renderer). The GPU side needs a window: `breadcrumb --bench-fps S`.
/// </summary>
[MemoryDiagnoser]
public class RenderBenchmarks
{
    private readonly DrawList list = new();
    private World world = null!;
    private List<SceneObject> boxes = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        boxes = BenchmarkScene.Build(world);
        world.Tick(1f / 60f);
        list.Collect(world, 16f / 9f);
    }

    [Benchmark(Baseline = true)]
    public Matrix4x4 WorldMatricesOnly()
    {
        BenchmarkScene.Animate(boxes, 1f / 60f);
        Matrix4x4 last = default;
        foreach (MeshRenderer r in world.Rendering.MeshRenderers)
        {
            last = r.Object.WorldMatrix;
        }
        return last;
    }

    [Benchmark]
    public int CollectFrame()
    {
        BenchmarkScene.Animate(boxes, 1f / 60f);
        list.Collect(world, 16f / 9f);
        return list.Batches.Count;
    }
}
