using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Breadcrumb.Desktop.Drawing;
using Breadcrumb.Engine.Core;
using Breadcrumb.Game.Autoplay;
using Breadcrumb.Game.Session;

namespace Breadcrumb.Bench;

/// <summary>
/// A frame of each shipped zone played by the autoplay bot (the hero runs, shoots, picks things
/// up; zombies chase him): the simulation step alone (the baseline), and the same step followed
/// by gathering the frame's draw list, which is everything the main thread does to draw short of
/// the GPU and driver. The difference is what drawing costs the main thread, in time and bytes.
/// Each iteration starts the zone afresh and plays into it, so every iteration measures the same
/// stretch of play and the bot never runs out of zone.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(ShortConfig))]
public class ZoneFrameBenchmarks
{
    private const float Frame = 1f / 60f;

    private World world = null!;
    private DrawList list = null!;

    [Params("Zone_1", "Zone_2", "Zone_3", "Zone_4")]
    public string Zone { get; set; } = "Zone_1";

    private sealed class ShortConfig : ManualConfig
    {
        public ShortConfig() => AddJob(Job.ShortRun.WithWarmupCount(2).WithIterationCount(8).WithInvocationCount(360).WithUnrollFactor(1));
    }

    [IterationSetup]
    public void Start()
    {
        var session = new GameSession(GameContent.OpenShipped(), seed: 1, strictHandlers: false);
        if (!session.Start(Zone))
        {
            throw new InvalidOperationException(string.Join("\n", session.World.LastLoadErrors));
        }
        world = session.World;
        world.InputSource = new AutoplayInput(world);
        list = new DrawList();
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
