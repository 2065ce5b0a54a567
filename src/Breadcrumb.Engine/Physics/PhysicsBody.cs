using System.Numerics;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Scene;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Breadcrumb.Engine.Physics;

/// <summary>
/// One simulated body: a <see cref="Physics.Rigidbody"/>'s, or the body of scenery colliders on an
/// object without one. Holds the library's body while the body is live, mirrors the component's
/// settings into it before each step and the pose back to the object after it.
/// </summary>
internal sealed class PhysicsBody
{
    /// <summary>A kinematic body that is placed farther than this within one step jumps instead of sweeping.</summary>
    private const float SweepLimit = 10f;

    /// <summary>Between the library's slippery default and rubber: a pushed crate slides a little, then stops.</summary>
    internal const float DefaultFriction = 0.4f;

    private readonly PhysicsWorld physics;
    private MotionType appliedMotion;
    private bool appliedGravity;
    private float appliedMass;
    private float appliedDrag = -1f;
    private float appliedAngularDrag = -1f;
    private float appliedFriction = DefaultFriction;
    private MotionAxes appliedAxes;
    private Vector3 pendingVelocity;
    private Vector3 pendingAngularVelocity;
    private Vector3 force;
    private Vector3 acceleration;
    private Vector3? moveTarget;
    private Quaternion? rotationTarget;
    private Vector3 writtenPosition;
    private Quaternion writtenRotation;
    private bool activeAtStepStart;
    /// <summary>The trigger pass after which something last changed the body (see <see cref="PhysicsWorld.TriggerPassesDone"/>).</summary>
    private int changedAfterPass;
    private bool faultReported;

    /// <summary>
    /// Something may have changed the library's body, or asked to, since its pose was last written
    /// back: a full preparation, a velocity, force or move from code, a spawn. A body that sleeps
    /// and is not touched costs nothing before or after a step.
    /// </summary>
    private bool touched = true;

    /// <summary>The library's velocity of the body when it was last written back asleep (it keeps it while it sleeps).</summary>
    private Vector3 restVelocity;

    /// <summary>
    /// The body slept at its last write-back. Until the next step only code can wake it, and code
    /// touches it when it does, so an untouched body still sleeps when the next step begins.
    /// </summary>
    private bool asleepAtWriteBack;

    /// <summary>The library step after which the body was last awake (see <see cref="PhysicsWorld.LibrarySteps"/>).</summary>
    public int AwakeAfterStep { get; set; } = -1;

    /// <summary>
    /// Coordinates and speeds beyond this are not a game any more but a number gone wrong; the
    /// library's shape tree loses its footing long before a float runs out.
    /// </summary>
    public const float MaxMagnitude = 1_000_000f;

    public PhysicsBody(PhysicsWorld physics, SceneObject obj, Rigidbody? rigidbody, int order)
    {
        this.physics = physics;
        changedAfterPass = physics.TriggerPassesDone;
        Object = obj;
        Rigidbody = rigidbody;
        Order = order;
        physics.LookAt(this);
    }

    /// <summary>Starts loading what preparing and writing back the body read beyond the body itself (see <see cref="MemoryAhead"/>).</summary>
    public void FetchPartsAhead()
    {
        MemoryAhead.Fetch(Object, MemoryAhead.SceneObjectLines);
        MemoryAhead.Fetch(Rigidbody, MemoryAhead.PartLines);
        MemoryAhead.Fetch(Jitter, MemoryAhead.BodyLines);
    }

    /// <summary>
    /// Starts loading the library's data of the body (pose, speeds and motion flags, two lines
    /// that lie apart from the library's body object), once that object has come.
    /// </summary>
    public void FetchLibraryDataAhead()
    {
        if (Jitter is JitterBody j)
        {
            ref RigidBodyData data = ref j.Data;
            MemoryAhead.Fetch(ref data.Position);
            MemoryAhead.Fetch(ref data.Flags);
        }
    }

    /// <summary>Registration order: bodies are created, synced and reported in it.</summary>
    public int Order { get; }

    public SceneObject Object { get; }

    public Rigidbody? Rigidbody { get; }

    /// <summary>The library's body while live, else null.</summary>
    public JitterBody? Jitter { get; private set; }

    /// <summary>The colliders whose shapes this body carries, ordered by id.</summary>
    public List<Collider> Colliders { get; } = [];

    public bool ShapesDirty
    {
        get => shapesDirty;
        set
        {
            shapesDirty = value;
            if (value)
            {
                physics.LookAt(this);
            }
        }
    }

    private bool shapesDirty = true;

    /// <summary>In the physics' list of bodies to prepare and write back (see <see cref="PhysicsWorld.LookAt"/>).</summary>
    public bool InLookAt { get; set; }

    /// <summary>Where the body stands in the physics' list of resting bodies whose settings are watched, or -1.</summary>
    public int RestingIndex { get; set; } = -1;

    /// <summary>Taken out of the world: the lists drop it when they next meet it.</summary>
    public bool Gone { get; set; }

    /// <summary>The object's placement version when the body last matched it.</summary>
    public int SyncedPlacementVersion { get; private set; } = -1;

    /// <summary>Velocity at the start of the last step, for contact reports.</summary>
    public Vector3 StepStartVelocity { get; private set; }

    public bool IsDynamic => Rigidbody is not null && !Rigidbody.isKinematic;

    /// <summary>The friction the library's body was given: read without reaching into the library.</summary>
    public float LibraryFriction { get; private set; } = DefaultFriction;

    public bool IsSleeping => Jitter is not null && !Jitter.IsActive;

    /// <summary>
    /// True when nothing can have moved the body's shapes in the step just taken: it slept (or was
    /// static) before and after it, and was neither rebuilt, placed nor switched to another layer.
    /// Trigger tests between two such bodies keep their last answer.
    /// </summary>
    public bool WasStill => Jitter is not null && changedAfterPass != physics.TriggerPassesDone && !activeAtStepStart && !Jitter.IsActive;

    /// <summary>
    /// The object or a collider of the body was moved, switched on or off, or put on another
    /// layer: the body is brought in line in full at the next step.
    /// </summary>
    public void Touch() => Stir();

    /// <summary>Marks the body as changed by code: it is prepared and written back in full at the next step.</summary>
    private void Stir()
    {
        touched = true;
        physics.LookAt(this);
    }

    /// <summary>Something changed the shapes, the pose or the layers outside the simulation.</summary>
    public void MarkChanged()
    {
        changedAfterPass = physics.TriggerPassesDone;
        Stir();
        physics.SleepingContactsMayHaveChanged();
    }


    private MotionType WantedMotion =>
        Rigidbody is not null ? (Rigidbody.isKinematic ? MotionType.Kinematic : MotionType.Dynamic)
        : Object.IsStatic ? MotionType.Static : MotionType.Kinematic;

    private bool WantsLive()
    {
        if (Rigidbody is not null)
        {
            return Rigidbody.IsActiveAndEnabled;
        }
        foreach (Collider c in Colliders)
        {
            if (c.IsActiveAndEnabled)
            {
                return true;
            }
        }
        return false;
    }

    public void AddCollider(Collider c)
    {
        int i = Colliders.Count;
        while (i > 0 && Colliders[i - 1].Id > c.Id)
        {
            i--;
        }
        Colliders.Insert(i, c);
        c.Body = this;
        ShapesDirty = true;
    }

    /// <summary>Takes a collider's shapes out of the simulation at once, so that no query meets them.</summary>
    public void RemoveCollider(Collider c)
    {
        DropShapes(c);
        Colliders.Remove(c);
        c.Body = null;
        ShapesDirty = true;
        MarkChanged();
    }

    private void DropShapes(Collider c)
    {
        if (Jitter is not null)
        {
            foreach (RigidBodyShape s in c.Shapes)
            {
                physics.ForgetShape(s);
                Jitter.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            }
        }
        c.Shapes.Clear();
        c.Live = false;
        physics.QueueSync(c);
    }

    // ---- Before the step ------------------------------------------------------------------

    /// <summary>
    /// Brings the library's body in line with the component, the colliders and the object. True
    /// when the body rests untouched: it then needs no look until something changes it.
    /// </summary>
    public bool PrepareStep(float dt)
    {
        if (IsUntouchedSleeper(dt))
        {
            // Nothing to bring in line: the full preparation would change nothing.
            StepStartVelocity = restVelocity;
            activeAtStepStart = false;
            return true;
        }
        touched = true;
        if (!PrepareShapes())
        {
            return false;
        }
        ApplySettings(dt);
        Place(dt);
        JitterBody j = Jitter!;
        if (IsDynamic && (force != Vector3.Zero || acceleration != Vector3.Zero))
        {
            Vector3 v = j.Velocity.ToN() + (((force / Rigidbody!.EffectiveMass) + acceleration) * dt);
            if (IsUsable(v))
            {
                j.Velocity = v.ToJ();
                j.SetActivationState(true);
            }
        }
        force = Vector3.Zero;
        acceleration = Vector3.Zero;
        StepStartVelocity = j.Velocity.ToN();
        activeAtStepStart = j.IsActive;
        return false;
    }

    /// <summary>A resting body whose component's fields still match what the library was given.</summary>
    public bool RestingSettingsHold() => SettingsApplied();

    /// <summary>
    /// A live body that sleeps (or a static one), untouched since its last write-back, whose
    /// object has not moved and whose component asks for nothing new. Only bodies in the physics'
    /// look-at list are asked; a resting one joins it again when a move or switch touches it (see
    /// <see cref="Touch"/>).
    /// </summary>
    private bool IsUntouchedSleeper(float dt) =>
        !touched && asleepAtWriteBack && physics.SkipsWhatRests && Jitter is not null && !ShapesDirty
        && (appliedMotion != MotionType.Kinematic || SweepWouldRepeat(dt))
        && WantsLive() && Object.PlacementVersion == SyncedPlacementVersion && SettingsApplied();

    /// <summary>
    /// A kinematic body follows its object by a sweep each step. One that slept through the whole
    /// of its last step, swept over the same length, with its object not moved since, would be
    /// given the very speeds it was given then and still holds (a sleeping body's pose and speeds
    /// are left alone by the step): a standing zombie costs nothing until it moves.
    /// </summary>
    private bool SweepWouldRepeat(float dt) => !activeAtStepStart && dt == sweptStep;

    /// <summary>The step length of the last sweep that gave speeds; NaN after a jump, whose next sweep differs from it.</summary>
    private float sweptStep = float.NaN;

    /// <summary>True when <see cref="ApplySettings"/> would change nothing (a NaN field never matches, as there).</summary>
    private bool SettingsApplied()
    {
        if (WantedMotion != appliedMotion)
        {
            return false;
        }
        if (Rigidbody is not Rigidbody rb)
        {
            return true;
        }
        return rb.EffectiveMass == appliedMass && rb.useGravity == appliedGravity && rb.drag == appliedDrag
            && rb.angularDrag == appliedAngularDrag && rb.friction == appliedFriction && AxesOf(rb) == appliedAxes;
    }

    /// <summary>Puts the body in or out of the simulation and rebuilds changed shapes; true when it is live.</summary>
    public bool PrepareShapes()
    {
        if (!WantsLive())
        {
            if (Jitter is not null)
            {
                Despawn();
            }
            return false;
        }
        if (Jitter is null)
        {
            Spawn();
        }
        if (ShapesDirty)
        {
            RebuildShapes();
        }
        return true;
    }

    private void Spawn()
    {
        JitterBody j = physics.Jitter.CreateRigidBody();
        j.Tag = this;
        if (HasUsablePose(Object))
        {
            j.Position = Object.Position.ToJ();
            j.Orientation = Object.Rotation.ToJ();
        }
        j.Friction = DefaultFriction;
        LibraryFriction = DefaultFriction;
        Jitter = j;
        physics.SlipperyMayHaveChanged();
        physics.NoteSpawn();
        MarkChanged();
        appliedMotion = MotionType.Dynamic;
        appliedGravity = true;
        appliedMass = 0f;
        appliedDrag = -1f;
        appliedAngularDrag = -1f;
        appliedFriction = DefaultFriction;
        appliedAxes = MotionAxes.All;
        ShapesDirty = true;
        RebuildShapes();
        ApplySettings(physics.StepLength);
        if (IsDynamic)
        {
            j.Velocity = pendingVelocity.ToJ();
            j.AngularVelocity = pendingAngularVelocity.ToJ();
        }
        pendingVelocity = Vector3.Zero;
        pendingAngularVelocity = Vector3.Zero;
        SyncedPlacementVersion = Object.PlacementVersion;
        writtenPosition = Object.Position;
        writtenRotation = Object.Rotation;
    }

    /// <summary>Takes the body out of the simulation; a later spawn starts it at rest.</summary>
    public void Despawn()
    {
        if (Jitter is null)
        {
            return;
        }
        foreach (Collider c in Colliders)
        {
            foreach (RigidBodyShape s in c.Shapes)
            {
                physics.ForgetShape(s);
            }
            c.Shapes.Clear();
            c.Live = false;
            physics.QueueSync(c);
        }
        physics.Jitter.Remove(Jitter);
        physics.SleepingContactsMayHaveChanged();
        Jitter = null;
        physics.SlipperyMayHaveChanged();
        moveTarget = null;
        rotationTarget = null;
        ShapesDirty = true;
        physics.TriggersDirty = true;
    }

    private void RebuildShapes()
    {
        JitterBody j = Jitter!;
        foreach (Collider c in Colliders)
        {
            DropShapes(c);
        }
        bool dynamic = IsDynamic;
        foreach (Collider c in Colliders)
        {
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }
            ShapeFrame frame = FrameOf(c);
            if (!IsUsable(frame.Position) || !IsUsable(frame.Rotation))
            {
                // A child placed at a number gone wrong: its shape stays out until it is placed again.
                ReportOnce($"the collider of '{c.Object.Path}' sits at an unusable place in its body ({frame.Position}) and is left out of the simulation");
                continue;
            }
            c.BakedPosition = frame.Position;
            c.BakedRotation = frame.Rotation;
            c.BakedScale = c.Object.LossyScale;
            c.SeenPlacementVersion = c.Object.PlacementVersion;
            try
            {
                c.BuildShapes(frame, dynamic, c.Shapes);
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException)
            {
                c.Shapes.Clear();
                physics.ReportColliderError(c, e);
                continue;
            }
            foreach (RigidBodyShape s in c.Shapes)
            {
                j.AddShape(s, MassInertiaUpdateMode.Preserve);
                physics.RememberShape(s, c);
            }
            c.Live = true;
            physics.QueueSync(c);
        }
        appliedMass = 0f;
        ShapesDirty = false;
        physics.TriggersDirty = true;
        MarkChanged();
    }

    /// <summary>Where a collider's object sits in this body's frame.</summary>
    public ShapeFrame FrameOf(Collider c)
    {
        if (c.Object == Object)
        {
            return new ShapeFrame(Vector3.Zero, Quaternion.Identity, Object.LossyScale);
        }
        Quaternion inv = Quaternion.Inverse(Object.Rotation);
        Vector3 rel = Vector3.Transform(c.Object.Position - Object.Position, inv);
        Quaternion rot = Quaternion.Normalize(inv * c.Object.Rotation);
        return new ShapeFrame(rel, rot, c.Object.LossyScale);
    }

    private void ApplySettings(float dt)
    {
        JitterBody j = Jitter!;
        MotionType motion = WantedMotion;
        if (Rigidbody is null)
        {
            if (motion != appliedMotion)
            {
                j.MotionType = motion;
                appliedMotion = motion;
                MarkChanged();
            }
            return;
        }
        Rigidbody rb = Rigidbody;
        float mass = rb.EffectiveMass;
        if (mass != appliedMass)
        {
            j.SetMassInertia(mass);
            appliedMass = mass;
        }
        if (motion != appliedMotion)
        {
            j.MotionType = motion;
            appliedMotion = motion;
            j.SetActivationState(true);
            MarkChanged();
        }
        if (rb.useGravity != appliedGravity)
        {
            j.AffectedByGravity = rb.useGravity;
            appliedGravity = rb.useGravity;
            j.SetActivationState(true);
        }
        if (rb.drag != appliedDrag || rb.angularDrag != appliedAngularDrag)
        {
            // The library damps per step; the component's drag is a fraction per second.
            float lin = Math.Clamp(rb.drag * dt, 0f, 1f);
            float ang = Math.Clamp(rb.angularDrag * dt, 0f, 1f);
            j.Damping = (float.IsFinite(lin) ? lin : 0f, float.IsFinite(ang) ? ang : 0f);
            appliedDrag = rb.drag;
            appliedAngularDrag = rb.angularDrag;
        }
        if (rb.friction != appliedFriction)
        {
            j.Friction = float.IsFinite(rb.friction) ? Math.Max(0f, rb.friction) : DefaultFriction;
            LibraryFriction = j.Friction;
            physics.SlipperyMayHaveChanged();
            appliedFriction = rb.friction;
        }
        MotionAxes axes = AxesOf(rb);
        if (axes != appliedAxes)
        {
            j.AllowedMotion = axes;
            appliedAxes = axes;
        }
    }

    private static MotionAxes AxesOf(Rigidbody rb)
    {
        RigidbodyConstraints c = rb.constraints;
        if (rb.freezeRotation)
        {
            c |= RigidbodyConstraints.FreezeRotation;
        }
        MotionAxes axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0)
        {
            axes &= ~MotionAxes.LinearX;
        }
        if ((c & RigidbodyConstraints.FreezePositionY) != 0)
        {
            axes &= ~MotionAxes.LinearY;
        }
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            axes &= ~MotionAxes.LinearZ;
        }
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0)
        {
            axes &= ~MotionAxes.AngularX;
        }
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0)
        {
            axes &= ~MotionAxes.AngularY;
        }
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0)
        {
            axes &= ~MotionAxes.AngularZ;
        }
        return axes;
    }

    /// <summary>Moves the body to where code put the object (or asked it to go).</summary>
    private void Place(float dt)
    {
        JitterBody j = Jitter!;
        // A placement that is not a number (a division by zero in game code) would poison the
        // simulation: the body stays where it was instead.
        bool moved = Object.PlacementVersion != SyncedPlacementVersion && HasUsablePose(Object);
        switch (j.MotionType)
        {
            case MotionType.Dynamic:
                if (moved || moveTarget is not null || rotationTarget is not null)
                {
                    MarkChanged();
                }
                if (moved)
                {
                    j.Position = Object.Position.ToJ();
                    j.Orientation = Object.Rotation.ToJ();
                }
                if (moveTarget is Vector3 p)
                {
                    j.Position = p.ToJ();
                }
                if (rotationTarget is Quaternion q)
                {
                    j.Orientation = q.ToJ();
                }
                moveTarget = null;
                rotationTarget = null;
                break;
            case MotionType.Kinematic:
                if (moveTarget is not null || rotationTarget is not null || HasUsablePose(Object))
                {
                    Sweep(moveTarget ?? Object.Position, rotationTarget ?? Object.Rotation, dt);
                }
                break;
            default:
                if (moved)
                {
                    j.Position = Object.Position.ToJ();
                    j.Orientation = Object.Rotation.ToJ();
                    MarkChanged();
                }
                break;
        }
        SyncedPlacementVersion = Object.PlacementVersion;
    }

    /// <summary>Gives a kinematic body the velocities that carry it to a pose within one step.</summary>
    private void Sweep(Vector3 position, Quaternion rotation, float dt)
    {
        JitterBody j = Jitter!;
        Vector3 delta = position - j.Position.ToN();
        if (delta.Length() > SweepLimit)
        {
            sweptStep = float.NaN;
            MarkChanged();
            j.Position = position.ToJ();
            j.Orientation = rotation.ToJ();
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
            return;
        }
        sweptStep = dt;
        j.Velocity = (delta / dt).ToJ();
        Quaternion d = Quaternion.Normalize(rotation * Quaternion.Conjugate(j.Orientation.ToN()));
        if (d.W < 0f)
        {
            d = -d;
        }
        float sinHalf = MathF.Sqrt((d.X * d.X) + (d.Y * d.Y) + (d.Z * d.Z));
        if (sinHalf < 1e-7f)
        {
            j.AngularVelocity = JVector.Zero;
            return;
        }
        float angle = 2f * MathF.Atan2(sinHalf, d.W);
        var axis = new Vector3(d.X, d.Y, d.Z) / sinHalf;
        j.AngularVelocity = (axis * (angle / dt)).ToJ();
    }

    // ---- After the step -------------------------------------------------------------------

    /// <summary>
    /// Writes the body's pose to its object when the simulation moved it. True when the body slept
    /// through the step untouched (and so is still, see <see cref="WasStill"/>).
    /// </summary>
    public bool WriteBack()
    {
        JitterBody? j = Jitter;
        if (j is null)
        {
            return false;
        }
        if (!touched && !activeAtStepStart && AwakeAfterStep != physics.LibrarySteps && physics.SkipsWhatRests)
        {
            // Slept through the step untouched: pose and speeds are those already checked and written.
            return true;
        }
        touched = false;
        asleepAtWriteBack = !j.IsActive;
        if (!IsUsable(j.Position.ToN()) || !IsUsable(j.Orientation.ToN()) || !IsUsable(j.Velocity.ToN()) || !IsUsable(j.AngularVelocity.ToN()))
        {
            PutToRest(j);
            return false;
        }
        if (asleepAtWriteBack)
        {
            restVelocity = j.Velocity.ToN();
        }
        if (Rigidbody is null)
        {
            return false;
        }
        if (j.MotionType == MotionType.Dynamic)
        {
            Vector3 p = j.Position.ToN();
            Quaternion q = j.Orientation.ToN();
            if (p != writtenPosition || q != writtenRotation)
            {
                Object.SetPositionAndRotation(p, q);
                writtenPosition = p;
                writtenRotation = q;
                MarkSynced();
            }
        }
        else if (moveTarget is not null || rotationTarget is not null)
        {
            if (moveTarget is Vector3 p)
            {
                Object.Position = p;
            }
            if (rotationTarget is Quaternion q)
            {
                Object.Rotation = q;
            }
            moveTarget = null;
            rotationTarget = null;
            MarkSynced();
        }
        return false;
    }

    /// <summary>
    /// The simulation gave the body a pose or a speed that is not a usable number (shapes at odds
    /// with each other, a force gone wild): it leaves the simulation and comes back at its last
    /// good placement, at rest, so that the broken numbers never spread to other bodies. Told once.
    /// </summary>
    private void PutToRest(JitterBody j)
    {
        ReportOnce($"the body of '{Object.Path}' reached a pose or speed that is not a usable number "
            + $"(position {j.Position.ToN()}, velocity {j.Velocity.ToN()}); it was put to rest at its last good placement");
        Despawn();
        pendingVelocity = Vector3.Zero;
        pendingAngularVelocity = Vector3.Zero;
        MarkChanged();
    }

    private void ReportOnce(string message)
    {
        if (!faultReported)
        {
            faultReported = true;
            physics.ReportProblem(message);
        }
    }

    /// <summary>Our own write is not a move by code: remember the versions it produced.</summary>
    private void MarkSynced()
    {
        SyncedPlacementVersion = Object.PlacementVersion;
        foreach (Collider c in Colliders)
        {
            c.SeenPlacementVersion = c.Object.PlacementVersion;
        }
    }

    // ---- What the component asks ----------------------------------------------------------

    public Vector3 GetVelocity() => Jitter is not null ? Jitter.Velocity.ToN() : pendingVelocity;

    public Vector3 GetAngularVelocity() => Jitter is not null ? Jitter.AngularVelocity.ToN() : pendingAngularVelocity;

    public void SetVelocity(Vector3 v)
    {
        if (!IsUsable(v))
        {
            return;
        }
        Stir();
        if (Jitter is null)
        {
            pendingVelocity = v;
            return;
        }
        if (Jitter.MotionType != MotionType.Dynamic && !SwitchToDynamicNow())
        {
            return;
        }
        Jitter.Velocity = v.ToJ();
        Jitter.SetActivationState(true);
    }

    public void SetAngularVelocity(Vector3 w)
    {
        if (!IsUsable(w))
        {
            return;
        }
        Stir();
        if (Jitter is null)
        {
            pendingAngularVelocity = w;
            return;
        }
        if (Jitter.MotionType != MotionType.Dynamic && !SwitchToDynamicNow())
        {
            return;
        }
        Jitter.AngularVelocity = w.ToJ();
        Jitter.SetActivationState(true);
    }

    public void AddForce(Vector3 f, ForceMode mode)
    {
        if (!IsUsable(f) || !IsDynamic)
        {
            return;
        }
        Stir();
        switch (mode)
        {
            case ForceMode.Force:
                force += f;
                break;
            case ForceMode.Acceleration:
                acceleration += f;
                break;
            case ForceMode.Impulse:
                SetVelocity(GetVelocity() + (f / Rigidbody!.EffectiveMass));
                break;
            default:
                SetVelocity(GetVelocity() + f);
                break;
        }
    }

    /// <summary>
    /// A kinematic body that code has just made dynamic takes its new motion at once, so that an
    /// impulse given right after the switch (a fragment launched from rest) is not lost.
    /// </summary>
    private bool SwitchToDynamicNow()
    {
        if (WantedMotion != MotionType.Dynamic)
        {
            return false;
        }
        Stir();
        Jitter!.MotionType = MotionType.Dynamic;
        appliedMotion = MotionType.Dynamic;
        MarkChanged();
        return true;
    }

    public void Sleep()
    {
        Stir();
        Jitter?.SetActivationState(false);
    }

    public void WakeUp()
    {
        Stir();
        Jitter?.SetActivationState(true);
    }

    public void MovePosition(Vector3 p)
    {
        if (IsUsable(p))
        {
            Stir();
            moveTarget = p;
        }
    }

    public void MoveRotation(Quaternion q)
    {
        if (IsUsable(q))
        {
            Stir();
            rotationTarget = Quaternion.Normalize(q);
        }
    }

    /// <summary>Finite, and within <see cref="MaxMagnitude"/> on every axis: a value the library may be given.</summary>
    private static bool IsUsable(Vector3 v) =>
        float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)
        && MathF.Abs(v.X) <= MaxMagnitude && MathF.Abs(v.Y) <= MaxMagnitude && MathF.Abs(v.Z) <= MaxMagnitude;

    private static bool IsUsable(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-12f;

    private static bool HasUsablePose(SceneObject o) => IsUsable(o.Position) && IsUsable(o.Rotation);
}
