namespace Breadcrumb.Engine.Core;

/// <summary>What a world is made with.</summary>
public sealed class WorldOptions
{
    public ulong Seed { get; init; } = 1;

    /// <summary>
    /// Tags, layers, physics and navigation settings; null: those of <see cref="Scenes"/> when it
    /// has a project of its own (a content folder), else the defaults. A world that loads a content
    /// folder's scenes thus always plays them with that folder's layer matrix.
    /// </summary>
    public ProjectSettings? Settings { get; init; }

    /// <summary>Where scenes come from when loaded by name; null: no scene can be loaded by name.</summary>
    public Scene.ISceneSource? Scenes { get; init; }

    /// <summary>
    /// True: an exception in a component's handler propagates (tests, headless checks).
    /// False: it is recorded in <see cref="World.HandlerErrors"/> and the frame goes on (the window).
    /// </summary>
    public bool StrictHandlers { get; init; } = true;
}
