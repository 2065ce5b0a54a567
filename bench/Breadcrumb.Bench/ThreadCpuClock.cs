using System.Runtime.InteropServices;
using Perfolizer.Horology;

namespace Breadcrumb.Bench;

/// <summary>
/// The CPU time of the calling thread, in nanoseconds, as a BenchmarkDotNet clock. On a machine
/// shared with other busy programs, the time on the wall swells with every moment the thread
/// waits for a core; what the thread itself spends does not, so two halves of a frame measured a
/// few seconds apart compare fairly even when the load changes in between. Linux only. Public,
/// with a public constructor, because the benchmark process that BenchmarkDotNet generates
/// makes its own.
/// </summary>
public sealed partial class ThreadCpuClock : IClock
{
    public static readonly ThreadCpuClock Instance = new();

    private const int ThreadCpuTime = 3; // CLOCK_THREAD_CPUTIME_ID

    public string Title => "Thread CPU time";

    public bool IsAvailable => OperatingSystem.IsLinux();

    public Frequency Frequency => Frequency.GHz;

    public long GetTimestamp()
    {
        if (ClockGetTime(ThreadCpuTime, out TimeSpec t) != 0)
        {
            throw new InvalidOperationException("the thread's CPU time cannot be read");
        }
        return (t.Seconds * 1_000_000_000L) + t.Nanoseconds;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);
}
