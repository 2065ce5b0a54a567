/*
 * Runs a large random pile of bodies and compares complete runs to prove that the simulation is
 * repeatable. A run builds a world from a seed, drops boxes and balls through a trigger zone,
 * steps it, and turns the final placements and logged entries into text lines. Two runs with one
 * seed must give equal lists, and another seed must give a different one.
 */
using System.Numerics;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Tests.Physics;

public class DeterminismTests
{
    /// <summary>A pile of boxes and balls with thrown parts, triggers and contacts; returns every placement and entry.</summary>
    internal static List<string> RunPile(ulong seed, int steps)
    {
        // The seed feeds the world's random source, from which places, turns and impulses are
        // drawn below, so it alone tells two runs of equal length apart.
        var w = new World(new WorldOptions { Seed = seed });
        PhysicsScene.Ground(w);
        SceneObject zone = PhysicsScene.Trigger(w, new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f));
        ContactLog zoneLog = zone.AddComponent<ContactLog>();
        var log = new List<ContactLog>();
        var objects = new List<SceneObject>();
        for (int i = 0; i < 80; i++) // enough new bodies for the shape tree to be regrouped
        {
            // Heights run from 1 to 1 + 79 × 0.4 = 32.6. The spacing is less than a body's size,
            // so neighbours may start overlapped and be pushed apart, which adds contacts.
            var at = new Vector3(w.Random.Range(-3f, 3f), 1f + (i * 0.4f), w.Random.Range(-3f, 3f));
            (SceneObject o, Rigidbody rb) = i % 2 == 0 ? PhysicsScene.DynamicBox(w, at, $"b{i}") : PhysicsScene.DynamicSphere(w, at, $"s{i}");
            o.EulerAngles = new Vector3(w.Random.Range(0f, 90f), w.Random.Range(0f, 360f), 0f);
            rb.AddImpulse(new Vector3(w.Random.Range(0f, 3f), w.Random.Range(5f, 15f), w.Random.Range(0f, 3f)));
            log.Add(o.AddComponent<ContactLog>());
            objects.Add(o);
        }
        w.RunSteps(steps);
        var lines = new List<string>();
        foreach (SceneObject o in objects)
        {
            Vector3 p = o.Position;
            Quaternion q = o.Rotation;
            lines.Add($"{o.Name} {Bits(p.X)} {Bits(p.Y)} {Bits(p.Z)} {Bits(q.X)} {Bits(q.Y)} {Bits(q.Z)} {Bits(q.W)}");
        }
        // Entries are written in a fixed order, by object and then as they arrived, so a change in
        // the order of reports fails the test too.
        foreach (ContactLog l in log.Append(zoneLog))
        {
            lines.Add($"{l.Object.Name}: {string.Join(",", l.Triggers)} | {string.Join(",", l.Collisions.Select(c => $"{c.Step}:{c.Collision.Object.Name}"))}");
        }
        return lines;
    }

    /// <summary>
    /// Writes the exact bits, 1 as 3f800000, so a difference in the last bit shows, as does 0
    /// against -0, which rounded text or float equality could hide.
    /// </summary>
    private static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString("x8");

    [Fact]
    public void Two_worlds_with_the_same_scene_and_seed_give_bit_identical_placements_and_reports()
    {
        List<string> a = RunPile(7, 250);
        List<string> b = RunPile(7, 250);
        Assert.Equal(a, b);
        // Guards the test itself: if the lines did not depend on the simulation, the equality
        // above would prove nothing.
        Assert.NotEqual(a, RunPile(8, 250));
    }
}
