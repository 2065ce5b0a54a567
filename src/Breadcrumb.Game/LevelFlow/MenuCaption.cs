using System.Globalization;
using Breadcrumb.Engine.Rendering;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Game.LevelFlow;

/// <summary>
/// Puts the level menu's number into words: "zone cleared" or "zones cleared this round" under
/// the number the menu shows, and the zone that a tap starts, by its number and title
/// ("Next: Zone 2, Willow Park").
/// </summary>
public sealed class MenuCaption : Component
{
    /// <summary>The label on which the menu shows the zones cleared in this round.</summary>
    public TextLabel? count;

    /// <summary>The words under the number.</summary>
    public TextLabel? caption;

    /// <summary>The line that names the next zone.</summary>
    public UIText? next;

    /// <summary>The zones' titles, zone 1 first.</summary>
    public List<string> zoneTitles = [];

    // After the menu's own start has moved the counter on, whichever started first.
    protected override void LateUpdate()
    {
        if (caption is not null && count is not null)
        {
            caption.text = ClearedWords(count.text);
        }
        if (next is not null)
        {
            next.text = NextZone(GlobalParams.level, zoneTitles);
        }
    }

    /// <summary>"zone cleared this round" for a count of 1, "zones cleared this round" for any other.</summary>
    internal static string ClearedWords(string shownCount) =>
        shownCount.Trim() == "1" ? "zone cleared this round" : "zones cleared this round";

    /// <summary>"Next: Zone 2, Willow Park"; without a title "Next: Zone 2"; empty for a counter that names no zone.</summary>
    internal static string NextZone(int level, IReadOnlyList<string> titles)
    {
        if (Menu.ZoneFor(level) is null)
        {
            return "";
        }
        string number = level.ToString(CultureInfo.InvariantCulture);
        return level <= titles.Count && titles[level - 1].Length > 0 ? $"Next: Zone {number}, {titles[level - 1]}" : $"Next: Zone {number}";
    }
}
