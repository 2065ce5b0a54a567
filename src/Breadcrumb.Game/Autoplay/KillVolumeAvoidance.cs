using System.Numerics;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Game.Zombies;

namespace Breadcrumb.Game.Autoplay;

/// <summary>
/// Keeps the bot out of the kill volumes (a canal, a pit): one step in and the hero is dead. Routes
/// already go round them where a zone paints them not walkable; this is the last word on the stick,
/// so that dodging a zombie or stepping round an obstacle never walks the hero in. Near a volume
/// the part of the way that heads into it is dropped, so the hero slides along its edge, and a push
/// outward grows as he nears it.
/// </summary>
internal sealed class KillVolumeAvoidance
{
    /// <summary>How far from a volume's edge the bot starts to keep away: the hero's body and a step.</summary>
    internal const float Margin = 1.1f;

    private readonly List<Collider> volumes = [];
    private readonly List<(Vector2 Min, Vector2 Max)> boxes = [];
    private int scannedLoad = -1;

    /// <summary>Reads where the volumes are now (they may move); the zone's volumes are looked up once per scene load.</summary>
    public void Update(World world)
    {
        if (world.LoadCount != scannedLoad)
        {
            scannedLoad = world.LoadCount;
            volumes.Clear();
            foreach (SceneObject o in world.AllObjects())
            {
                if (o.GetComponent<TriggerZombieDie>() is not null && o.GetComponent<Collider>() is { isTrigger: true } trigger)
                {
                    volumes.Add(trigger);
                }
            }
        }
        boxes.Clear();
        foreach (Collider c in volumes)
        {
            if (c.Exists() && c.IsActiveAndEnabled)
            {
                (Vector3 min, Vector3 max) = c.WorldBounds;
                if (min.X <= max.X)
                {
                    boxes.Add((new Vector2(min.X, min.Z), new Vector2(max.X, max.Z)));
                }
            }
        }
    }

    /// <summary>Bends <paramref name="steer"/> so that the hero at <paramref name="at"/> never walks into a volume.</summary>
    public Vector3 SteerClear(Vector3 at, Vector3 steer)
    {
        if (boxes.Count == 0)
        {
            return steer;
        }
        var p = new Vector2(at.X, at.Z);
        var dir = new Vector2(steer.X, steer.Z);
        bool bent = false;
        foreach ((Vector2 min, Vector2 max) in boxes)
        {
            Vector2 nearest = Vector2.Clamp(p, min, max);
            Vector2 away = p - nearest;
            float d = away.Length();
            if (d >= Margin)
            {
                continue;
            }
            bent = true;
            Vector2 outward = d > 1e-4f ? away / d : OutOf(p, min, max);
            float toward = -Vector2.Dot(dir, outward);
            if (toward > 0f)
            {
                dir += outward * toward;
            }
            dir += outward * ((Margin - d) / Margin);
        }
        if (!bent)
        {
            return steer;
        }
        if (dir.LengthSquared() > 1f)
        {
            dir = Vector2.Normalize(dir);
        }
        return new Vector3(dir.X, 0f, dir.Y);
    }

    /// <summary>From inside a box: the way out through its nearest side.</summary>
    private static Vector2 OutOf(Vector2 p, Vector2 min, Vector2 max)
    {
        float left = p.X - min.X;
        float right = max.X - p.X;
        float back = p.Y - min.Y;
        float front = max.Y - p.Y;
        float least = MathF.Min(MathF.Min(left, right), MathF.Min(back, front));
        return least == left ? -Vector2.UnitX : least == right ? Vector2.UnitX : least == back ? -Vector2.UnitY : Vector2.UnitY;
    }
}
