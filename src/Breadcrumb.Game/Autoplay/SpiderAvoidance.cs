using System.Numerics;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Game.Hazards;

namespace Breadcrumb.Game.Autoplay;

/// <summary>
/// Keeps the bot out of the spiders' reach. A spider leaps at whatever comes within its reach, and
/// the hero it lands on loses a heart however fast he walks on, so the bot gives every spider a wide
/// berth: near one it is pushed away, mostly sideways, round the web rather than across it; and
/// inside the reach itself it walks out before it stops to shoot.
/// </summary>
internal sealed class SpiderAvoidance
{
    /// <summary>How far from a spider's body the bot starts to bend away.</summary>
    internal const float Berth = Spyder.Reach + 2.5f;

    /// <summary>Nearer than this the bot is where a spider can leap at it.</summary>
    internal const float Danger = Spyder.Reach + 0.5f;

    /// <summary>The outward push at the very edge of the reach, relative to the wanted direction.</summary>
    internal const float OutwardPush = 0.6f;

    private readonly List<Spyder> spiders = [];
    private readonly List<Vector3> bodies = [];
    private int scannedLoad = -1;

    /// <summary>Reads where the spiders are now; the zone's spiders are looked up once per scene load.</summary>
    public void Update(World world)
    {
        if (world.LoadCount != scannedLoad)
        {
            scannedLoad = world.LoadCount;
            spiders.Clear();
            foreach (SceneObject o in world.AllObjects())
            {
                if (o.GetComponent<Spyder>() is { } spider)
                {
                    spiders.Add(spider);
                }
            }
        }
        bodies.Clear();
        foreach (Spyder s in spiders)
        {
            if (s.Exists() && s.body.Exists())
            {
                bodies.Add(s.body.Position);
            }
        }
    }

    /// <summary>True when a spider could leap at a hero standing at <paramref name="at"/>.</summary>
    public bool InReach(Vector3 at)
    {
        foreach (Vector3 b in bodies)
        {
            if (RouteSteering.Flat(b - at).Length() < Danger)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Bends <paramref name="steer"/> round the spiders near <paramref name="at"/>: within the berth
    /// the hero walks round a spider, pushed outward as he nears its reach.
    /// </summary>
    public Vector3 SteerClear(Vector3 at, Vector3 steer) => KeepClear.SteerClear(at, steer, bodies, Berth, Spyder.Reach, OutwardPush);
}
