/*
 * Checks the order in which a World calls component handlers, using Recorder, which writes a line
 * to a list for each call. The tests hand one list to the recorders they watch, tick the world and
 * compare the whole list, so a missing, extra or misplaced call fails. Callbacks in FixedUpdate
 * and Update let a test create or destroy things in the middle of a frame.
 */
using System.Numerics;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Tests.Core;

/// <summary>Handlers run in the documented order, and objects made or removed mid-frame are safe.</summary>
public class FrameOrderTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Each recorder has its own list unless a test passes one in; a spawner or host left with
        /// its own stays out of the compared log.
        /// </summary>
        public List<string> log = [];
        public string label = "";
        public Action<Recorder>? onFixed;
        public Action<Recorder>? onUpdate;
        /// <summary>
        /// Written to the log by Start, which shows whether a value set after creation arrived in
        /// time.
        /// </summary>
        public int seenField;

        private void Add(string e) => log.Add(label + e);

        protected internal override void OnCreated() => Add("created");

        protected internal override void OnEnabled() => Add("enabled");

        protected internal override void OnDisabled() => Add("disabled");

        protected internal override void Start()
        {
            Add("start");
            log.Add($"{label}field={seenField}");
        }

        protected internal override void FixedUpdate()
        {
            Add($"fixed(dt={Time.DeltaTime:0.00})");
            onFixed?.Invoke(this);
        }

        protected internal override void Update()
        {
            Add("update");
            onUpdate?.Invoke(this);
        }

        protected internal override void LateUpdate() => Add("late");

        protected internal override void OnDestroyed() => Add("destroyed");
    }

    [Fact]
    public void A_frame_runs_created_enabled_start_physics_frame_late_in_that_order()
    {
        var world = new World();
        var log = new List<string>();
        world.CreateObject("a").AddComponent(new Recorder { log = log });
        // AddComponent calls these two at once, before any Tick; Start waits for the first frame.
        Assert.Equal(["created", "enabled"], log);

        world.Tick(0.02f);
        Assert.Equal(["created", "enabled", "start", "field=0", "fixed(dt=0.02)", "update", "late"], log);

        log.Clear();
        world.Tick(0.05f); // two steps fit in 0.05 s
        Assert.Equal(["fixed(dt=0.02)", "fixed(dt=0.02)", "update", "late"], log);
    }

    [Fact]
    public void A_template_created_in_a_physics_handler_sees_fields_set_before_its_start_and_starts_that_frame()
    {
        var world = new World();
        var log = new List<string>();
        var template = new CodeTemplate("t", w =>
        {
            SceneObject o = w.CreateObject("made");
            o.AddComponent(new Recorder { log = log, label = "made." });
            return o;
        });
        Recorder spawner = world.CreateObject("spawner").AddComponent<Recorder>();
        bool done = false;
        spawner.onFixed = s =>
        {
            // Keeps the spawner to one object, however many physics steps run.
            if (done)
            {
                return;
            }
            done = true;
            SceneObject made = s.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
            // Set after Instantiate has returned, yet Start logs 42, so Start must not run inside
            // Instantiate.
            made.GetComponent<Recorder>()!.seenField = 42;
        };
        world.Tick(0.02f);
        // There is no "made.fixed" entry: the object came into being during the physics step and
        // first takes part in that frame's Update.
        Assert.Equal(["made.created", "made.enabled", "made.start", "made.field=42", "made.update", "made.late"], log);
        Assert.Equal(new Vector3(1, 2, 3), world.Find("made")!.Position);
    }

    [Fact]
    public void A_component_added_and_destroyed_in_the_same_frame_is_created_and_removed_without_running()
    {
        var world = new World();
        var log = new List<string>();
        Recorder host = world.CreateObject("host").AddComponent<Recorder>();
        host.onUpdate = h =>
        {
            // FrameCount is still 0 during the first frame's Update, so the second Tick adds no
            // further component and would only reveal late calls to the first.
            if (h.World.Clock.FrameCount == 0)
            {
                var extra = new Recorder { log = log, label = "x." };
                h.Object.AddComponent(extra);
                extra.DestroySelf();
            }
        };
        world.Tick(0.02f);
        world.Tick(0.02f);
        Assert.Equal(["x.created", "x.enabled", "x.disabled", "x.destroyed"], log);
    }

    [Fact]
    public void Deactivating_an_object_disables_its_components_and_reactivating_starts_them_once()
    {
        var world = new World();
        var log = new List<string>();
        SceneObject parent = world.CreateObject("parent");
        // Switched off before the child exists, so the recorder added below is created but neither
        // enabled nor started.
        parent.SetActive(false);
        SceneObject child = world.CreateObject("child", parent);
        child.AddComponent(new Recorder { log = log });
        world.Tick(0.02f);
        Assert.Equal(["created"], log);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        world.Tick(0.02f);
        parent.SetActive(false);
        world.Tick(0.02f);
        parent.SetActive(true);
        world.Tick(0.02f);
        // The second "enabled" is followed by "fixed" with no "start" between them: Start runs
        // once in a component's life, not once for each time it is enabled.
        Assert.Equal(["created", "enabled", "start", "field=0", "fixed(dt=0.02)", "update", "late", "disabled", "enabled", "fixed(dt=0.02)", "update", "late"], log);
    }

    [Fact]
    public void Frame_time_is_capped_at_a_third_of_a_second()
    {
        var world = new World();
        world.Tick(5f);
        // Sixteen steps take 0.32 s; a seventeenth would need 0.34 s, more than the capped frame
        // holds.
        Assert.Equal(16, world.Clock.StepCount); // 0.3333 s / 0.02 s
        Assert.Equal(1f / 3f, world.Clock.FrameTime, 5);
    }
}
