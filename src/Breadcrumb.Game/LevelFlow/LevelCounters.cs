using Breadcrumb.Engine.Core;

namespace Breadcrumb.Game.LevelFlow;

/// <summary>
/// The run's level counters for the runners' summary: "completed" counts zones ended in the
/// escape car (the car adds it as it leaves), "deaths" counts zones started over. A zone is only
/// ever loaded again in its own place when the hero died in it, so each such reload is one death.
/// </summary>
public static class LevelCounters
{
    public const string Deaths = "deaths";

    public const string Completed = "completed";

    /// <summary>Makes both counters show in summaries, at 0 until something happens.</summary>
    public static void Declare(World world)
    {
        world.Counters.Declare(Deaths);
        world.Counters.Declare(Completed);
    }

    /// <summary>Counts deaths on this world's scene loads. The zone's escape car shows both counters from its start.</summary>
    public static void Attach(World world)
    {
        string previous = world.ActiveSceneName;
        world.SceneLoaded += w =>
        {
            if (w.ActiveSceneName.Length > 0 && w.ActiveSceneName == previous && w.ActiveSceneName != Menu.MenuScene)
            {
                w.Counters.Add(Deaths);
            }
            previous = w.ActiveSceneName;
        };
    }
}
