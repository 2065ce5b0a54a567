using System.Globalization;
using System.Numerics;
using System.Text;
using Breadcrumb.Engine.Timing;

namespace Breadcrumb.Engine.Input;

/// <summary>
/// One timed entry of scripted input: the axes hold from <see cref="Time"/> until the next entry.
/// A recorded entry also names its <see cref="Frame"/> (frames run, counted from 0), which it is
/// replayed at exactly: a time could round to the frame before or after.
/// </summary>
public sealed record InputEntry(double Time, float Horizontal, float Vertical, Vector2? Tap = null, long? Frame = null);

/// <summary>
/// Input replayed from a list of timed entries (tests, `--input`, recordings of the window). A tap
/// is delivered once, in the first frame that starts at or after its time.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly List<InputEntry> entries;
    private int next;

    public ScriptedInput(IEnumerable<InputEntry> entries, long? endFrame = null)
    {
        this.entries = [.. entries.OrderBy(e => e.Frame ?? long.MinValue).ThenBy(e => e.Time)];
        EndFrame = endFrame;
    }

    public IReadOnlyList<InputEntry> Entries => entries;

    /// <summary>How many frames the recorded session ran, when the script was recorded; a replay runs as many.</summary>
    public long? EndFrame { get; }

    public void Fill(InputState state, Clock clock)
    {
        double now = clock.Time + 1e-9;
        while (next < entries.Count && (entries[next].Frame is long frame ? frame <= clock.FrameCount : entries[next].Time <= now))
        {
            InputEntry e = entries[next++];
            state.Horizontal = e.Horizontal;
            state.Vertical = e.Vertical;
            if (e.Tap is Vector2 tap)
            {
                state.PointerPressed = true;
                state.PointerPosition = tap;
            }
        }
    }

    /// <summary>Writes entries in the YAML form that the input script reader reads.</summary>
    /// <summary>
    /// Writes entries in the YAML form that the input script reader reads, every number in the
    /// shortest form that reads back to the same value, so that a replay is the session again.
    /// <paramref name="endFrame"/>, when given, ends the script with the frame count the session ran.
    /// </summary>
    public static string Write(IEnumerable<InputEntry> entries, long? endFrame = null)
    {
        var sb = new StringBuilder();
        foreach (InputEntry e in entries)
        {
            sb.Append("- { ");
            if (e.Frame is long frame)
            {
                sb.Append(CultureInfo.InvariantCulture, $"frame: {frame}, ");
            }
            sb.Append(CultureInfo.InvariantCulture, $"time: {e.Time:R}, h: {e.Horizontal:R}, v: {e.Vertical:R}");
            if (e.Tap is Vector2 t)
            {
                sb.Append(CultureInfo.InvariantCulture, $", tap: [{t.X:R}, {t.Y:R}]");
            }
            sb.Append(" }\n");
        }
        if (endFrame is long end)
        {
            sb.Append(CultureInfo.InvariantCulture, $"- {{ end: {end} }}\n");
        }
        return sb.ToString();
    }
}
