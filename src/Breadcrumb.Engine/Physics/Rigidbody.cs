using System.Numerics;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Physics;

/// <summary>
/// Puts the object under the physics simulation: its colliders, and those of children without a
/// rigid body of their own, move as one body. The object's placement is read back after every step;
/// placing the object from code moves the body there (a kinematic body travels there within the next
/// step, so that it pushes what is in its way).
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708", Justification = "Authored fields and run-time switches share their names by design: content binds the fields, game code flips the properties.")]
public sealed class Rigidbody : Component
{
    [Range(0, 1e6)]
    public float mass = 1f;

    /// <summary>Loss of linear velocity per second, as a fraction (0: none).</summary>
    [Range(0, 1000)]
    public float drag = 0f;

    [Range(0, 1000)]
    public float angularDrag = 0.05f;

    /// <summary>
    /// How much the body grips what it touches (0: it slides freely). A touching pair takes the
    /// lower of its two values, so a body that must glide along walls sets 0.
    /// </summary>
    [Range(0, 10)]
    public float friction = PhysicsBody.DefaultFriction;
    public bool useGravity = true;

    /// <summary>A kinematic body follows its object and pushes dynamic bodies, unmoved by them.</summary>
    public bool isKinematic = false;

    /// <summary>Freezes rotation about every axis: the body never tips over.</summary>
    public bool freezeRotation = false;

    public RigidbodyConstraints constraints;

    internal PhysicsBody? Body { get; set; }

    public bool IsKinematic
    {
        get => isKinematic;
        set => isKinematic = value;
    }

    public bool UseGravity
    {
        get => useGravity;
        set => useGravity = value;
    }

    /// <summary>Linear velocity in world units per second; setting it wakes the body.</summary>
    public Vector3 Velocity
    {
        get => Body?.GetVelocity() ?? Vector3.Zero;
        set => Body?.SetVelocity(value);
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body?.GetAngularVelocity() ?? Vector3.Zero;
        set => Body?.SetAngularVelocity(value);
    }

    /// <summary>True while the simulation lets the body rest.</summary>
    public bool IsSleeping => Body?.IsSleeping ?? false;

    /// <summary>
    /// Force and acceleration act over the next step; impulse and velocity change alter
    /// <see cref="Velocity"/> at once. Kinematic bodies ignore all of them.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => Body?.AddForce(force, mode);

    /// <summary>Changes the velocity at once by impulse / mass.</summary>
    public void AddImpulse(Vector3 impulse) => AddForce(impulse, ForceMode.Impulse);

    public void Sleep() => Body?.Sleep();

    public void WakeUp() => Body?.WakeUp();

    /// <summary>Moves the body to a position during the next step (a kinematic body sweeps there).</summary>
    public void MovePosition(Vector3 position) => Body?.MovePosition(position);

    public void MoveRotation(Quaternion rotation) => Body?.MoveRotation(rotation);

    internal float EffectiveMass => float.IsFinite(mass) ? MathF.Max(mass, 1e-4f) : 1f;

    internal override void AttachToWorld()
    {
        Object.AddPhysicsPart(this);
        World.Physics.Register(this);
    }

    protected internal override void OnEnabled() => Body?.Touch();

    protected internal override void OnDisabled() => Body?.Touch();

    internal override void DetachFromWorld()
    {
        Object.RemovePhysicsPart(this);
        World.Physics.Unregister(this);
    }
}
