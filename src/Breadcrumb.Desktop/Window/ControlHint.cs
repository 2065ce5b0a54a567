using System.Numerics;
using Breadcrumb.Desktop.Menus;
using Breadcrumb.Desktop.Settings;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Breadcrumb.Desktop.Window;

/// <summary>
/// How to play, at the top of the first zone of a run: how to move, that shooting is automatic,
/// how to pause. It stays until the hero has moved for a moment, then fades away.
/// </summary>
internal sealed class ControlHint
{
    private const float MoveToDismiss = 0.6f;
    private const float FadeTime = 1.2f;

    private float moved;
    private float alpha;

    public bool Visible => alpha > 0f;

    public float Alpha => alpha;

    public void Show()
    {
        moved = 0f;
        alpha = 1f;
    }

    public void Hide() => alpha = 0f;

    /// <summary>Counts the time the hero was steered; once it is enough the hint fades.</summary>
    public void Update(float dt, bool steering)
    {
        if (alpha <= 0f)
        {
            return;
        }
        if (steering)
        {
            moved += dt;
        }
        if (moved >= MoveToDismiss)
        {
            alpha = MathF.Max(0f, alpha - (dt / FadeTime));
        }
    }

    public static IReadOnlyList<string> Lines(KeyBindings keys) =>
    [
        $"Move: drag with the mouse, {KeyNames.Display(keys[GameAction.Up])} {KeyNames.Display(keys[GameAction.Left])} {KeyNames.Display(keys[GameAction.Down])} {KeyNames.Display(keys[GameAction.Right])} or the arrows, or the left stick",
        "Shooting is automatic while you have bullets: walk over spent ones to take them back",
        $"{KeyNames.Display(keys[GameAction.Pause])} or Start: pause",
    ];

    public void Draw(Vector2 screen, KeyBindings keys)
    {
        if (alpha <= 0f)
        {
            return;
        }
        float k = MenuView.Scale(screen);
        IReadOnlyList<string> lines = Lines(keys);
        int size = (int)(22 * k);
        float w = 0f;
        foreach (string l in lines)
        {
            w = MathF.Max(w, MeasureText(l, size));
        }
        w += 48f * k;
        float h = ((lines.Count * 34f) + 26f) * k;
        // At the top of the view: the hero and the ammunition display are in its lower half.
        var panel = new Rectangle((screen.X - w) / 2f, 64f * k, w, h);
        DrawRectangleRounded(panel, 0.2f, 8, new Color(10, 14, 24, (int)(200 * alpha)));
        float y = panel.Y + (16f * k);
        foreach (string l in lines)
        {
            MenuView.Centred(l, screen.X / 2f, y, size, new Color(255, 255, 255, (int)(255 * alpha)));
            y += 34f * k;
        }
    }
}
