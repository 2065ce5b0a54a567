using System.Numerics;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Game.Hazards;

namespace Breadcrumb.Game.Autoplay;

/// <summary>
/// How the bot plays the roof turret: it walks onto the turret's marker before anything else, and
/// while the episode runs it turns the gun with the stick, as a player would, at the zombie nearest
/// to the gun within the gun's reach; with no one in reach it sweeps the gun round so that the fan
/// finds whoever comes in.
/// </summary>
internal sealed class RoofGunPlay
{
    /// <summary>Degrees a second of the sweep while no zombie is in reach.</summary>
    internal const float SweepRate = 90f;

    private readonly List<SceneObject> enemies = [];
    private readonly List<RoofGun> turrets = [];
    private readonly List<SceneObject> markers = [];
    private int scannedLoad = -1;

    /// <summary>The turret whose episode is running, if any.</summary>
    public RoofGun? Running(World world)
    {
        Scan(world);
        foreach (RoofGun g in turrets)
        {
            if (g.Exists() && g.Running)
            {
                return g;
            }
        }
        return null;
    }

    /// <summary>A marker still waiting to start its turret, nearest first; null when there is none.</summary>
    public SceneObject? Marker(World world, Vector3 at)
    {
        Scan(world);
        SceneObject? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (SceneObject m in markers)
        {
            if (m.Exists() && m.ActiveInHierarchy && Vector3.DistanceSquared(m.Position, at) < bestDistance)
            {
                best = m;
                bestDistance = Vector3.DistanceSquared(m.Position, at);
            }
        }
        return best;
    }

    /// <summary>The stick for the gun: toward the nearest zombie it can reach, or the next heading of the sweep.</summary>
    public Vector3 Aim(World world, RoofGun gun, double now)
    {
        Vector3 from = gun.barrel.Exists() ? gun.barrel.Position : gun.Object.Position;
        enemies.Clear();
        world.FindWithTag("enemy", enemies);
        Vector3 best = Vector3.Zero;
        float bestDistance = RoofGun.FanRange;
        foreach (SceneObject e in enemies)
        {
            float d = Vector3.Distance(e.Position, from);
            Vector3 flat = RouteSteering.Flat(e.Position - from);
            if (d < bestDistance && flat.LengthSquared() > 0.25f)
            {
                bestDistance = d;
                best = Vector3.Normalize(flat);
            }
        }
        if (best != Vector3.Zero)
        {
            return best;
        }
        float heading = (float)(now * SweepRate % 360.0) * (MathF.PI / 180f);
        return new Vector3(MathF.Sin(heading), 0f, MathF.Cos(heading));
    }

    private void Scan(World world)
    {
        if (world.LoadCount == scannedLoad)
        {
            return;
        }
        scannedLoad = world.LoadCount;
        turrets.Clear();
        markers.Clear();
        foreach (SceneObject o in world.AllObjects())
        {
            if (o.GetComponent<RoofGun>() is { } g)
            {
                turrets.Add(g);
            }
            if (o.GetComponent<RoofGunMarker>() is not null)
            {
                markers.Add(o);
            }
        }
    }
}
