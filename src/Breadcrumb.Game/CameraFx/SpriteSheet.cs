using System.Numerics;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Rendering;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Game.CameraFx;

/// <summary>
/// Plays a flip-book: moves the texture window of its object's mesh renderer over a sheet of
/// <see cref="Rows"/> rows of <see cref="Columns"/> frames, the top row first, left to right.
/// It animates a copy of the renderer's material, so effects created from one template never
/// disturb each other.
/// </summary>
public sealed class SpriteSheet : Component, IContentCheck
{
    /// <summary>Frames per row of the sheet.</summary>
    public int Columns = 5;

    /// <summary>Rows of frames in the sheet.</summary>
    public int Rows = 5;

    [Range(0, 1000)]
    public float FramesPerSecond = 10f;

    /// <summary>Play the sheet once and stay on the last frame; otherwise loop.</summary>
    public bool RunOnce = true;

    /// <summary>Start late: the window is sized at once, but the frames begin a whole number of seconds later.</summary>
    public bool offsetAnimation;

    /// <summary>This component's own copy of the renderer's material, the one it animates.</summary>
    internal Material? materialCopy;

    /// <summary>The length of one pass through the sheet, in seconds.</summary>
    public float RunTimeInSeconds => 1f / FramesPerSecond * (Columns * Rows);

    protected override void Start()
    {
        MeshRenderer? renderer = GetComponent<MeshRenderer>();
        if (renderer is null)
        {
            return;
        }
        materialCopy = renderer.Material.Clone();
        renderer.Material = materialCopy;
        if (Columns > 0 && Rows > 0)
        {
            materialCopy.TextureScale = new Vector2(1f / Columns, 1f / Rows);
        }
        if (offsetAnimation)
        {
            Invoke(nameof(Go), MathF.Ceiling(FramesPerSecond / 20f));
        }
        else
        {
            Go();
        }
    }

    private void Go() => StartRoutine(UpdateTiling());

    private IEnumerator<float> UpdateTiling()
    {
        // A sheet with no frames, or no rate to play them at, has nothing to show: the routine
        // ends rather than spinning through an empty sheet.
        if (materialCopy is null || Columns <= 0 || Rows <= 0 || !(FramesPerSecond > 0f))
        {
            yield break;
        }
        float wait = 1f / FramesPerSecond;
        do
        {
            for (int i = Rows - 1; i >= 0; i--)
            {
                for (int j = 0; j < Columns; j++)
                {
                    materialCopy.TextureOffset = new Vector2(j / (float)Columns, i / (float)Rows);
                    yield return wait;
                }
            }
        }
        while (!RunOnce);
    }

    void IContentCheck.Check(ContentCheckContext context)
    {
        if (Columns <= 0 || Rows <= 0)
        {
            context.Error(context.FieldMark(Columns <= 0 ? nameof(Columns) : nameof(Rows)), $"SpriteSheet needs at least one frame: Columns {Columns} and Rows {Rows} must both be above 0");
        }
        if (!(FramesPerSecond > 0f) || !float.IsFinite(FramesPerSecond))
        {
            context.Error(context.FieldMark(nameof(FramesPerSecond)), $"SpriteSheet.FramesPerSecond must be a positive number, got {FramesPerSecond}");
        }
        MeshRenderer? renderer = GetComponent<MeshRenderer>();
        if (renderer is null)
        {
            context.Error(context.ComponentMark, "SpriteSheet needs a MeshRenderer on its object, whose texture is the sheet");
        }
        else if (TextureNames.FlipBooks.TryGetValue(renderer.texture ?? "", out (int Columns, int Rows) painted)
            && (painted.Columns, painted.Rows) != (Columns, Rows) && Columns > 0 && Rows > 0)
        {
            context.Error(context.FieldMark(nameof(Columns)),
                $"the sheet '{renderer.texture}' has {painted.Columns}×{painted.Rows} frames, but SpriteSheet plays it as {Columns}×{Rows}");
        }
    }
}
