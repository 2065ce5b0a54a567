using Breadcrumb.Desktop.Input;
using static Raylib_cs.Raylib;

namespace Breadcrumb.Desktop.Window;

/// <summary>
/// Keeps the window to its frame-rate limit when the display does not (no vsync, software GL),
/// and to a few frames a second while the game is paused or the window minimised. While it waits
/// it polls the window's events every few milliseconds into the <see cref="InputPump"/>, so
/// short presses are caught between frames; in a paused menu a press ends the wait at once.
/// </summary>
internal sealed class FramePacer
{
    /// <summary>Frames a second while nothing moves: a paused game, a minimised window.</summary>
    public const int IdleRate = 5;

    private const double PollEvery = 0.004;

    private double frameStart = double.NaN;

    /// <summary>
    /// The time from the start of the frame before to the start of this one: what the world steps by
    /// (0 on the first frame). Raylib's own frame time runs from one shown frame to the next, and the
    /// window shows a frame at a different point of the loop from frame to frame.
    /// </summary>
    public float FrameSeconds { get; private set; }

    public void BeginFrame()
    {
        double now = GetTime();
        FrameSeconds = double.IsNaN(frameStart) ? 0f : (float)(now - frameStart);
        frameStart = now;
    }

    /// <summary>The frames a second to keep to; 0 for no limit.</summary>
    public static int RateFor(int limit, bool idle) => idle ? IdleRate : limit;

    /// <summary>Whether <see cref="Wait"/> would wait now: the limit leaves time over in this frame.</summary>
    public bool WillWait(int rate) => rate > 0 && GetTime() < frameStart + (1.0 / rate);

    /// <summary>Waits out the rest of the frame (after EndDrawing, which polled once already).</summary>
    public void Wait(InputPump pump, int rate, bool wakeOnInput)
    {
        pump.Sample();
        if (rate <= 0)
        {
            return;
        }
        double end = frameStart + (1.0 / rate);
        while (GetTime() < end)
        {
            WaitTime(Math.Min(PollEvery, end - GetTime()));
            PollInputEvents();
            pump.Sample();
            if (wakeOnInput && (pump.AnyPress || GetMouseDelta() != System.Numerics.Vector2.Zero))
            {
                return;
            }
        }
    }
}
