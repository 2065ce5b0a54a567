/*
 * Draws in pixel coordinates straight through raylib, in three passes over the world's lists:
 * labels, then images, then texts, so a later pass covers an earlier one. Labels take their place
 * and size from the camera, while images and texts take theirs from the window by way of HudScale.
 * Draw handles labels and texts itself and hands each active image to DrawImage, which picks a
 * sprite cell or a simple shape. Nothing is kept between frames here; the texture library and the
 * optional occlusion test are supplied at construction.
 */
using System.Numerics;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Breadcrumb.Desktop.Drawing;

/// <summary>The flat layer over the 3D scene: text labels at their projected places, then the HUD images and texts.</summary>
internal sealed class HudRenderer
{
    private readonly TextureLibrary textures;

    /// <summary>
    /// When null, the wall test in Draw is skipped and labels show through scenery.
    /// </summary>
    private readonly Occlusion? occlusion;

    public HudRenderer(TextureLibrary textures, Occlusion? occlusion = null)
    {
        this.textures = textures;
        this.occlusion = occlusion;
    }

    public void Draw(World world, CameraView view, Vector2 screen)
    {
        float alpha = world.Rendering.StepFraction;
        foreach (TextLabel label in world.Rendering.TextLabels)
        {
            if (!label.IsActiveAndEnabled || string.IsNullOrEmpty(label.text))
            {
                continue;
            }
            Vector3 at = DrawList.LabelPosition(label, alpha);
            Vector3 p = view.WorldToScreen(at, screen);
            // Written as a negated comparison so that a NaN depth is rejected too; p.Z <=
            // view.Near would be false for NaN and let it through.
            if (!(p.Z > view.Near) || p.Z > view.Far)
            {
                continue;
            }
            // A zombie's hit points or a "!" behind a wall stay behind it.
            if (occlusion is not null && occlusion.Hides(at))
            {
                continue;
            }
            // Turns the label's height in world units into pixels at its depth. Below 4 pixels it
            // is skipped as unreadable, and above 400 the size is capped when drawn, so a label
            // close to the camera cannot grow without limit.
            float px = label.size * TextLabel.UnitHeight * view.PixelsPerUnit(p.Z, screen.Y);
            if (px < 4f)
            {
                continue;
            }
            DrawCentredText(label.text, new Vector2(p.X, p.Y), MathF.Min(px, 400f), label.color.ToRaylib(), outline: true);
        }
        // One factor serves both loops below, which keeps images and texts in step: a 640×720
        // window gives min(1, 0.5) = 0.5.
        float k = HudScale(screen);
        foreach (UIImage image in world.Rendering.UIImages)
        {
            if (image.IsActiveAndEnabled)
            {
                DrawImage(image, screen, k);
            }
        }
        foreach (UIText text in world.Rendering.UITexts)
        {
            if (!text.IsActiveAndEnabled || string.IsNullOrEmpty(text.text))
            {
                continue;
            }
            // The floor keeps type legible in small windows: font size 12 at scale 0.4 would be
            // 4.8 pixels and is raised to 6.
            float size = MathF.Max(6f, text.fontSize * k);
            Vector2 measured = MeasureTextEx(GetFontDefault(), text.text, size, size / 10f);
            // The anchor is a fraction of the window and the offset is in layout pixels. Alignment
            // 0 starts the text at that point, 0.5 centres it and 1 ends it there, so a text 200
            // pixels wide with alignment 1 begins 200 pixels to the left. Vertically it is centred
            // on the point.
            Vector2 at = (text.anchor * screen) + (text.offset * k) - new Vector2(measured.X * Math.Clamp(text.alignment, 0f, 1f), measured.Y * 0.5f);
            RColor c = text.color.ToRaylib();
            // The shadow goes first so the text covers it, and its opacity follows the text's, so
            // both fade together: alpha 200 gives 90.
            DrawTextEx(GetFontDefault(), text.text, at + new Vector2(2, 2), size, size / 10f, new RColor(0, 0, 0, (int)(c.A * 0.45f)));
            DrawTextEx(GetFontDefault(), text.text, at, size, size / 10f, c);
        }
    }

    /// <summary>Text centred on <paramref name="centre"/>, with a dark outline so it reads over any background.</summary>
    public static void DrawCentredText(string text, Vector2 centre, float size, RColor color, bool outline)
    {
        Font font = GetFontDefault();
        float spacing = size / 10f;
        Vector2 m = MeasureTextEx(font, text, size, spacing);
        Vector2 at = centre - (m * 0.5f);
        if (outline)
        {
            var dark = new RColor(0, 0, 0, (int)(color.A * 0.6f));
            // Two dark copies, down to the right and down to the left, make the outline. The shift
            // grows with the type, 2 pixels at size 28, and never drops below one pixel.
            float o = MathF.Max(1f, size / 14f);
            DrawTextEx(font, text, at + new Vector2(o, o), size, spacing, dark);
            DrawTextEx(font, text, at + new Vector2(-o, o), size, spacing, dark);
        }
        DrawTextEx(font, text, at, size, spacing, color);
    }

    /// <summary>
    /// The HUD is laid out in the pixels of a 1280×720 window; a window of another size scales
    /// offsets, sizes and type with it (by the tighter of its two sides, so nothing runs off a
    /// narrow window and the title's lines never overlap in a small one).
    /// </summary>
    public static float HudScale(Vector2 screen) => Math.Clamp(MathF.Min(screen.Y / 720f, screen.X / 1280f), 0.4f, 3f);

    /// <summary>
    /// A sprite takes precedence: when one is set, the image's shape and fill are not read.
    /// </summary>
    private void DrawImage(UIImage image, Vector2 screen, float k)
    {
        Vector4 r = image.ScreenRect(screen, k);
        var rect = new Rectangle(r.X, r.Y, r.Z, r.W);
        RColor c = image.color.ToRaylib();
        if (image.sprite is Sprite s)
        {
            Texture2D sheet = textures.Get(s.Sheet);
            // Cells are square, so the sheet's width alone gives their size. Indexes run left to
            // right, then down: with 4 columns, index 6 would be column 2, row 1.
            float cell = sheet.Width / (float)TextureNames.SheetColumns;
            var source = new Rectangle(s.Index % TextureNames.SheetColumns * cell, s.Index / TextureNames.SheetColumns * cell, cell, cell);
            DrawTexturePro(sheet, source, rect, Vector2.Zero, 0f, c);
            return;
        }
        Vector2 centre = new(r.X + (r.Z * 0.5f), r.Y + (r.W * 0.5f));
        switch (image.shape)
        {
            case "circle":
                DrawEllipse((int)centre.X, (int)centre.Y, r.Z * 0.5f, r.W * 0.5f, c);
                break;
            case "heart":
                DrawHeart(centre, r.Z, r.W, c);
                break;
            case "bullet":
                DrawBullet(rect, c);
                break;
            case "frame":
                // The line is 8% of the shorter side, 4 pixels for 50, but at least 2 so that
                // small frames stay visible.
                DrawRectangleLinesEx(rect, MathF.Max(2f, MathF.Min(r.Z, r.W) * 0.08f), c);
                break;
            case "bar":
                // Order matters: dark backing, then the filled part from the left, then the
                // outline over both. A fill of 0.25 on a 200 pixel bar covers 50, and clamping
                // keeps it inside the outline.
                DrawRectangleRec(rect, new RColor(0, 0, 0, 110));
                DrawRectangleRec(rect with { Width = r.Z * Math.Clamp(image.fill, 0f, 1f) }, c);
                DrawRectangleLinesEx(rect, 2f, new RColor(255, 255, 255, 180));
                break;
            // Also reached by a null or unknown shape name, so such an image still shows.
            default:
                DrawRectangleRounded(rect, 0.2f, 4, c);
                break;
        }
    }

    private static void DrawHeart(Vector2 centre, float w, float h, RColor c)
    {
        // The radius depends on width only. At width 100 the lobes have radius 27 and sit 22 to
        // either side, reaching 49 from the centre, just inside the rectangle.
        float r = w * 0.27f;
        var left = new Vector2(centre.X - (w * 0.22f), centre.Y - (h * 0.12f));
        var right = new Vector2(centre.X + (w * 0.22f), centre.Y - (h * 0.12f));
        DrawCircleV(left, r, c);
        DrawCircleV(right, r, c);
        // Counter-clockwise on screen: left lobe, bottom point, right lobe.
        DrawTriangle(new Vector2(centre.X - (w * 0.48f), centre.Y - (h * 0.04f)), new Vector2(centre.X, centre.Y + (h * 0.45f)), new Vector2(centre.X + (w * 0.48f), centre.Y - (h * 0.04f)), c);
        // Joins the lobes to the point: it runs down to 0.05h below the centre, past the
        // triangle's top edge at 0.04h above it.
        DrawRectangleV(new Vector2(centre.X - (w * 0.2f), centre.Y - (h * 0.2f)), new Vector2(w * 0.4f, h * 0.25f), c);
    }

    private static void DrawBullet(Rectangle rect, RColor c)
    {
        float w = rect.Width * 0.5f;
        float x = rect.X + (rect.Width * 0.25f);
        // Height given to the rounded nose. In a 20×40 rectangle the body is 10 wide and starts 14
        // down, and the ellipse centred on its top edge rises those 14 pixels to the rectangle's
        // top.
        float tip = rect.Height * 0.35f;
        DrawRectangleRec(new Rectangle(x, rect.Y + tip, w, rect.Height - tip), c);
        DrawEllipse((int)(x + (w * 0.5f)), (int)(rect.Y + tip), w * 0.5f, tip, c);
        // The rim is drawn last, over the body's foot, at half brightness and one pixel wider on
        // each side.
        DrawRectangleRec(new Rectangle(x - 1, rect.Y + rect.Height - (rect.Height * 0.12f), w + 2, rect.Height * 0.12f), new RColor(c.R / 2, c.G / 2, c.B / 2, c.A));
    }
}
