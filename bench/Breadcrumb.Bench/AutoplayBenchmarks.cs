using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Breadcrumb.Engine.Core;
using Breadcrumb.Game.Autoplay;
using Breadcrumb.Game.Session;

namespace Breadcrumb.Bench;

/// <summary>
/// A frame of a shipped zone played by the autoplay bot, against the same zone's frame with no
/// one at the stick (the baseline). The difference in time and bytes allocated is what the bot
/// costs; in steady play it should allocate nothing. Each iteration starts the zone afresh and
/// plays into it, so that every iteration measures the same stretch of play and the bot never
/// runs out of zone to play (a run left going would finish the zone and idle on the menu).
/// </summary>
[MemoryDiagnoser]
[Config(typeof(ShortConfig))]
public class AutoplayBenchmarks
{
    private const float Frame = 1f / 60f;

    private World idle = null!;
    private World played = null!;

    [Params("Zone_1", "Zone_3")]
    public string Zone { get; set; } = "Zone_1";

    private sealed class ShortConfig : ManualConfig
    {
        public ShortConfig() => AddJob(Job.ShortRun.WithWarmupCount(2).WithIterationCount(8).WithInvocationCount(240).WithUnrollFactor(1));
    }

    [IterationSetup(Target = nameof(ZoneFrame))]
    public void StartIdle() => idle = Start(Zone, bot: false);

    [IterationSetup(Target = nameof(ZoneFrameWithBot))]
    public void StartPlayed() => played = Start(Zone, bot: true);

    private static World Start(string zone, bool bot)
    {
        var session = new GameSession(GameContent.OpenShipped(), seed: 1, strictHandlers: false);
        if (!session.Start(zone))
        {
            throw new InvalidOperationException(string.Join("\n", session.World.LastLoadErrors));
        }
        World world = session.World;
        if (bot)
        {
            world.InputSource = new AutoplayInput(world);
        }
        // Past the camera's opening look at the car, into ordinary play.
        for (int i = 0; i < 300; i++)
        {
            world.Tick(Frame);
        }
        return world;
    }

    [Benchmark(Baseline = true)]
    public long ZoneFrame()
    {
        idle.Tick(Frame);
        return idle.Clock.FrameCount;
    }

    [Benchmark]
    public long ZoneFrameWithBot()
    {
        played.Tick(Frame);
        return played.Clock.FrameCount;
    }
}
