using Breadcrumb.Desktop.Input;
using Breadcrumb.Engine.Core;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Breadcrumb.Desktop.Window;

/// <summary>The F3 panel: frame time, frame rate, object count, scene and input state.</summary>
internal static class DebugOverlay
{
    public static void Draw(World world, float frameSeconds, AxisSource steering)
    {
        string[] lines =
        [
            FormattableString.Invariant($"frame {frameSeconds * 1000f:0.00} ms  ({GetFPS()} fps)"),
            FormattableString.Invariant($"scene {world.ActiveSceneName}  objects {world.ObjectCount}  meshes {world.Rendering.MeshRenderers.Length}"),
            FormattableString.Invariant($"time {world.Clock.Time:0.00} s  steps {world.Clock.StepCount}"),
            FormattableString.Invariant($"axes {world.Input.Horizontal:0.00}, {world.Input.Vertical:0.00} ({steering})"),
            FormattableString.Invariant($"debug shapes {world.Debug.Lines.Count + world.Debug.Boxes.Count + world.Debug.Spheres.Count}  handler errors {world.HandlerErrors.Count}"),
        ];
        int width = 0;
        foreach (string l in lines)
        {
            width = Math.Max(width, MeasureText(l, 18));
        }
        // Bottom right: the zones' hearts sit top left and their ammunition bottom left.
        int height = (lines.Length * 22) + 14;
        int top = GetScreenHeight() - height - 8;
        int left = Math.Max(8, GetScreenWidth() - width - 28);
        DrawRectangle(left, top, width + 20, height, new Color(0, 0, 0, 160));
        for (int i = 0; i < lines.Length; i++)
        {
            DrawText(lines[i], left + 10, top + 8 + (i * 22), 18, new Color(140, 255, 160, 255));
        }
    }

    /// <summary>The on-screen joystick while a drag is held: a ring at the base and the knob.</summary>
    public static void DrawJoystick(VirtualJoystick stick)
    {
        if (!stick.Active)
        {
            return;
        }
        DrawCircleV(stick.Base, stick.Radius, new Color(255, 255, 255, 40));
        DrawRing(stick.Base, stick.Radius - 3, stick.Radius, 0, 360, 48, new Color(255, 255, 255, 150));
        DrawCircleV(stick.Knob, stick.Radius * 0.42f, new Color(255, 255, 255, 170));
        DrawCircleLinesV(stick.Knob, stick.Radius * 0.42f, new Color(40, 50, 70, 160));
    }
}
