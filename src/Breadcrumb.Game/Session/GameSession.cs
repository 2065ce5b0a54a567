using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Core;
using Breadcrumb.Game.LevelFlow;

namespace Breadcrumb.Game.Session;

/// <summary>
/// One run of the game on a content folder: its world, counting the deaths and escapes of its
/// zones, and the run's level counter begun for the scene it opens on. The window, the headless
/// runner, content validation and the tests all start the game through it, so that each plays
/// the same game.
/// </summary>
public sealed class GameSession
{
    private readonly TextWriter messages;

    /// <summary>
    /// A world for one run. <paramref name="strictHandlers"/>: a handler's exception stops the run
    /// (headless checks, tests) instead of being recorded while the game goes on (the window).
    /// A scene load that fails during the run (a zone file broken while the menu is up) keeps the
    /// running scene; its errors, and what a load finds amiss without failing (agents off the
    /// walkable area), are written to <paramref name="messages"/>, as is the first scene's failure.
    /// </summary>
    public GameSession(ContentLibrary content, ulong seed = 1, bool strictHandlers = true, TextWriter? messages = null)
    {
        Content = content;
        this.messages = messages ?? TextWriter.Null;
        World = new World(new WorldOptions
        {
            Scenes = content,
            Settings = content.Settings,
            Seed = seed,
            StrictHandlers = strictHandlers,
        });
        LevelCounters.Attach(World);
        Zones = new ZoneReport(World);
        World.SceneLoaded += ReportLoadWarnings;
        World.SceneLoadFailed += ReportLaterLoadFailure;
        World.Physics.ProblemReported += ReportPhysicsProblem;
    }

    public ContentLibrary Content { get; }

    public World World { get; }

    /// <summary>What each cleared zone gave, for the zone-cleared screen.</summary>
    public ZoneReport Zones { get; }

    /// <summary>
    /// Begins the run in <paramref name="scene"/>: the level counter as a run opening there finds
    /// it, then the scene loaded at once. False (with the errors written and kept in
    /// <see cref="World.LastLoadErrors"/>) when the scene does not load.
    /// </summary>
    public bool Start(string scene)
    {
        GlobalParams.BeginRun(scene);
        if (World.LoadSceneNow(scene))
        {
            return true;
        }
        messages.WriteLine($"error: scene '{scene}' did not load:");
        foreach (string e in World.LastLoadErrors)
        {
            messages.WriteLine($"  {e}");
        }
        return false;
    }

    private void ReportLoadWarnings(World w)
    {
        foreach (string warning in w.Navigation.BakeWarnings)
        {
            messages.WriteLine($"warning: scene '{w.ActiveSceneName}': {warning}");
        }
    }

    /// <summary>A body the simulation broke was mended and the game goes on; the player's log says so once.</summary>
    private void ReportPhysicsProblem(string problem) =>
        messages.WriteLine($"warning: scene '{World.ActiveSceneName}': physics: {problem}");

    private void ReportLaterLoadFailure(World w, IReadOnlyList<string> errors)
    {
        if (w.LoadCount == 0)
        {
            return; // the first scene's failure is Start's to tell
        }
        messages.WriteLine($"error: a scene load failed; '{w.ActiveSceneName}' goes on:");
        foreach (string e in errors)
        {
            messages.WriteLine($"  {e}");
        }
    }
}
