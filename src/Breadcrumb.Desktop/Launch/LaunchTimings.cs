using System.Diagnostics;
using System.Globalization;

namespace Breadcrumb.Desktop.Launch;

/// <summary>
/// What a headless run with --timings tells about its start: the wall time of each phase from the
/// command line's parse to the last frame, on one line per run on the error stream. The summary
/// line stays as it is, so runs with and without timings still compare.
/// </summary>
internal sealed class LaunchTimings
{
    private readonly List<string> laps = [];
    private long lapStart = Stopwatch.GetTimestamp();

    /// <summary>Ends the phase running since the last lap (or since the program began) as <paramref name="phase"/>.</summary>
    public void Lap(string phase)
    {
        long now = Stopwatch.GetTimestamp();
        laps.Add(string.Create(CultureInfo.InvariantCulture, $"{phase} {Stopwatch.GetElapsedTime(lapStart, now).TotalMilliseconds:0.0} ms"));
        lapStart = now;
    }

    /// <summary>Starts the next phase now, leaving out the time since the last lap.</summary>
    public void Skip() => lapStart = Stopwatch.GetTimestamp();

    /// <summary>Writes "timings: phase N ms, ..." and starts a new line of laps.</summary>
    public void Report(TextWriter error)
    {
        error.WriteLine($"timings: {string.Join(", ", laps)}");
        laps.Clear();
    }
}
