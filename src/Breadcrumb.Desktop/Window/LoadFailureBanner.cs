using System.Numerics;
using Breadcrumb.Desktop.Drawing;
using Breadcrumb.Engine.Core;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Breadcrumb.Desktop.Window;

/// <summary>
/// Tells the player on screen, for a few seconds, that a scene could not be loaded and the game
/// stays where it was: the first error, with its file, line and column, wrapped to the window
/// (all of them go to stderr as well).
/// </summary>
internal sealed class LoadFailureBanner
{
    private const double ShowSeconds = 8.0;
    private const int TitleSize = 20;
    private const int TextSize = 18;
    private const int LineHeight = 24;
    private const int MaxLines = 4;
    private const string Title = "This scene could not be loaded; the game goes on here.";

    private readonly List<string> lines = [];
    private string? message;
    private double shownAt;
    private int wrappedFor = -1;

    public LoadFailureBanner(World world) =>
        world.SceneLoadFailed += (w, errors) =>
        {
            if (w.LoadCount > 0 && errors.Count > 0)
            {
                message = errors.Count == 1 ? errors[0] : $"{errors[0]} (and {errors.Count - 1} more)";
                shownAt = GetTime();
                wrappedFor = -1;
            }
        };

    public void Draw(Vector2 screen)
    {
        if (message is null || GetTime() - shownAt > ShowSeconds)
        {
            return;
        }
        int width = Math.Max(200, (int)screen.X - 80);
        if (wrappedFor != width)
        {
            Wrap(message, width - 40);
            wrappedFor = width;
        }
        int height = 46 + (lines.Count * LineHeight);
        int left = ((int)screen.X - width) / 2;
        int top = (int)(screen.Y * 0.62f) - (height / 2);
        DrawRectangle(left, top, width, height, new Color(120, 20, 30, 225));
        HudRenderer.DrawCentredText(Title, new Vector2(screen.X / 2f, top + 22f), TitleSize, Color.White, outline: false);
        for (int i = 0; i < lines.Count; i++)
        {
            DrawText(lines[i], left + 20, top + 40 + (i * LineHeight), TextSize, new Color(255, 220, 200, 255));
        }
    }

    /// <summary>Breaks the message at spaces so that every line fits; what does not fit in a few lines is cut with an ellipsis.</summary>
    private void Wrap(string text, int maxWidth)
    {
        lines.Clear();
        string line = "";
        foreach (string word in text.Split(' '))
        {
            string candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && MeasureText(candidate, TextSize) > maxWidth)
            {
                lines.Add(line);
                line = word;
            }
            else
            {
                line = candidate;
            }
        }
        lines.Add(line);
        if (lines.Count > MaxLines)
        {
            lines.RemoveRange(MaxLines, lines.Count - MaxLines);
            lines[^1] += " ...";
        }
    }
}
