using System.Numerics;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Game.Hazards;

namespace Breadcrumb.Game.Autoplay;

/// <summary>
/// Keeps the bot out from under a saucer's beam. The beam takes whatever is right below the saucer,
/// and the saucer flies as fast as the hero walks, so the bot gives a berth to the strip of ground
/// the beam will sweep in the next second, not only to the spot under it now.
/// </summary>
internal sealed class SaucerAvoidance
{
    /// <summary>How far from the beam's footprint the bot starts to bend away.</summary>
    internal const float Berth = 2.5f;

    /// <summary>Nearer than this the beam could take the hero.</summary>
    internal const float Danger = 1f;

    internal const float OutwardPush = 0.8f;

    /// <summary>How far ahead along its way the saucer's footprint is looked at, and in how many steps.</summary>
    internal const float Lookahead = 1.2f;

    internal const int LookaheadPoints = 4;

    private readonly List<Ufo> saucers = [];
    private readonly List<Vector3> footprint = [];
    private int scannedLoad = -1;

    /// <summary>Reads where the armed beams will fall; the zone's saucers are looked up once per scene load.</summary>
    public void Update(World world)
    {
        if (world.LoadCount != scannedLoad)
        {
            scannedLoad = world.LoadCount;
            saucers.Clear();
            foreach (SceneObject o in world.AllObjects())
            {
                if (o.GetComponent<Ufo>() is { } ufo)
                {
                    saucers.Add(ufo);
                }
            }
        }
        footprint.Clear();
        float stepsPerSecond = 1f / world.Clock.FixedDeltaTime;
        foreach (Ufo u in saucers)
        {
            if (!u.Exists() || !u.enableLight || !u.enableRay)
            {
                continue;
            }
            Vector3 at = u.Object.Position;
            Vector3 heading = u.Heading();
            for (int i = 0; i <= LookaheadPoints; i++)
            {
                float seconds = Lookahead * i / LookaheadPoints;
                footprint.Add(at + (heading * (Ufo.Speed * stepsPerSecond * seconds)));
            }
        }
    }

    public Vector3 SteerClear(Vector3 at, Vector3 steer) => KeepClear.SteerClear(at, steer, footprint, Berth, Danger, OutwardPush);
}
