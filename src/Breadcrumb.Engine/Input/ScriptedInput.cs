using System.Globalization;
using System.Numerics;
using System.Text;
using Breadcrumb.Engine.Timing;

namespace Breadcrumb.Engine.Input;

/// <summary>One timed entry of scripted input: the axes hold from <see cref="Time"/> until the next entry.</summary>
public sealed record InputEntry(double Time, float Horizontal, float Vertical, Vector2? Tap = null);

/// <summary>
/// Input replayed from a list of timed entries (tests, `--input`, recordings of the window). A tap
/// is delivered once, in the first frame that starts at or after its time.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly List<InputEntry> entries;
    private int next;

    public ScriptedInput(IEnumerable<InputEntry> entries) => this.entries = [.. entries.OrderBy(e => e.Time)];

    public IReadOnlyList<InputEntry> Entries => entries;

    public void Fill(InputState state, Clock clock)
    {
        double now = clock.Time + 1e-9;
        while (next < entries.Count && entries[next].Time <= now)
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
    public static string Write(IEnumerable<InputEntry> entries)
    {
        var sb = new StringBuilder();
        foreach (InputEntry e in entries)
        {
            sb.Append(CultureInfo.InvariantCulture, $"- {{ time: {e.Time:0.####}, h: {e.Horizontal:0.###}, v: {e.Vertical:0.###}");
            if (e.Tap is Vector2 t)
            {
                sb.Append(CultureInfo.InvariantCulture, $", tap: [{t.X:0.#}, {t.Y:0.#}]");
            }
            sb.Append(" }\n");
        }
        return sb.ToString();
    }
}
