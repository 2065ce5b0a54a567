using System.Numerics;

namespace Breadcrumb.Game.Autoplay;

/// <summary>
/// Bends a wanted walking direction around nearby threats: each threat within the radius pushes
/// the hero away, more the closer it is, and mostly sideways, so that the hero walks around it
/// rather than turning back at every zombie.
/// </summary>
internal static class ThreatSteering
{
    /// <summary>How strongly a threat on the hero's toes pushes, relative to the wanted direction.</summary>
    internal const float PushAtContact = 2.5f;

    public static Vector3 Avoid(Vector3 hero, Vector3 wanted, IReadOnlyList<Vector3> threats, float radius)
    {
        Vector3 want = RouteSteering.Flat(wanted);
        if (want.LengthSquared() > 1e-8f)
        {
            want = Vector3.Normalize(want);
        }
        Vector3 push = Vector3.Zero;
        for (int i = 0; i < threats.Count; i++)
        {
            Vector3 t = threats[i];
            Vector3 away = RouteSteering.Flat(hero - t);
            float d = away.Length();
            if (d >= radius)
            {
                continue;
            }
            Vector3 dir = d > 1e-4f ? away / d : Side(want);
            float weight = PushAtContact * (radius - d) / radius;
            if (want.LengthSquared() > 0f && Vector3.Dot(dir, want) < 0f)
            {
                // The threat lies ahead: step around it, to the side it is not on.
                Vector3 side = Side(want);
                if (Vector3.Dot(side, dir) < 0f)
                {
                    side = -side;
                }
                dir = Vector3.Normalize(side + (dir * 0.5f));
            }
            push += dir * weight;
        }
        Vector3 result = want + push;
        return result.LengthSquared() < 1e-6f ? Side(want) : Vector3.Normalize(result);
    }

    /// <summary>The ground direction a quarter turn to the right of <paramref name="v"/> (+x for a zero vector).</summary>
    internal static Vector3 Side(Vector3 v) => v.LengthSquared() < 1e-8f ? Vector3.UnitX : Vector3.Normalize(new Vector3(v.Z, 0f, -v.X));
}
