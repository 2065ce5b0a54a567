/*
 * Lays out, hit-tests and paints a menu page in window pixels, keeping no state of its own: focus,
 * message and capture live in the page. Pointer handling and drawing both take their row
 * rectangles from one layout method, so a click lands on the row the player sees as long as both
 * get the same screen size. Pointer input goes back through the page's own methods, which decide
 * whether to accept it. Drawing only reads the page and must run inside a raylib drawing frame.
 */
using System.Numerics;
using Breadcrumb.Desktop.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Breadcrumb.Desktop.Menus;

/// <summary>Draws a menu page over the game, centred, the line in focus lit; finds which line the pointer is on.</summary>
internal static class MenuView
{
    private const float RowHeight = 52f;
    private const float RowGap = 10f;
    private const float RowWidth = 560f;
    /// <summary>
    /// Right-hand part of a row that holds the value; hit-testing and drawing both use it, so
    /// clicks and picture agree.
    /// </summary>
    private const float ValueShare = 0.42f;

    private static readonly Color Veil = new(10, 14, 24, 185);
    private static readonly Color Row = new(240, 240, 245, 235);
    private static readonly Color Lit = new(255, 196, 64, 255);
    private static readonly Color Ink = new(30, 34, 48, 255);
    private static readonly Color Soft = new(200, 210, 225, 255);

    /// <summary>The rectangle of line <paramref name="index"/> of a page of <paramref name="count"/> lines.</summary>
    public static Rectangle RowRect(int index, int count, Vector2 screen)
    {
        float scale = Scale(screen);
        // Draw picks its smaller text by the same limit of 8 lines, so change the two together.
        bool compact = count > 8;
        float h = (compact ? 40f : RowHeight) * scale;
        float gap = (compact ? 6f : RowGap) * scale;
        // The cap leaves 20 pixels free at each side; it takes effect only in windows narrower
        // than 320, where the scale is already at its lower limit.
        float w = MathF.Min(RowWidth * scale, screen.X - 40f);
        float total = (count * h) + ((count - 1) * gap);
        // The lower bound keeps room for the title above the first row, so a page too tall for the
        // window runs off the bottom. At 1280x720 with 5 lines, total is 300 and top is max(216,
        // 210 + 30) = 240.
        float top = MathF.Max(screen.Y * (compact ? 0.17f : 0.3f), ((screen.Y - total) / 2f) + (30f * scale));
        return new Rectangle((screen.X - w) / 2f, top + (index * (h + gap)), w, h);
    }

    /// <summary>The line under <paramref name="point"/> and where across its value area (null: on the label side); index −1 for none.</summary>
    public static (int Index, float? ValueFraction) Hit(MenuPage page, Vector2 point, Vector2 screen)
    {
        for (int i = 0; i < page.Items.Count; i++)
        {
            Rectangle r = RowRect(i, page.Items.Count, screen);
            if (CheckCollisionPointRec(point, r))
            {
                float valueLeft = r.X + (r.Width * (1f - ValueShare));
                // A line with an empty value, such as a button, reports null across its full
                // width, so the page accepts it instead of passing on a position.
                bool onValue = point.X >= valueLeft && page.Items[i].Value.Length > 0;
                return (i, onValue ? (point.X - valueLeft) / (r.Width * ValueShare) : null);
            }
        }
        return (-1, null);
    }

    /// <summary>Lets the pointer move the focus (when it moved) and choose (when it clicked).</summary>
    public static void Point(MenuPage page, InputPump pump, Vector2 screen)
    {
        // Without this test a resting pointer would pull the focus back each frame from a player
        // using keys or a gamepad.
        if (GetMouseDelta() != Vector2.Zero)
        {
            (int over, _) = Hit(page, GetMousePosition(), screen);
            page.FocusOn(over);
        }
        // Several clicks in one frame count as one, at the position the pump recorded rather than
        // where the pointer is now.
        if (pump.Clicks > 0)
        {
            (int index, float? f) = Hit(page, pump.ClickPosition, screen);
            // An index of −1, from a click in a gap or outside the rows, is ignored by the page.
            page.Click(index, f);
        }
    }

    public static void Draw(MenuPage page, Vector2 screen, string hint)
    {
        float scale = Scale(screen);
        DrawRectangle(0, 0, (int)screen.X, (int)screen.Y, Veil);
        int titleSize = (int)(52 * scale);
        Rectangle first = RowRect(0, page.Items.Count, screen);
        Centred(page.Title, screen.X / 2f, first.Y - (titleSize * 1.6f), titleSize, Color.RayWhite);
        int size = (int)((page.Items.Count > 8 ? 22 : 26) * scale);
        for (int i = 0; i < page.Items.Count; i++)
        {
            MenuItem item = page.Items[i];
            Rectangle r = RowRect(i, page.Items.Count, screen);
            bool focus = i == page.Focus;
            DrawRectangleRounded(r, 0.3f, 6, focus ? Lit : Row);
            if (focus)
            {
                DrawRectangleRoundedLinesEx(r, 0.3f, 6, 3f, Color.RayWhite);
            }
            float textY = r.Y + ((r.Height - size) / 2f);
            string value = page.Capturing == item ? "press a key" : item.Value;
            if (value.Length == 0)
            {
                Centred(item.Label, r.X + (r.Width / 2f), textY, size, Ink);
                continue;
            }
            DrawText(item.Label, (int)(r.X + (22 * scale)), (int)textY, size, Ink);
            float valueLeft = r.X + (r.Width * (1f - ValueShare));
            if (item is SliderItem slider)
            {
                // The bar takes 62% of the value area, leaving the rest for the right-aligned
                // number.
                var bar = new Rectangle(valueLeft, r.Y + (r.Height * 0.4f), r.Width * ValueShare * 0.62f, r.Height * 0.2f);
                DrawRectangleRec(bar, new Color(60, 64, 80, 120));
                DrawRectangleRec(bar with { Width = bar.Width * slider.Fraction }, Ink);
            }
            int vw = MeasureText(value, size);
            DrawText(value, (int)(r.X + r.Width - vw - (22 * scale)), (int)textY, size, Ink);
        }
        Rectangle last = RowRect(page.Items.Count - 1, page.Items.Count, screen);
        int small = (int)(20 * scale);
        float y = last.Y + last.Height + (18 * scale);
        if (page.Message.Length > 0)
        {
            Centred(page.Message, screen.X / 2f, y, small + 2, Lit);
            // A message pushes the hint down a line, so the two don't overlap.
            y += small * 1.6f;
        }
        Centred(hint, screen.X / 2f, y, small, Soft);
    }

    public static void Centred(string text, float x, float y, int size, Color c) =>
        DrawText(text, (int)(x - (MeasureText(text, size) / 2f)), (int)y, size, c);

    /// <summary>Menus grow with the window past 720 lines and shrink below it, never under half size.</summary>
    public static float Scale(Vector2 screen) => Math.Clamp(MathF.Min(screen.Y / 720f, screen.X / 1280f * 1.4f), 0.5f, 2f);
}
