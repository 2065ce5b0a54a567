using Breadcrumb.Desktop.Window;
using Perfolizer.Horology;

namespace Breadcrumb.Bench;

/// <summary>
/// The CPU time of the calling thread, in nanoseconds, as a BenchmarkDotNet clock. On a machine
/// shared with other busy programs, the time on the wall swells with every moment the thread
/// waits for a core; what the thread itself spends does not, so two halves of a frame measured a
/// few seconds apart compare fairly even when the load changes in between. Linux only. Public,
/// with a public constructor, because the benchmark process that BenchmarkDotNet generates
/// makes its own. The reading itself is the game's own (<see cref="ThreadCpuTime"/>).
/// </summary>
public sealed class ThreadCpuClock : IClock
{
    public static readonly ThreadCpuClock Instance = new();

    public string Title => "Thread CPU time";

    public bool IsAvailable => OperatingSystem.IsLinux();

    public Frequency Frequency => Frequency.GHz;

    public long GetTimestamp() =>
        ThreadCpuTime.Nanoseconds() ?? throw new InvalidOperationException("the thread's CPU time cannot be read");
}
