using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Core;
using Breadcrumb.Game.Tests.LevelFlow;
using Breadcrumb.Game.Session;

namespace Breadcrumb.Game.Tests;

/// <summary>
/// The game's own content, opened once, and runs of it begun as the program begins them (seed 1,
/// a handler's exception fails the test). A run begins the static level counter, so the tests
/// that use this belong to the <see cref="GlobalParamsGroup"/> collection.
/// </summary>
internal static class ShippedGame
{
    public static ContentLibrary Content { get; } = GameContent.OpenShipped();

    /// <summary>A run begun in <paramref name="scene"/>; <paramref name="prepare"/> sees the world before the scene loads.</summary>
    public static World Start(string scene, Action<World>? prepare = null) => Start(Content, scene, prepare);

    /// <summary>A run of <paramref name="content"/> (a copy with fixture scenes) begun in <paramref name="scene"/>.</summary>
    public static World Start(ContentLibrary content, string scene, Action<World>? prepare = null) => Start(content, scene, 1, prepare);

    /// <summary>A run begun in <paramref name="scene"/> with the world's random numbers seeded by <paramref name="seed"/>.</summary>
    public static World Start(ContentLibrary content, string scene, ulong seed, Action<World>? prepare = null)
    {
        var session = new GameSession(content, seed);
        prepare?.Invoke(session.World);
        Assert.True(session.Start(scene), string.Join("\n", session.World.LastLoadErrors));
        return session.World;
    }
}
