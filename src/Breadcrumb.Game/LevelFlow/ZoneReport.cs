using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Game.Rescue;

namespace Breadcrumb.Game.LevelFlow;

/// <summary>What a cleared zone gave: the people carried off (of those waiting there), the zombies destroyed, the time and the deaths it took.</summary>
/// <param name="Zone">The zone's scene name.</param>
/// <param name="Rescued">Followers who rode away in the escape car.</param>
/// <param name="People">People waiting in the zone when it (last) started.</param>
/// <param name="ZombiesDestroyed">Zombies destroyed on the run that reached the car.</param>
/// <param name="Seconds">That run's time, from the zone's start to the car driving off.</param>
/// <param name="Deaths">Times the hero died in this zone before he made it.</param>
public sealed record ZoneSummary(string Zone, int Rescued, int People, int ZombiesDestroyed, float Seconds, int Deaths);

/// <summary>
/// Follows the run's scene loads and tells, when the menu comes back after the escape car, what
/// the zone gave. A death starts the zone's run over (its figures start over, its deaths count
/// on); a restart asked for in the pause menu starts the run over without a death.
/// </summary>
public sealed class ZoneReport
{
    private const string Kills = "kills";

    private string zone = "";
    private double runStart;
    private long kills;
    private long saved;
    private long completed;
    private long deaths;
    private int people;

    public ZoneReport(World world) => world.SceneLoaded += OnSceneLoaded;

    /// <summary>The last zone cleared in this run; null until one is.</summary>
    public ZoneSummary? LastCleared { get; private set; }

    /// <summary>Raised as the menu loads after a zone was cleared.</summary>
    public event Action<ZoneSummary>? Cleared;

    private void OnSceneLoaded(World w)
    {
        Counters c = w.Counters;
        if (zone.Length > 0 && c.Get(LevelCounters.Completed) > completed)
        {
            LastCleared = new ZoneSummary(zone, (int)(c.Get(LevelCounters.Saved) - saved), people,
                (int)(c.Get(Kills) - kills), (float)(w.Clock.Time - runStart), (int)(c.Get(LevelCounters.Deaths) - deaths));
            zone = "";
            Cleared?.Invoke(LastCleared);
        }
        string name = w.ActiveSceneName;
        if (name == Menu.MenuScene)
        {
            zone = "";
            return;
        }
        if (name != zone)
        {
            zone = name;
            deaths = c.Get(LevelCounters.Deaths);
        }
        runStart = w.Clock.Time;
        kills = c.Get(Kills);
        saved = c.Get(LevelCounters.Saved);
        completed = c.Get(LevelCounters.Completed);
        people = CountPeople(w);
    }

    private static int CountPeople(World w)
    {
        int n = 0;
        foreach (SceneObject o in w.AllObjects())
        {
            if (o.GetComponent<People>() is not null)
            {
                n++;
            }
        }
        return n;
    }
}
