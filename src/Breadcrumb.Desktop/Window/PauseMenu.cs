/*
 * Paints the pause overlay and reads its clicks in one pass: Draw lays a veil over the frame so
 * far, and Button both paints and hit-tests, so Draw belongs between BeginDrawing and EndDrawing.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Breadcrumb.Desktop.Window;

/// <summary>The pause overlay: the world stands still behind a veil with Resume and Quit buttons.</summary>
internal sealed class PauseMenu
{
    public enum Choice
    {
        None,
        Resume,
        Quit,
    }

    /// <summary>
    /// Draw does not check this flag; the caller decides when to draw.
    /// </summary>
    public bool Open { get; set; }

    /// <summary>Draws the overlay and returns the button clicked this frame.</summary>
    public Choice Draw(Vector2 screen)
    {
        DrawRectangle(0, 0, (int)screen.X, (int)screen.Y, new Color(10, 14, 24, 170));
        const string Title = "Paused";
        int titleSize = 56;
        int tw = MeasureText(Title, titleSize);
        DrawText(Title, (int)((screen.X - tw) / 2), (int)(screen.Y * 0.3f), titleSize, Color.RayWhite);
        var resume = new Rectangle((screen.X / 2) - 110, screen.Y * 0.45f, 220, 56);
        // Tops 76 apart with a height of 56 leave a 20-pixel gap, so one click can never hit both
        // buttons.
        var quit = resume with { Y = resume.Y + 76 };
        Choice choice = Choice.None;
        if (Button(resume, "Resume"))
        {
            choice = Choice.Resume;
        }
        if (Button(quit, "Quit"))
        {
            choice = Choice.Quit;
        }
        const string Hint = "Esc resumes";
        // Only text: the Esc key is not read here.
        DrawText(Hint, (int)((screen.X - MeasureText(Hint, 20)) / 2), (int)(quit.Y + 80), 20, new Color(200, 210, 225, 255));
        return choice;
    }

    private static bool Button(Rectangle r, string label)
    {
        bool hover = CheckCollisionPointRec(GetMousePosition(), r);
        DrawRectangleRounded(r, 0.3f, 6, hover ? new Color(255, 196, 64, 255) : new Color(240, 240, 245, 255));
        int size = 28;
        DrawText(label, (int)(r.X + ((r.Width - MeasureText(label, size)) / 2)), (int)(r.Y + ((r.Height - size) / 2)), size, new Color(30, 34, 48, 255));
        // True only in the frame the left button goes down over the rectangle, so holding it does
        // not repeat the choice.
        return hover && IsMouseButtonPressed(MouseButton.Left);
    }
}
