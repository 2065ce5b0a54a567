using System.Numerics;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Scene;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using JitterWorld = Jitter2.World;

namespace Breadcrumb.Engine.Physics;

/// <summary>
/// The physics service of a world: rigid bodies and colliders simulated by the physics library,
/// stepped on the main thread once per fixed step, with trigger and collision entries told to the
/// objects after the step, and ray and sphere queries against the colliders.
/// </summary>
/// <remarks>
/// Every step: colliders and bodies are brought in line with their components and objects (enabled
/// switches, placement set by code, scale, layers), the library steps, dynamic bodies write their
/// placement back, then new trigger overlaps and new contacts are found, sorted by collider id, and
/// delivered. Bodies are created in registration order and shapes in collider order, so that two
/// worlds built alike step alike.
/// <para>
/// The library keeps its candidate pairs in a hash set seeded anew by every process, so the order
/// in which it finds pairs differs from process to process; its deterministic solve mode sorts
/// contacts before solving them, and so piles and stacks come out the same in every process too.
/// Our own order (ids, bodies, reports) depends on nothing but the scene.
/// </para>
/// </remarks>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly World world;
    private readonly List<PhysicsBody> bodies = [];
    private readonly List<Collider> colliders = [];
    private readonly Dictionary<SceneObject, PhysicsBody> sceneryBodies = [];
    private readonly Dictionary<ulong, Collider> shapeOwners = [];
    private JitterWorld? jitter;
    private int nextColliderId = 1;
    private int nextBodyOrder = 1;
    private bool structureDirty;
    private Vector3? gravity;
    private int spawnsSinceTreeOptimized;
    private const ulong TreeShuffleSeed = 0x9E3779B97F4A7C15UL;
    private ulong treeShuffleState = TreeShuffleSeed;
    private readonly Func<double> treeShuffle;
    private readonly List<string> problems = [];
    private int failedSteps;

    /// <summary>After this many new bodies (a scene load, a burst of spawns) the shape tree is regrouped once.</summary>
    private const int SpawnsBeforeTreeOptimization = 64;

    internal PhysicsWorld(World world)
    {
        this.world = world;
        rayPre = RayPreFilter;
        rayPost = RayPostFilter;
        treeShuffle = NextTreeShuffle;
    }

    ~PhysicsWorld() => jitter?.Dispose();

    /// <summary>Gravity for every body that uses it; the project's setting until set here.</summary>
    public Vector3 Gravity
    {
        get => gravity ?? world.Settings.Gravity;
        set
        {
            if (!(float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z)))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "gravity must be a finite vector");
            }
            gravity = value;
        }
    }

    /// <summary>How many bodies are in the simulation now.</summary>
    public int LiveBodyCount
    {
        get
        {
            int n = 0;
            foreach (PhysicsBody b in bodies)
            {
                if (b.Jitter is not null)
                {
                    n++;
                }
            }
            return n;
        }
    }

    /// <summary>The library's world, made when the first body needs it (it holds native memory).</summary>
    internal JitterWorld Jitter => jitter ??= CreateJitterWorld();

    internal float StepLength => (float)world.Clock.FixedDeltaTime;

    internal bool TriggersDirty { get; set; }

    /// <summary>
    /// Bodies, contacts and triggers at rest are passed over when nothing can have changed them
    /// (on by default). Off, every one is visited every step as if it moved; the two give the same
    /// simulation, which is what a test checks.
    /// </summary>
    internal bool SkipsWhatRests { get; set; } = true;

    private JitterWorld CreateJitterWorld()
    {
        var w = new JitterWorld
        {
            BroadPhaseFilter = new PairFilter(world.Settings),
            AllowDeactivation = true,
            SubstepCount = 1,
            // Contacts solved in a fixed order: a run gives the same placements in every process,
            // not only within one, so a recorded game replays the same and summaries compare.
            SolveMode = Jitter2.SolveMode.Deterministic,
        };
        w.NarrowPhaseFilter = new TouchRecorder(w.NarrowPhaseFilter, touchesInStep);
        w.PreSubStep += _ => UseLowerFrictionOfEachPair();
        w.IslandActivated += _ => SleepingContactsMayHaveChanged();
        w.IslandDeactivated += _ => SleepingContactsMayHaveChanged();
        // A few leaves reinserted every step keep the tree in shape as bodies move (the default is
        // one); see KeepTreeInShape for a world at rest.
        w.DynamicTree.AutomaticOptimizationBudget = TreeUpkeepWhileMoving;
        return w;
    }

    /// <summary>Frees the library's native memory; the world must not step afterwards.</summary>
    public void Dispose()
    {
        jitter?.Dispose();
        jitter = null;
        GC.SuppressFinalize(this);
    }

    // ---- Registration (called by the components) ----------------------------------------

    internal void Register(Collider c)
    {
        c.Id = nextColliderId++;
        colliders.Add(c);
        colliderSetVersion++;
        structureDirty = true;
    }

    internal void Unregister(Collider c)
    {
        colliders.Remove(c);
        colliderSetVersion++;
        PhysicsBody? body = c.Body;
        if (body is not null)
        {
            body.RemoveCollider(c);
            if (body.Rigidbody is null && body.Colliders.Count == 0)
            {
                RemoveBody(body);
            }
        }
        TriggersDirty = true;
    }

    internal void Register(Rigidbody rb)
    {
        var body = new PhysicsBody(this, rb.Object, rb, nextBodyOrder++);
        rb.Body = body;
        bodies.Add(body);
        structureDirty = true;
    }

    internal void Unregister(Rigidbody rb)
    {
        PhysicsBody? body = rb.Body;
        if (body is null)
        {
            return;
        }
        RemoveBody(body);
        for (int i = body.Colliders.Count - 1; i >= 0; i--)
        {
            body.Colliders[i].Body = null;
        }
        body.Colliders.Clear();
        structureDirty = true;
    }

    private void RemoveBody(PhysicsBody body)
    {
        body.Despawn();
        bodies.Remove(body);
        body.Gone = true;
        if (body.RestingIndex >= 0)
        {
            StopResting(body);
        }
        slipperyDirty = true;
        if (body.Rigidbody is null)
        {
            sceneryBodies.Remove(body.Object);
        }
    }

    internal void NoteSpawn() => spawnsSinceTreeOptimized++;

    /// <summary>
    /// Bodies inserted one by one leave the library's shape tree lopsided; regrouping it once makes
    /// ray casts and overlaps about a quarter faster. Its random choices come from a fixed sequence
    /// so that worlds built alike stay alike.
    /// </summary>
    private void OptimizeTree()
    {
        spawnsSinceTreeOptimized = 0;
        Jitter.DynamicTree.Optimize(treeShuffle, 8, 0.5f, false);
    }

    private double NextTreeShuffle()
    {
        // xorshift64*: a fixed, process-independent sequence.
        treeShuffleState ^= treeShuffleState >> 12;
        treeShuffleState ^= treeShuffleState << 25;
        treeShuffleState ^= treeShuffleState >> 27;
        return ((treeShuffleState * 0x2545F4914F6CDD1DUL) >> 11) * (1.0 / (1UL << 53));
    }

    internal void RememberShape(RigidBodyShape s, Collider c) => shapeOwners[s.ShapeId] = c;

    internal void ForgetShape(RigidBodyShape s) => shapeOwners.Remove(s.ShapeId);

    internal void ReportColliderError(Collider c, Exception e) => world.Errors.Report(c, "collider shape", e);

    // ---- The step ---------------------------------------------------------------------

    internal void Step(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }
        SyncColliders();
        PrepareBodies(dt);
        GatherSlipperyBodies();
        if (jitter is not null)
        {
            Vector3 g = Gravity;
            jitter.Gravity = g.ToJ();
            touchesInStep.Clear();
            KeepTreeInShape(jitter);
            StepLibrary(jitter, dt);
            NoteAwakeBodies(jitter);
            ClearRestless();
            OrderLookAt();
            // A write-back can move another body's object (a child body under a moving one): that
            // body joins the list for the next step, not this pass.
            int writeBacks = lookAt.Count;
            for (int i = 0; i < writeBacks; i++)
            {
                FetchAhead(lookAt, i);
                PhysicsBody body = lookAt[i];
                writingBack = body;
                bool still = body.WriteBack();
                writingBack = null;
                if (!still)
                {
                    NoteIfRestless(body);
                }
            }
            if (spawnsSinceTreeOptimized >= SpawnsBeforeTreeOptimization)
            {
                OptimizeTree();
            }
            FindTriggerEntries();
            FindCollisionEntries();
        }
        // Changes made before this point belong to the pass just done.
        TriggerPassesDone++;
        DeliverEntries();
    }

    // ---- Which bodies a step looks at ----------------------------------------------------

    /// <summary>
    /// The bodies that may not rest untouched: new, awake, kinematic, switched off, or changed by
    /// code or by a move of their objects since they last rested. Only these are prepared and
    /// written back; a body that rests untouched leaves the list until something changes it.
    /// </summary>
    private List<PhysicsBody> lookAt = [];
    private List<PhysicsBody> lookAtSpare = [];

    /// <summary>The resting bodies of rigid bodies, whose public settings are compared every step (nothing tells of a changed field).</summary>
    private readonly List<PhysicsBody> resting = [];

    internal void LookAt(PhysicsBody body)
    {
        if (body.RestingIndex >= 0)
        {
            StopResting(body);
        }
        if (!body.InLookAt)
        {
            body.InLookAt = true;
            lookAt.Add(body);
        }
    }

    private void StartResting(PhysicsBody body)
    {
        body.InLookAt = false;
        if (body.Rigidbody is not null)
        {
            body.RestingIndex = resting.Count;
            resting.Add(body);
        }
    }

    private void StopResting(PhysicsBody body)
    {
        int i = body.RestingIndex;
        int last = resting.Count - 1;
        PhysicsBody moved = resting[last];
        resting[i] = moved;
        moved.RestingIndex = i;
        resting.RemoveAt(last);
        body.RestingIndex = -1;
    }

    /// <summary>
    /// Prepares the bodies that need it, in registration order; those found resting untouched
    /// leave the list. With <see cref="SkipsWhatRests"/> off every body is prepared in full.
    /// </summary>
    private void PrepareBodies(float dt)
    {
        for (int i = resting.Count - 1; i >= 0; i--)
        {
            if (i >= Ahead)
            {
                MemoryAhead.Fetch(resting[i - Ahead], MemoryAhead.BodyLines);
            }
            if (i >= Ahead / 2)
            {
                MemoryAhead.Fetch(resting[i - (Ahead / 2)].Rigidbody, MemoryAhead.PartLines);
            }
            PhysicsBody b = resting[i];
            if (!b.RestingSettingsHold())
            {
                LookAt(b);
            }
        }
        OrderLookAt();
        lookAtSpare.Clear();
        for (int i = 0; i < lookAt.Count; i++)
        {
            FetchAhead(lookAt, i);
            PhysicsBody body = lookAt[i];
            if (body.PrepareStep(dt) && SkipsWhatRests)
            {
                StartResting(body);
            }
            else
            {
                lookAtSpare.Add(body);
            }
        }
        (lookAt, lookAtSpare) = (lookAtSpare, lookAt);
    }

    /// <summary>
    /// Puts the list in registration order, the order of every pass over bodies, and drops bodies
    /// that left. A long list is read off the list of all bodies instead of being sorted.
    /// </summary>
    private void OrderLookAt()
    {
        if (!SkipsWhatRests)
        {
            foreach (PhysicsBody b in lookAt)
            {
                b.InLookAt = false;
            }
            lookAt.Clear();
            foreach (PhysicsBody b in bodies)
            {
                b.InLookAt = true;
                lookAt.Add(b);
            }
            return;
        }
        bool ordered = true;
        bool gone = false;
        for (int i = 0; i < lookAt.Count; i++)
        {
            gone |= lookAt[i].Gone;
            if (i > 0 && lookAt[i - 1].Order > lookAt[i].Order)
            {
                ordered = false;
            }
        }
        if (ordered && !gone)
        {
            return;
        }
        if (lookAt.Count * 4 > bodies.Count)
        {
            lookAt.Clear();
            foreach (PhysicsBody b in bodies)
            {
                if (b.InLookAt)
                {
                    lookAt.Add(b);
                }
            }
            return;
        }
        lookAt.RemoveAll(static b => b.Gone);
        lookAt.Sort(BodyOrder);
    }

    /// <summary>
    /// How far ahead of a pass over bodies they start loading; half as far ahead their parts, and
    /// a quarter as far the library's data of each body, which is reached through its library body
    /// (see <see cref="MemoryAhead"/>).
    /// </summary>
    private const int Ahead = 8;

    private static void FetchAhead(List<PhysicsBody> list, int index)
    {
        if (index + Ahead < list.Count)
        {
            MemoryAhead.Fetch(list[index + Ahead], MemoryAhead.BodyLines);
        }
        if (index + (Ahead / 2) < list.Count)
        {
            list[index + (Ahead / 2)].FetchPartsAhead();
        }
        if (index + (Ahead / 4) < list.Count)
        {
            list[index + (Ahead / 4)].FetchLibraryDataAhead();
        }
    }

    private static readonly Comparison<PhysicsBody> BodyOrder = static (a, b) => a.Order.CompareTo(b.Order);

    /// <summary>How many library steps have been taken; a body awake after the last one holds this number.</summary>
    internal int LibrarySteps { get; private set; }

    /// <summary>Stamps the bodies that are awake after the step, so that the sleeping ones need not be asked.</summary>
    private void NoteAwakeBodies(JitterWorld library)
    {
        LibrarySteps++;
        ReadOnlySpan<Jitter2.Dynamics.RigidBody> awake = library.RigidBodies.Active;
        for (int i = 0; i < awake.Length; i++)
        {
            if (i + Ahead < awake.Length)
            {
                MemoryAhead.Fetch(awake[i + Ahead], MemoryAhead.BodyLines);
            }
            if (i + (Ahead / 2) < awake.Length)
            {
                MemoryAhead.Fetch(awake[i + (Ahead / 2)].Tag, MemoryAhead.BodyLines);
            }
            if (awake[i].Tag is PhysicsBody body)
            {
                body.AwakeAfterStep = LibrarySteps;
                LookAt(body);
            }
        }
    }

    /// <summary>Leaves of the shape tree reinserted per step while something moves.</summary>
    private const int TreeUpkeepWhileMoving = 16;

    /// <summary>
    /// Bodies that move wear the shape tree out of shape, and a few reinsertions every step mend it.
    /// When every body rests, no leaf moves and the tree stays as good as it is: the step does
    /// without the upkeep.
    /// </summary>
    private void KeepTreeInShape(JitterWorld library)
    {
        int budget = library.RigidBodies.ActiveCount > 0 || !SkipsWhatRests ? TreeUpkeepWhileMoving : 0;
        if (library.DynamicTree.AutomaticOptimizationBudget != budget)
        {
            library.DynamicTree.AutomaticOptimizationBudget = budget;
        }
    }

    /// <summary>
    /// Steps the library. Nothing unusable is handed to it, but its own arithmetic can still go
    /// wrong on extreme shapes: a failed step is told, the bodies it broke are put to rest after
    /// it (see <see cref="PhysicsBody.WriteBack"/>), and the game goes on.
    /// </summary>
    private void StepLibrary(JitterWorld library, float dt)
    {
        try
        {
            library.Step(dt, multiThread: false);
        }
        catch (Exception e) when (e is ArithmeticException or ArgumentException or IndexOutOfRangeException or InvalidOperationException)
        {
            failedSteps++;
            if (failedSteps == 1)
            {
                ReportProblem($"a physics step failed ({e.GetType().Name}: {e.Message}); bodies with broken numbers are put to rest");
            }
        }
    }

    /// <summary>What went wrong in the simulation and was mended (each told once); the runners print it as a warning.</summary>
    public IReadOnlyList<string> Problems => problems;

    /// <summary>Raised for every new entry of <see cref="Problems"/>.</summary>
    public event Action<string>? ProblemReported;

    internal void ReportProblem(string message)
    {
        if (problems.Count >= 100)
        {
            return;
        }
        problems.Add(message);
        ProblemReported?.Invoke(message);
    }

    /// <summary>
    /// A loaded scene's colliders are in the simulation before its first start handler runs, so
    /// that what a scene sets up on start (a grid of sphere checks, a first look around) sees them.
    /// Objects made later join at the next step.
    /// </summary>
    internal void OnSceneLoaded()
    {
        SyncColliders();
        for (int i = 0; i < bodies.Count; i++)
        {
            bodies[i].PrepareShapes();
        }
    }

    /// <summary>
    /// Finds each collider's body and notices what changed since the last step. After a change of
    /// the set of colliders or bodies every collider is looked at; otherwise only those whose
    /// objects were moved, switched, put on another layer or made static since, in id order, as
    /// a pass over all of them would meet them.
    /// </summary>
    private void SyncColliders()
    {
        if (structureDirty || !SkipsWhatRests)
        {
            bool all = structureDirty;
            structureDirty = false;
            for (int i = 0; i < collidersToSync.Count; i++)
            {
                collidersToSync[i].QueuedForSync = false;
            }
            collidersToSync.Clear();
            for (int i = 0; i < colliders.Count; i++)
            {
                SyncCollider(colliders[i], all);
            }
            return;
        }
        if (collidersToSync.Count == 0)
        {
            return;
        }
        (collidersSyncing, collidersToSync) = (collidersToSync, collidersSyncing);
        collidersSyncing.SortById();
        for (int i = 0; i < collidersSyncing.Count; i++)
        {
            collidersSyncing.FetchAhead(i);
            Collider c = collidersSyncing[i];
            c.QueuedForSync = false;
            if (!c.IsDestroyed)
            {
                SyncCollider(c, false);
            }
        }
        collidersSyncing.Clear();
    }

    private void SyncCollider(Collider c, bool assign)
    {
        SceneObject o = c.Object;
        int version = o.PlacementVersion;
        bool placed = version != c.SeenPlacementVersion;
        // A move may have come with a new parent, and so another body above; with the tree's shape
        // as it was at the last look, the body found would be the one the collider has.
        if (assign || c.Body is null || (placed && c.AssignedTreeVersion != world.TreeVersion))
        {
            Assign(c);
            c.AssignedTreeVersion = world.TreeVersion;
        }
        PhysicsBody? body = c.Body;
        if (body is null)
        {
            // Looked at again every step until it has a body.
            QueueSync(c);
            return;
        }
        if (placed && c.Live && !body.ShapesDirty && FrameChanged(body, c))
        {
            body.ShapesDirty = true;
        }
        if (placed)
        {
            c.SeenPlacementVersion = version;
        }
        if (c.Live != c.IsActiveAndEnabled)
        {
            body.ShapesDirty = true;
            // A collider that stays out (its shapes failed, its body is off) is tried every step.
            QueueSync(c);
        }
        if (o.LayerVersion != c.SeenLayerVersion)
        {
            c.SeenLayerVersion = o.LayerVersion;
            // Saved contacts of a pair that no longer collides would keep pushing: drop them.
            body.MarkChanged();
            if (body.Jitter is not null)
            {
                body.Jitter.ClearContactCache();
                body.Jitter.SetActivationState(true);
            }
        }
    }

    /// <summary>The colliders to look at in the next step (see <see cref="SyncColliders"/>).</summary>
    private ColliderQueue collidersToSync = new();
    private ColliderQueue collidersSyncing = new();

    /// <summary>While a body writes its pose back, its own colliders and object need no look: the write-back marks them seen.</summary>
    private PhysicsBody? writingBack;

    internal void QueueSync(Collider c)
    {
        if (!c.QueuedForSync)
        {
            c.QueuedForSync = true;
            collidersToSync.Add(c);
        }
    }

    /// <summary>A collider was switched on or off, or its shapes came or went.</summary>
    internal void NoteColliderChanged(Collider c)
    {
        QueueSync(c);
        c.Body?.Touch();
    }

    /// <summary>An object that carries colliders or a rigid body moved (itself or through a parent), changed layer or static flag.</summary>
    internal void NoteObjectChanged(SceneObject o)
    {
        List<Component>? list = o.PhysicsParts;
        for (int i = 0; list is not null && i < list.Count; i++)
        {
            switch (list[i])
            {
                case Collider c when c.Body is null || c.Body != writingBack:
                    QueueSync(c);
                    c.Body?.Touch();
                    break;
                case Rigidbody rb when rb.Body is not null && rb.Body != writingBack:
                    rb.Body.Touch();
                    break;
                default:
                    break;
            }
        }
    }

    private static bool FrameChanged(PhysicsBody body, Collider c)
    {
        if (c.Object.LossyScale != c.BakedScale)
        {
            return true;
        }
        if (c.Object == body.Object)
        {
            return false;
        }
        ShapeFrame f = body.FrameOf(c);
        return Vector3.DistanceSquared(f.Position, c.BakedPosition) > 1e-10f
            || MathF.Abs(Quaternion.Dot(f.Rotation, c.BakedRotation)) < 1f - 1e-7f;
    }

    /// <summary>Puts a collider on the body of the nearest rigid body above it, or on its object's scenery body.</summary>
    private void Assign(Collider c)
    {
        Rigidbody? rb = c.Object.GetComponentInParent<Rigidbody>();
        PhysicsBody? target = rb is not null && !rb.IsDestroyed ? rb.Body : SceneryBodyOf(c.Object);
        if (target == c.Body || target is null)
        {
            return;
        }
        PhysicsBody? old = c.Body;
        old?.RemoveCollider(c);
        if (old is not null && old.Rigidbody is null && old.Colliders.Count == 0)
        {
            RemoveBody(old);
        }
        target.AddCollider(c);
    }

    private PhysicsBody SceneryBodyOf(SceneObject o)
    {
        if (!sceneryBodies.TryGetValue(o, out PhysicsBody? body))
        {
            body = new PhysicsBody(this, o, null, nextBodyOrder++);
            sceneryBodies.Add(o, body);
            bodies.Add(body);
        }
        return body;
    }

    internal void OnSceneCleared()
    {
        // Every component has left by now; a fresh library world restarts its ids for the next scene.
        foreach (PhysicsBody b in bodies)
        {
            b.Despawn();
        }
        bodies.Clear();
        lookAt.Clear();
        resting.Clear();
        slipperyDirty = true;
        colliders.Clear();
        collidersToSync.Clear();
        sceneryBodies.Clear();
        shapeOwners.Clear();
        ClearContactState();
        jitter?.Dispose();
        jitter = null;
        spawnsSinceTreeOptimized = 0;
        treeShuffleState = TreeShuffleSeed;
    }

    /// <summary>Decides which shape pairs the library tests: triggers never make contacts; layers must collide.</summary>
    private sealed class PairFilter(ProjectSettings settings) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not ILinkedShape a || proxyB is not ILinkedShape b)
            {
                return true;
            }
            Collider ca = a.Collider;
            Collider cb = b.Collider;
            return !ca.isTrigger && !cb.isTrigger && settings.LayersCollide(ca.Object.Layer, cb.Object.Layer);
        }
    }
}
