using System.Numerics;

namespace Breadcrumb.Game.Autoplay;

/// <summary>
/// Bends a walking direction round places the hero must not step on (a spider's reach, the strip
/// a saucer's beam is about to sweep): within the berth of one, the part of the way that heads at
/// it is dropped, so the hero walks round it along the berth, and a push outward grows as he nears
/// its danger radius.
/// </summary>
internal static class KeepClear
{
    public static Vector3 SteerClear(Vector3 at, Vector3 steer, IReadOnlyList<Vector3> centres, float berth, float danger, float outwardPush)
    {
        Vector3 dir = RouteSteering.Flat(steer);
        bool bent = false;
        for (int i = 0; i < centres.Count; i++)
        {
            Vector3 c = centres[i];
            Vector3 away = RouteSteering.Flat(at - c);
            float d = away.Length();
            if (d >= berth)
            {
                continue;
            }
            bent = true;
            Vector3 outward = d > 1e-4f ? away / d : ThreatSteering.Side(dir);
            float toward = -Vector3.Dot(dir, outward);
            if (toward > 0f)
            {
                dir += outward * toward;
                if (dir.LengthSquared() < 0.04f)
                {
                    // Heading straight at it: go round, to the right.
                    dir += ThreatSteering.Side(-outward);
                }
            }
            dir += outward * (outwardPush * (berth - d) / (berth - danger));
        }
        if (!bent)
        {
            return steer;
        }
        return dir.LengthSquared() > 1e-8f ? Vector3.Normalize(dir) : steer;
    }
}
