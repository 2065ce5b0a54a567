using System.Runtime.InteropServices;

namespace Breadcrumb.Desktop.Window;

/// <summary>
/// The CPU time the calling thread has used, for the frame benchmark: unlike the time on the
/// clock, it stays the same when other programs crowd the machine, so it shows what the main
/// thread itself costs. Null where the platform does not tell.
/// </summary>
internal static partial class ThreadCpuTime
{
    private const int LinuxThreadClock = 3;
    private const int MacThreadClock = 16;

    /// <summary>The calling thread's CPU time so far, or null.</summary>
    public static TimeSpan? Now() => Nanoseconds() is long ns ? TimeSpan.FromTicks(ns / 100) : null;

    /// <summary>
    /// The calling thread's CPU time so far in nanoseconds, or null. Whole nanoseconds where the
    /// platform counts them (Linux, macOS), 100 ns steps on Windows.
    /// </summary>
    public static long? Nanoseconds()
    {
        try
        {
            if (OperatingSystem.IsWindows())
            {
                return GetThreadTimes(GetCurrentThread(), out _, out _, out long kernel, out long user) ? (kernel + user) * 100 : null;
            }
            int clock = OperatingSystem.IsMacOS() ? MacThreadClock : LinuxThreadClock;
            return ClockGetTime(clock, out TimeSpec t) == 0 ? (t.Seconds * 1_000_000_000L) + t.Nanoseconds : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetCurrentThread();

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool GetThreadTimes(IntPtr thread, out long creation, out long exit, out long kernel, out long user);
}
