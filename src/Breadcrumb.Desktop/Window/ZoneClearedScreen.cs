using System.Globalization;
using System.Numerics;
using Breadcrumb.Desktop.Menus;
using Breadcrumb.Game.LevelFlow;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Breadcrumb.Desktop.Window;

/// <summary>
/// What a cleared zone gave, over the menu that the car brought back: people rescued of how many,
/// zombies destroyed, the time (and whether it is a best) and the deaths it took. It stays a few
/// seconds or until a press; the first half second ignores presses, so a key still held from the
/// zone does not skip it.
/// </summary>
internal sealed class ZoneClearedScreen
{
    public const float ShowFor = 7f;
    private const float Guard = 0.5f;

    private ZoneSummary? summary;
    private string title = "";
    private bool newBest;
    private float shown;

    public bool Open => summary is not null;

    public void Show(ZoneSummary s, string zoneTitle, bool best)
    {
        summary = s;
        title = zoneTitle;
        newBest = best;
        shown = 0f;
    }

    /// <summary>Counts the time on screen; a press after the first moments closes it. True while it stays open.</summary>
    public bool Update(float dt, bool anyPress)
    {
        if (summary is null)
        {
            return false;
        }
        shown += dt;
        if (shown >= ShowFor || (anyPress && shown >= Guard))
        {
            summary = null;
        }
        return summary is not null;
    }

    /// <summary>The screen's lines: heading, then the figures.</summary>
    public static IReadOnlyList<string> Lines(ZoneSummary s, string zoneTitle, bool best)
    {
        string zone = s.Zone.StartsWith("Zone_", StringComparison.Ordinal) ? "Zone " + s.Zone[5..] : s.Zone;
        string heading = zoneTitle.Length > 0 ? $"{zone} cleared: {zoneTitle}" : $"{zone} cleared";
        return
        [
            heading,
            $"People rescued: {s.Rescued} of {s.People}",
            $"Zombies destroyed: {s.ZombiesDestroyed.ToString(CultureInfo.InvariantCulture)}",
            $"Time: {Clock(s.Seconds)}{(best ? "  (best time!)" : "")}",
            s.Deaths switch
            {
                0 => "No deaths",
                1 => "1 death",
                int n => $"{n.ToString(CultureInfo.InvariantCulture)} deaths",
            },
        ];
    }

    /// <summary>Minutes and seconds, "1:05".</summary>
    public static string Clock(float seconds)
    {
        int whole = (int)MathF.Floor(MathF.Max(0f, seconds));
        return $"{(whole / 60).ToString(CultureInfo.InvariantCulture)}:{(whole % 60).ToString("00", CultureInfo.InvariantCulture)}";
    }

    public void Draw(Vector2 screen)
    {
        if (summary is null)
        {
            return;
        }
        float k = MenuView.Scale(screen);
        IReadOnlyList<string> lines = Lines(summary, title, newBest);
        float w = MathF.Min(640f * k, screen.X - 40f);
        float h = 360f * k;
        var panel = new Rectangle((screen.X - w) / 2f, (screen.Y - h) / 2f, w, h);
        DrawRectangle(0, 0, (int)screen.X, (int)screen.Y, new Color(10, 14, 24, 150));
        DrawRectangleRounded(panel, 0.08f, 8, new Color(24, 30, 48, 235));
        DrawRectangleRoundedLinesEx(panel, 0.08f, 8, 3f, new Color(255, 209, 102, 255));
        float y = panel.Y + (28f * k);
        MenuView.Centred(lines[0], screen.X / 2f, y, (int)(38 * k), new Color(255, 209, 102, 255));
        y += 70f * k;
        for (int i = 1; i < lines.Count; i++)
        {
            MenuView.Centred(lines[i], screen.X / 2f, y, (int)(28 * k), Color.RayWhite);
            y += 46f * k;
        }
        float left = 1f - (shown / ShowFor);
        var bar = new Rectangle(panel.X + (30f * k), panel.Y + panel.Height - (44f * k), (panel.Width - (60f * k)) * Math.Clamp(left, 0f, 1f), 6f * k);
        DrawRectangleRec(bar, new Color(255, 209, 102, 160));
        MenuView.Centred("Click or press any key to go on", screen.X / 2f, panel.Y + panel.Height - (32f * k), (int)(20 * k), new Color(200, 210, 225, 255));
    }
}
