using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Breadcrumb.Desktop.Drawing;

/// <summary>
/// The 3D scene drawn at a fraction of the window's size and stretched over it, for machines that
/// fill pixels slowly: at a scale of 0.75 the scene has 56 % of the pixels to shade. The HUD is
/// drawn after, at the window's own size, so text stays sharp. At a scale of 1 nothing is in
/// between and the scene goes straight to the window.
/// </summary>
internal sealed class ScaledTarget : IDisposable
{
    /// <summary>The smallest scale offered: below half, the scene turns to mush.</summary>
    public const float MinScale = 0.5f;

    private RenderTexture2D target;
    private bool loaded;

    /// <summary>The size the scene is drawn at for a window of <paramref name="screen"/> at <paramref name="scale"/>.</summary>
    public static Vector2 DrawnSize(Vector2 screen, float scale)
    {
        float s = Math.Clamp(scale, MinScale, 1f);
        return new Vector2(MathF.Max(1f, MathF.Round(screen.X * s)), MathF.Max(1f, MathF.Round(screen.Y * s)));
    }

    /// <summary>Starts the scene's drawing; returns the size it is drawn at (the window's when no target is needed).</summary>
    public Vector2 Begin(Vector2 screen, float scale)
    {
        Vector2 size = DrawnSize(screen, scale);
        if (size == screen)
        {
            return screen;
        }
        if (!loaded || target.Texture.Width != (int)size.X || target.Texture.Height != (int)size.Y)
        {
            Unload();
            target = LoadRenderTexture((int)size.X, (int)size.Y);
            SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            loaded = true;
        }
        BeginTextureMode(target);
        return size;
    }

    /// <summary>Ends the scene's drawing: stretches it over the window when it was drawn smaller.</summary>
    public void End(Vector2 screen, Vector2 drawn)
    {
        if (drawn == screen)
        {
            return;
        }
        EndTextureMode();
        // Copied as it is: see-through things leave alpha below 1 in the target, which must not let
        // the window's old pixels through.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // Render textures are stored bottom row first: read them upside down.
        DrawTexturePro(target.Texture, new Rectangle(0, 0, drawn.X, -drawn.Y), new Rectangle(0, 0, screen.X, screen.Y), Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void Unload()
    {
        if (loaded)
        {
            UnloadRenderTexture(target);
            loaded = false;
        }
    }

    public void Dispose() => Unload();
}
