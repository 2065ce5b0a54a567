using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Breadcrumb.Desktop.Drawing;
using Breadcrumb.Engine.Core;
using Breadcrumb.Game.Session;

namespace Breadcrumb.Bench;

/// <summary>
/// A frame of a shipped zone with the hero standing still (Downtown, the busiest): the
/// simulation step alone (the baseline), and the step followed by gathering the frame's draw
/// list, which is the CPU side of drawing. The difference is what drawing costs the main thread.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(ShortConfig))]
public class ZoneFrameBenchmarks
{
    private const float Frame = 1f / 60f;

    private readonly DrawList list = new();
    private World world = null!;

    [Params("Zone_3")]
    public string Zone { get; set; } = "Zone_3";

    private sealed class ShortConfig : ManualConfig
    {
        public ShortConfig() => AddJob(Job.ShortRun.WithWarmupCount(2).WithIterationCount(5).WithInvocationCount(600).WithUnrollFactor(1));
    }

    [GlobalSetup]
    public void Setup()
    {
        var session = new GameSession(GameContent.OpenShipped(), seed: 1, strictHandlers: false);
        if (!session.Start(Zone))
        {
            throw new InvalidOperationException(string.Join("\n", session.World.LastLoadErrors));
        }
        world = session.World;
        // Past the camera's opening look at the car, into ordinary play.
        for (int i = 0; i < 300; i++)
        {
            world.Tick(Frame);
            list.Collect(world);
        }
    }

    [Benchmark(Baseline = true)]
    public long SimulationStep()
    {
        world.Tick(Frame);
        return world.Clock.FrameCount;
    }

    [Benchmark]
    public int StepAndDrawList()
    {
        world.Tick(Frame);
        list.Collect(world);
        return list.Batches.Count;
    }
}
