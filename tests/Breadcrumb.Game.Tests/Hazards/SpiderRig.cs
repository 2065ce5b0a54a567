using System.Numerics;
using Breadcrumb.Engine.Audio;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Game.Hazards;
using Breadcrumb.Game.Hero;
using Breadcrumb.Game.Tests.Hero;
using Breadcrumb.Game.Tests.Zombies;

namespace Breadcrumb.Game.Tests.Hazards;

/// <summary>
/// A spider built in code as its template builds it: the "Spider" object with its moving body and
/// its hit box, walking a web of patrol points; targets are plain colliders on <see cref="TargetLayer"/>.
/// </summary>
internal sealed class SpiderRig
{
    public const int TargetLayer = 11;
    public const int PartCount = 3;

    public readonly World World = HeroTestKit.NewWorld();
    public readonly SceneObject Web;
    public readonly SceneObject Root;
    public readonly SceneObject Body;
    public readonly SceneObject Zona;
    public readonly Spyder Spider;

    public SpiderRig(Vector3[] points, float speed = 2f, Vector3? start = null, float heading = 0f)
    {
        Web = World.CreateObject("Web");
        for (int i = 0; i < points.Length; i++)
        {
            World.CreateObject("Point" + i, Web).Position = points[i];
        }
        Root = World.CreateObject("Spider");
        Body = World.CreateObject("Body", Root);
        Body.Position = start ?? (points.Length > 0 ? points[0] : Vector3.Zero);
        Body.Rotation = Angles.FromEuler(0f, heading, 0f);
        Zona = World.CreateObject("Zona", Root);
        Root.AddComponent<AudioSource>();
        Spider = Root.AddTo<Spyder>(s =>
        {
            s.targetsContainer = Web;
            s.speed = speed;
            s.body = Body;
            s.zona = Zona;
            s.layerMask = LayerMask.Of(TargetLayer);
            s.leap_sound = new SoundClip("hiss");
            s.bite_sound = new SoundClip("bite");
            s.parts = [.. Enumerable.Range(0, PartCount).Select(_ => ZombieWorld.FlyingPart("SpiderPart"))];
        });
    }

    /// <summary>A spider sitting on a web of one point, so that only its leaps move it.</summary>
    public static SpiderRig Sitting(Vector3 at) => new([at]);

    /// <summary>Something the spider can see: the hero (tagged "Player", with three lives) or any other object.</summary>
    public HeroLife AddTarget(Vector3 at, string tag = "Player")
    {
        SceneObject o = World.CreateObject(tag == "Player" ? "Player" : "Dummy");
        o.Tag = tag;
        o.Layer = TargetLayer;
        o.Position = at;
        o.AddTo<SphereCollider>(s => s.radius = 0.5f);
        return o.AddTo<HeroLife>(l => l.life = 3);
    }

    public int PartsFlying => World.Roots.Count(r => r.Name == "SpiderPart" && r.Exists());

    /// <summary>Runs single-step frames until <paramref name="done"/> holds; returns how many ran, failing after <paramref name="limit"/>.</summary>
    public int StepsUntil(Func<bool> done, int limit = 500)
    {
        for (int i = 1; i <= limit; i++)
        {
            World.RunSteps(1);
            if (done())
            {
                return i;
            }
        }
        Assert.Fail($"not within {limit} steps");
        return -1;
    }
}
