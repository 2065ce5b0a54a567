using Breadcrumb.Engine.Core;

namespace Breadcrumb.Game.LevelFlow;

/// <summary>
/// The run's level counters for the runners' summary: "completed" counts zones ended in the
/// escape car (the car adds it as it leaves), "saved" the followers it carried away, "deaths"
/// counts zones started over after the hero died. A zone loaded again in its own place is a
/// death unless the player asked for the restart (<see cref="Restart"/>).
/// </summary>
public static class LevelCounters
{
    public const string Deaths = "deaths";

    public const string Completed = "completed";

    public const string Saved = "saved";

    /// <summary>Zones the player started over from the pause menu; counted only once it happens.</summary>
    public const string Restarts = "restarts";

    /// <summary>Makes the counters show in summaries, at 0 until something happens.</summary>
    public static void Declare(World world)
    {
        world.Counters.Declare(Deaths);
        world.Counters.Declare(Completed);
        world.Counters.Declare(Saved);
    }

    /// <summary>Counts deaths on this world's scene loads. The zone's escape car shows both counters from its start.</summary>
    public static void Attach(World world)
    {
        string previous = world.ActiveSceneName;
        long restarts = 0;
        world.SceneLoaded += w =>
        {
            long asked = w.Counters.Get(Restarts);
            if (w.ActiveSceneName.Length > 0 && w.ActiveSceneName == previous && w.ActiveSceneName != Menu.MenuScene && asked == restarts)
            {
                w.Counters.Add(Deaths);
            }
            previous = w.ActiveSceneName;
            restarts = asked;
        };
    }

    /// <summary>Starts the running zone over at the end of this frame, at the player's wish: not a death.</summary>
    public static void Restart(World world)
    {
        world.Counters.Add(Restarts);
        world.LoadScene(world.ActiveSceneName);
    }
}
