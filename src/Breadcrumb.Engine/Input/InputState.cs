using System.Numerics;
using Breadcrumb.Engine.Timing;

namespace Breadcrumb.Engine.Input;

/// <summary>
/// The input of the current frame as plain data: the joystick's two axes in [−1, 1], whether the
/// primary pointer button went down this frame and where the pointer is. The window, a script or
/// a bot fills it at the start of each frame through an <see cref="IInputSource"/>.
/// </summary>
public sealed class InputState
{
    public const string HorizontalAxis = "Horizontal";
    public const string VerticalAxis = "Vertical";

    private float horizontal;
    private float vertical;

    public float Horizontal
    {
        get => horizontal;
        set => horizontal = ClampAxis(value);
    }

    public float Vertical
    {
        get => vertical;
        set => vertical = ClampAxis(value);
    }

    /// <summary>The primary button (or a tap) went down in this frame.</summary>
    public bool PointerPressed { get; set; }

    /// <summary>A confirming key or button (Enter, Space, a gamepad's A) went down in this frame: it chooses what a tap would.</summary>
    public bool SubmitPressed { get; set; }

    /// <summary>The pointer's position in screen pixels, origin top left.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>The size of the screen in pixels, for camera rays.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>The axis "Horizontal" or "Vertical"; 0 for any other name.</summary>
    public float GetAxis(string name) => name switch
    {
        HorizontalAxis => horizontal,
        VerticalAxis => vertical,
        _ => 0f,
    };

    internal void BeginFrame()
    {
        PointerPressed = false;
        SubmitPressed = false;
    }

    private static float ClampAxis(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
}

/// <summary>Feeds the input state at the start of every frame.</summary>
public interface IInputSource
{
    void Fill(InputState state, Clock clock);
}
