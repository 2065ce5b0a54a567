using Breadcrumb.Desktop.Drawing;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Breadcrumb.Desktop.Window;

/// <summary>
/// A frame drawn and handed to the GPU but not shown yet. The window loop hands frame N over as
/// soon as it is drawn and shows it only after it has read the input and stepped the world for
/// frame N + 1: the GPU (on a software renderer, its raster threads) fills frame N's pixels while
/// the game works out the next frame, where showing at once would leave one of them idle while the
/// other works. What the player sees is unchanged: frame N shows the world of step N, a screenshot
/// of frame N is read back before the frame is handed over, and every step reads the input polled
/// before it, as it did.
/// </summary>
internal sealed class PendingFrame
{
    /// <summary>Whether a frame has been handed over and not shown yet.</summary>
    public bool Waiting { get; private set; }

    /// <summary>Sends what was drawn this frame to the GPU and starts it working, without showing it.</summary>
    public void HandOver()
    {
        Rlgl.DrawRenderBatchActive();
        OpenGl.Flush();
        Waiting = true;
    }

    /// <summary>Shows the frame handed over, if any (raylib's end of frame: it also polls the window's events); true when one was shown.</summary>
    public bool Show()
    {
        if (!Waiting)
        {
            return false;
        }
        EndDrawing();
        Waiting = false;
        return true;
    }
}
