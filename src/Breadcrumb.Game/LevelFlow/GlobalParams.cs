using System.Diagnostics.CodeAnalysis;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Game.LevelFlow;

/// <summary>
/// The level counter, the game's only state that outlives a scene load. <see cref="level"/> is the
/// zone (1 to 4) that the level menu starts next, or the next entry of a scene-list menu;
/// <see cref="startGame"/> stays true until the level menu first opens in this run. Nothing is
/// stored between runs.
/// </summary>
[SuppressMessage("Usage", "CA2211:Non-constant fields should not be visible", Justification = "The game's one static state: both menus and the escape car read and write it.")]
public sealed class GlobalParams : Component
{
    public static int level;

    public static bool startGame = true;

    /// <summary>Puts the counter back to how a new run finds it (tests and runners that start over).</summary>
    public static void Reset()
    {
        level = 0;
        startGame = true;
    }

    /// <summary>
    /// Starts a run's counter for a run that opens on <paramref name="firstScene"/>: a fresh counter
    /// for the menu, and for a run begun straight in a zone (a developer's --scene Zone_N) the
    /// counter the menu would have left when it started that zone, so the cycle goes on from there.
    /// </summary>
    public static void BeginRun(string firstScene)
    {
        Reset();
        for (int n = 1; n <= 4; n++)
        {
            if (firstScene == "Zone_" + n)
            {
                startGame = false;
                level = n;
            }
        }
    }

    /// <summary>
    /// Before going back to the menu from a zone that was not cleared: sets the counter so that
    /// the menu's step brings it back to the same zone, with the same zones counted as cleared.
    /// </summary>
    public static void KeepZoneForMenu()
    {
        if (level <= 1)
        {
            startGame = true;
            level = 0;
        }
        else
        {
            level--;
        }
    }

    /// <summary>
    /// The level menu's step when its scene starts: the first visit shows "0" and names zone 1;
    /// after zone 4 the cycle starts again at 1 and the label keeps its authored text; otherwise
    /// the label shows the zones completed so far and the counter names the next zone.
    /// Returns the text for the progress label, or null to leave it as it is.
    /// </summary>
    internal static string? AdvanceForMenu()
    {
        if (startGame)
        {
            startGame = false;
            level = 1;
            return "0";
        }
        if (level > 3)
        {
            level = 1;
            return null;
        }
        string? shown = level switch
        {
            1 => "1",
            2 => "2",
            3 => "3",
            _ => null,
        };
        level++;
        return shown;
    }
}
