namespace Breadcrumb.Engine.Core;

/// <summary>What a world is made with.</summary>
public sealed class WorldOptions
{
    public ulong Seed { get; init; } = 1;

    public ProjectSettings Settings { get; init; } = new();

    /// <summary>Where scenes come from when loaded by name; null: no scene can be loaded by name.</summary>
    public Scene.ISceneSource? Scenes { get; init; }

    /// <summary>
    /// True: an exception in a component's handler propagates (tests, headless checks).
    /// False: it is recorded in <see cref="World.HandlerErrors"/> and the frame goes on (the window).
    /// </summary>
    public bool StrictHandlers { get; init; } = true;
}
