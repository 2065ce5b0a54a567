using Breadcrumb.Engine.Input;
using Breadcrumb.Engine.Timing;

namespace Breadcrumb.Desktop.Input;

/// <summary>
/// Passes another source's input through and keeps a timed entry whenever the axes change or a
/// press happens, in the script form that --input replays.
/// </summary>
internal sealed class InputRecorder : IInputSource
{
    private const float AxisStep = 0.001f;

    private readonly IInputSource inner;
    private readonly List<InputEntry> entries = [];
    private float lastH = float.NaN;
    private float lastV = float.NaN;

    public InputRecorder(IInputSource inner) => this.inner = inner;

    public IReadOnlyList<InputEntry> Entries => entries;

    public void Fill(InputState state, Clock clock)
    {
        inner.Fill(state, clock);
        bool moved = !(MathF.Abs(state.Horizontal - lastH) < AxisStep) || !(MathF.Abs(state.Vertical - lastV) < AxisStep);
        if (moved || state.PointerPressed)
        {
            entries.Add(new InputEntry(clock.Time, state.Horizontal, state.Vertical, state.PointerPressed ? state.PointerPosition : null));
            lastH = state.Horizontal;
            lastV = state.Vertical;
        }
    }

    public void Save(string path) => File.WriteAllText(path, ScriptedInput.Write(entries));
}
