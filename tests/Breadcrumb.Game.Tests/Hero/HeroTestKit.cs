using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Game.Tests.Hero;

/// <summary>Small worlds built in code, run at the fixed 0.02 s step with handlers that throw.</summary>
internal static class HeroTestKit
{
    internal const float Step = 0.02f;

    internal static World NewWorld(ISceneSource? scenes = null) =>
        new(new WorldOptions { StrictHandlers = true, Scenes = scenes });

    internal static T AddTo<T>(this SceneObject o, Action<T>? setUp = null) where T : Component, new()
    {
        var c = new T();
        setUp?.Invoke(c);
        o.AddComponent(c);
        return c;
    }

    internal static void AssertColor(Color expected, Color actual)
    {
        float off = Math.Max(Math.Max(Math.Abs(expected.R - actual.R), Math.Abs(expected.G - actual.G)),
            Math.Max(Math.Abs(expected.B - actual.B), Math.Abs(expected.A - actual.A)));
        Assert.True(off < 1e-3f, $"expected {expected}, was {actual}");
    }
}
