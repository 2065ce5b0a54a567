using Breadcrumb.Desktop.Input;
using Raylib_cs;

namespace Breadcrumb.Desktop.Tests.Menus;

public class InputPumpTests
{
    [Fact]
    public void A_press_and_release_within_one_frame_counts_once_and_the_next_frame_starts_empty()
    {
        var raw = new KeyboardPresses();
        var pump = new InputPump(raw);

        // A quick F3 tap: pressed and let go between two polls of one frame. The key queue still has it.
        raw.Keys.Enqueue(KeyboardKey.F3);
        pump.Sample();
        // A click caught by a poll while the frame waited, and nothing on the polls after it.
        raw.Clicks = 1;
        pump.Sample();
        pump.Sample();

        Assert.Equal([KeyboardKey.F3], pump.Keys);
        Assert.Equal(1, pump.Clicks);
        Assert.Equal(new System.Numerics.Vector2(100, 200), pump.ClickPosition);

        pump.EndFrame();
        pump.Sample();
        Assert.False(pump.AnyPress);
    }

    [Fact]
    public void Eleven_quick_taps_over_eleven_frames_count_eleven_and_two_in_one_poll_count_two()
    {
        var raw = new KeyboardPresses();
        var pump = new InputPump(raw);
        int toggles = 0;
        for (int frame = 0; frame < 11; frame++)
        {
            raw.Keys.Enqueue(KeyboardKey.F3);
            pump.Sample();
            toggles += pump.Keys.Count(k => k == KeyboardKey.F3);
            pump.EndFrame();
        }
        Assert.Equal(11, toggles);

        raw.Keys.Enqueue(KeyboardKey.F3);
        raw.Keys.Enqueue(KeyboardKey.F3);
        raw.Clicks = 2; // two button presses delivered by one poll
        pump.Sample();
        Assert.Equal(2, pump.Keys.Count);
        Assert.Equal(2, pump.Clicks);
    }
}
