/*
 * Builds the ground, boxes, balls and trigger volumes that the physics tests share, and records
 * what their objects touch. Static pieces get a collider and no body, while the dynamic ones also
 * get a rigidbody, which is returned with the object so that a test can push it. A test adds the
 * logging component to the objects it watches, steps the world and reads the two lists.
 */
using System.Numerics;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Tests.Physics;

/// <summary>Small scenes built in code for the physics tests.</summary>
internal static class PhysicsScene
{
    /// <summary>A static ground box whose top face is at y = 0.</summary>
    public static SceneObject Ground(World w, float size = 40f)
    {
        SceneObject g = w.CreateObject("ground");
        g.IsStatic = true;
        g.Position = new Vector3(0f, -0.5f, 0f);
        // The default size reaches 20 units from the centre along x and z; bodies beyond that fall
        // past it.
        g.AddComponent<BoxCollider>().size = new Vector3(size, 1f, size);
        return g;
    }

    /// <summary>
    /// Makes a cube with its centre at the given point, so at size 1 it rests on the ground when y
    /// is 0.5.
    /// </summary>
    public static (SceneObject Object, Rigidbody Body) DynamicBox(World w, Vector3 at, string name = "box", float size = 1f)
    {
        SceneObject o = w.CreateObject(name);
        o.Position = at;
        o.AddComponent<BoxCollider>().size = new Vector3(size);
        return (o, o.AddComponent<Rigidbody>());
    }

    /// <summary>
    /// The radius also sets the resting height: with the default the centre comes to lie at y = 0.5
    /// on the ground.
    /// </summary>
    public static (SceneObject Object, Rigidbody Body) DynamicSphere(World w, Vector3 at, string name = "ball", float radius = 0.5f)
    {
        SceneObject o = w.CreateObject(name);
        o.Position = at;
        o.AddComponent<SphereCollider>().radius = radius;
        return (o, o.AddComponent<Rigidbody>());
    }

    public static SceneObject StaticBox(World w, Vector3 at, Vector3 size, string name = "wall", int layer = 0)
    {
        SceneObject o = w.CreateObject(name);
        o.IsStatic = true;
        o.Layer = layer;
        o.Position = at;
        o.AddComponent<BoxCollider>().size = size;
        return o;
    }

    /// <summary>
    /// The volume is static and has no body, so entries come from bodies moving into it.
    /// </summary>
    public static SceneObject Trigger(World w, Vector3 at, Vector3 size, string name = "zone")
    {
        SceneObject o = w.CreateObject(name);
        o.IsStatic = true;
        o.Position = at;
        BoxCollider box = o.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        return o;
    }
}

/// <summary>Writes down every trigger and collision entry its object hears of.</summary>
internal sealed class ContactLog : Component
{
    /// <summary>
    /// Keeps the name, not the object, so an entry can be compared and printed as plain text even
    /// after the other object is gone.
    /// </summary>
    public List<(int Step, string Other)> Triggers { get; } = [];

    /// <summary>
    /// Keeps the whole collision, so tests can check the point, normal and relative velocity as
    /// well as the step.
    /// </summary>
    public List<(int Step, Collision Collision)> Collisions { get; } = [];

    protected internal override void OnTriggerEnter(Collider other) => Triggers.Add(((int)Time.StepCount, other.Object.Name));

    protected internal override void OnCollisionEnter(Collision collision) => Collisions.Add(((int)Time.StepCount, collision));
}
