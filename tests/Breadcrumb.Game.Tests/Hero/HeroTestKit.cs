using Breadcrumb.Engine.Animation;
using Breadcrumb.Engine.Audio;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Rendering;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Game.Hero;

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

    /// <summary>Every state a character may be asked for, with "Idle" first as the one it starts in.</summary>
    internal static readonly string[] StateNames =
    [
        "Idle", "Walk", "Run", "Stop", "Wait", "Hit", "Attack", "Knife_Attack", "Reload",
        "Walk_Gun", "Walk_Knife", "Stop_Gun", "Stop_Knife", "reload",
    ];

    /// <summary>An animator holding every state name, without clips: it records which state was asked for last.</summary>
    internal static Animator AddAnimator(this SceneObject o) => o.AddTo<Animator>(a =>
    {
        foreach (string name in StateNames)
        {
            a.states.Add(new AnimatorState { name = name });
        }
    });

    /// <summary>
    /// The ammunition display under <paramref name="hud"/>: its "Count" label, "Bar" and "Icons" with
    /// <paramref name="icons"/> sprite icons, and the counter wired to them; <paramref name="setUp"/> sets the rest.
    /// </summary>
    internal static BulletInformer AddAmmoDisplay(this SceneObject hud, int stock, int capacity, int icons, Action<BulletInformer>? setUp = null)
    {
        World world = hud.World;
        TextLabel label = world.CreateObject("Count", hud).AddComponent<TextLabel>();
        SceneObject bar = world.CreateObject("Bar", hud);
        SceneObject container = world.CreateObject("Icons", hud);
        for (int i = 0; i < icons; i++)
        {
            world.CreateObject("Icon" + i, container).AddComponent<SpriteRenderer>();
        }
        return hud.AddTo<BulletInformer>(b =>
        {
            b.count = label;
            b.line = bar;
            b.bulletContainer = container;
            b.bullets_count = stock;
            b.cartrige_count = capacity;
            setUp?.Invoke(b);
        });
    }

    /// <summary>How often the world played the clip named <paramref name="clip"/>, one-shots and voices.</summary>
    internal static int Heard(this World world, string clip) =>
        ((SilentAudioBackend)world.Audio.Backend).Played.Count(n => n == clip);

    internal static void AssertColor(Color expected, Color actual)
    {
        float off = Math.Max(Math.Max(Math.Abs(expected.R - actual.R), Math.Abs(expected.G - actual.G)),
            Math.Max(Math.Abs(expected.B - actual.B), Math.Abs(expected.A - actual.A)));
        Assert.True(off < 1e-3f, $"expected {expected}, was {actual}");
    }
}
