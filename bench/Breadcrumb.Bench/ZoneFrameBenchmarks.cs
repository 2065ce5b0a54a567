using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Breadcrumb.Desktop.Drawing;
using Breadcrumb.Engine.Core;
using Breadcrumb.Game.Autoplay;
using Breadcrumb.Game.Session;

namespace Breadcrumb.Bench;

/// <summary>
/// Frames of each shipped zone played by the autoplay bot (the hero runs, shoots, picks things
/// up; zombies chase him). Each frame is a simulation step and then the gathering of its draw
/// list, which is everything the main thread does to draw short of the GPU and driver. Both
/// benchmarks play the same frames in the same order; each times its own half of every frame
/// alone, one frame per measurement (the other half runs, untimed, in the iteration setup), so
/// the ratio is what drawing costs the main thread against the simulation. Both are timed in
/// the thread's own CPU time where it can be read (<see cref="ThreadCpuClock"/>): the time spent
/// waiting for a core on a loaded machine is no part of either. A zone is started afresh every
/// few hundred frames, so the bot never runs out of zone to play. The share columns give the
/// gathering's mean and median over the step's in the same zone; the two halves are measured in
/// separate runs, so the library's ratio column (the mean of per-measurement ratios, which
/// pairs unrelated frames) is left out.
/// </summary>
[Config(typeof(FrameConfig))]
public class ZoneFrameBenchmarks
{
    private const float Frame = 1f / 60f;

    /// <summary>Frames played into a fresh zone before any is measured: past the camera's opening look at the car.</summary>
    private const int PlayedIn = 300;

    /// <summary>Frames after which the zone starts again (the shortest zone ends after about 1,170).</summary>
    private const int Stretch = 900;

    private World world = null!;
    private DrawList list = null!;
    private int frame;

    [Params("Zone_1", "Zone_2", "Zone_3", "Zone_4")]
    public string Zone { get; set; } = "Zone_1";

    private sealed class FrameConfig : ManualConfig
    {
        public FrameConfig()
        {
            Job job = Job.ShortRun.WithWarmupCount(30).WithIterationCount(1200).WithInvocationCount(1).WithUnrollFactor(1).WithGcForce(false);
            AddJob(ThreadCpuClock.Instance.IsAvailable ? job.WithClock(ThreadCpuClock.Instance) : job);
            AddColumn(new ShareOfStepColumn(medians: false), new ShareOfStepColumn(medians: true));
            HideColumns(Column.Ratio, Column.RatioSD);
            // The generated benchmark project builds the game precompiled, which on a loaded machine takes longer than the default two minutes.
            WithBuildTimeout(TimeSpan.FromMinutes(10));
        }
    }

    /// <summary>A benchmark's mean (or median) over the simulation step's in the same zone.</summary>
    private sealed class ShareOfStepColumn(bool medians) : IColumn
    {
        public string Id => nameof(ShareOfStepColumn) + (medians ? "Median" : "Mean");

        public string ColumnName => medians ? "Share of step, medians" : "Share of step, means";

        public bool AlwaysShow => true;

        public ColumnCategory Category => ColumnCategory.Custom;

        public int PriorityInCategory => medians ? 1 : 0;

        public bool IsNumeric => true;

        public UnitType UnitType => UnitType.Dimensionless;

        public string Legend => medians ? "Median over the simulation step's median in the same zone and job" : "Mean over the simulation step's mean in the same zone and job";

        public bool IsAvailable(Summary summary) => true;

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            // The step of the same zone timed by the same job: a job added on the command line
            // (`--job short`) times with another clock and count, and a share across jobs means nothing.
            object? zone = benchmarkCase.Parameters[nameof(Zone)];
            string job = benchmarkCase.Job.DisplayInfo;
            BenchmarkCase? step = summary.BenchmarksCases.FirstOrDefault(c =>
                c.Descriptor.WorkloadMethod.Name == nameof(SimulationStep) && Equals(c.Parameters[nameof(Zone)], zone) && c.Job.DisplayInfo == job);
            if (step is null || summary[step]?.ResultStatistics is not { } stepStats || summary[benchmarkCase]?.ResultStatistics is not { } own)
            {
                return "?";
            }
            double share = medians ? own.Median / stepStats.Median : own.Mean / stepStats.Mean;
            return share.ToString("P1", System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    [GlobalSetup]
    public void Start() => Restart();

    private void Restart()
    {
        var session = new GameSession(GameContent.OpenShipped(), seed: 1, strictHandlers: false);
        if (!session.Start(Zone))
        {
            throw new InvalidOperationException(string.Join("\n", session.World.LastLoadErrors));
        }
        world = session.World;
        world.InputSource = new AutoplayInput(world);
        list = new DrawList();
        for (frame = 0; frame < PlayedIn; frame++)
        {
            world.Tick(Frame);
            list.Collect(world, 16f / 9f);
        }
    }

    /// <summary>Before a timed step: the last frame's draw list, untimed (or a fresh zone).</summary>
    [IterationSetup(Target = nameof(SimulationStep))]
    public void GatherLastFrame()
    {
        if (frame >= Stretch)
        {
            Restart();
            return;
        }
        list.Collect(world, 16f / 9f);
    }

    /// <summary>Before a timed gathering: this frame's step, untimed (in a fresh zone if it is time).</summary>
    [IterationSetup(Target = nameof(DrawListGathering))]
    public void StepThisFrame()
    {
        if (frame >= Stretch)
        {
            Restart();
        }
        world.Tick(Frame);
        frame++;
    }

    [Benchmark(Baseline = true)]
    public long SimulationStep()
    {
        world.Tick(Frame);
        frame++;
        return world.Clock.FrameCount;
    }

    [Benchmark]
    public int DrawListGathering()
    {
        list.Collect(world, 16f / 9f);
        return list.Batches.Count;
    }
}
