using Breadcrumb.Engine.Input;
using Breadcrumb.Engine.Timing;

namespace Breadcrumb.Desktop.Input;

/// <summary>
/// Passes another source's input through and keeps an entry, with its frame, whenever the axes
/// change or a press happens, in the script form that --input replays frame for frame.
/// </summary>
internal sealed class InputRecorder : IInputSource
{
    private readonly IInputSource inner;
    private readonly List<InputEntry> entries = [];
    private float lastH = float.NaN;
    private float lastV = float.NaN;

    public InputRecorder(IInputSource inner) => this.inner = inner;

    public IReadOnlyList<InputEntry> Entries => entries;

    public void Fill(InputState state, Clock clock)
    {
        inner.Fill(state, clock);
        // Any change at all: a replay must see the very numbers the session saw.
        bool moved = !state.Horizontal.Equals(lastH) || !state.Vertical.Equals(lastV);
        if (moved || state.PointerPressed)
        {
            entries.Add(new InputEntry(clock.Time, state.Horizontal, state.Vertical, state.PointerPressed ? state.PointerPosition : null, clock.FrameCount));
            lastH = state.Horizontal;
            lastV = state.Vertical;
        }
    }

    /// <summary>Writes the entries and the number of frames the session ran, <paramref name="frames"/>.</summary>
    public void Save(string path, long frames) => File.WriteAllText(path, ScriptedInput.Write(entries, frames));
}
