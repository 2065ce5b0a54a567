/*
 * Checks that recorded input survives being written as text and parsed again, and that a malformed
 * script is refused with its file, line and column. The replay hands the parsed script to a World
 * as its input source and ticks it through the recorded frames.
 */
using System.Numerics;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Input;

namespace Breadcrumb.Engine.Tests.Input;

public class RecordedInputTests
{
    [Fact]
    public void A_written_recording_reads_back_to_the_same_numbers_and_replays_at_its_frames()
    {
        // The numbers are awkward on purpose of the round trip: 0.1 + 0.2 is not the double 0.3,
        // and BitDecrement(1f) is the largest float below 1, so rounded output would break the
        // equality.
        InputEntry[] recorded =
        [
            new(0.1 + 0.2, 0.70710677f, -1f / 3f, null, 18),
            new(1.0 / 60.0 * 19, MathF.BitDecrement(1f), 1e-7f, new Vector2(640.25f, 359.75f), 19),
            new(2.5, -0.29433155f, 0.9557034f, null, 150),
        ];
        ScriptedInput read = InputScriptReader.Parse(ScriptedInput.Write(recorded, endFrame: 151), "session.yaml");

        Assert.Equal(recorded, read.Entries);
        Assert.Equal(151, read.EndFrame);

        // Each entry takes effect in its own frame, whatever the clock's time says.
        var w = new World();
        w.InputSource = read;
        var seen = new List<(long Frame, float H, bool Tap)>();
        for (int i = 0; i < 151; i++)
        {
            w.Tick(1f / 60f);
            // Notes a frame only when the axis differs from the last noted value or the pointer is
            // pressed; frames 20 to 149 hold the axis and add nothing.
            if (w.Input.Horizontal != (seen.Count > 0 ? seen[^1].H : 0f) || w.Input.PointerPressed)
            {
                seen.Add((w.Clock.FrameCount - 1, w.Input.Horizontal, w.Input.PointerPressed));
            }
        }
        Assert.Equal([(18L, 0.70710677f, false), (19L, MathF.BitDecrement(1f), true), (150L, -0.29433155f, false)], seen);
    }

    [Theory]
    [InlineData("- { frame: 5, time: 0, h: 0, v: 0 }\n- { frame: 4, time: 0, h: 0, v: 0 }\n", "session.yaml:2:")]
    [InlineData("- { end: 10 }\n- { time: 1, h: 0, v: 0 }\n", "session.yaml:2:3: nothing may follow")]
    [InlineData("- { time: 1e300, h: 0, v: 0 }\n", "session.yaml:1:11: time expects seconds")]
    [InlineData("- { time: 1, h: 2, v: 0 }\n", "session.yaml:1:17: h must be between -1 and 1")]
    public void A_broken_recording_is_refused_at_its_place(string text, string expected)
    {
        ContentException e = Assert.Throws<ContentException>(() => InputScriptReader.Parse(text, "session.yaml"));
        Assert.StartsWith(expected, e.Message, StringComparison.Ordinal);
    }
}
