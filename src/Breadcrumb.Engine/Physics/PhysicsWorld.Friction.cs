using Jitter2.Dynamics;

namespace Breadcrumb.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>The bodies that grip less than the default, gathered before each step: few, so the pass over contacts stays short.</summary>
    private readonly List<PhysicsBody> slipperyBodies = [];

    private bool slipperyDirty = true;

    /// <summary>A body's friction, or whether it is in the simulation, changed: the slippery ones are gathered again.</summary>
    internal void SlipperyMayHaveChanged() => slipperyDirty = true;

    /// <summary>Gathers the slippery live bodies in registration order, when one may have come, gone or changed.</summary>
    private void GatherSlipperyBodies()
    {
        if (!slipperyDirty && SkipsWhatRests)
        {
            return;
        }
        slipperyDirty = false;
        slipperyBodies.Clear();
        foreach (PhysicsBody body in bodies)
        {
            if (body.LibraryFriction < PhysicsBody.DefaultFriction && body.Jitter is not null)
            {
                slipperyBodies.Add(body);
            }
        }
    }

    /// <summary>
    /// A touching pair grips with the lower of its two frictions. The physics library takes the
    /// higher one, which would let no body glide along a wall that has any grip at all: a hero
    /// steered into a wall at an angle would stick to it instead of sliding along.
    /// </summary>
    private void UseLowerFrictionOfEachPair()
    {
        for (int i = 0; i < slipperyBodies.Count; i++)
        {
            RigidBody? j = slipperyBodies[i].Jitter;
            if (j is null || !(j.Friction < PhysicsBody.DefaultFriction))
            {
                continue;
            }
            foreach (Arbiter arbiter in j.Contacts)
            {
                ref ContactData contact = ref arbiter.Handle.Data;
                contact.Friction = MathF.Min(arbiter.Body1.Friction, arbiter.Body2.Friction);
            }
        }
    }
}
