/*
 * Checks when objects leave a World: after Destroy, after a timed Destroy and when a scene is
 * replaced. Removal waits for the end of the frame, so the tests look at the world both before and
 * after a Tick. Probe lets a test run its own code inside Update, where the state in mid-frame can
 * be seen.
 */
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Tests.Core;

public class DestroyTests
{
    [Fact]
    public void A_destroyed_object_stays_readable_until_the_end_of_the_frame_and_then_counts_as_absent()
    {
        var world = new World();
        SceneObject parent = world.CreateObject("parent");
        SceneObject child = world.CreateObject("child", parent);
        bool existedDuringFrame = false;
        // Starts at -1, a count no parent can have, so the test fails if the probe's Update did
        // not run.
        int childrenDuringFrame = -1;
        var probe = world.CreateObject("probe").AddComponent<Probe>();
        probe.onUpdate = () =>
        {
            child.Destroy();
            existedDuringFrame = child.Exists();
            childrenDuringFrame = parent.ChildCount;
        };
        world.Tick(0.02f);
        Assert.True(existedDuringFrame);
        Assert.Equal(1, childrenDuringFrame);
        Assert.False(child.Exists());
        Assert.Equal(0, parent.ChildCount);
        Assert.Null(world.Find("child"));
    }

    [Fact]
    public void Destroying_a_parent_removes_its_whole_subtree_and_timed_destruction_waits()
    {
        var world = new World();
        SceneObject a = world.CreateObject("a");
        SceneObject b = world.CreateObject("b", a);
        SceneObject c = world.CreateObject("c", b);
        // Steps last 0.02 s: after four, 0.08 s have passed and the tree still stands; after six,
        // 0.12 s have passed and it is gone.
        world.Destroy(a, 0.1f);
        world.RunSteps(4);
        Assert.True(c.Exists());
        world.RunSteps(2);
        Assert.False(a.Exists());
        Assert.False(b.Exists());
        Assert.False(c.Exists());
        Assert.Equal(0, world.ObjectCount);
    }

    [Fact]
    public void Loading_a_scene_replaces_every_object_at_the_end_of_the_frame_and_a_failed_load_keeps_the_scene()
    {
        var scenes = new CodeSceneSource()
            .Add("One", w => w.CreateObject("from-one"))
            .Add("Two", w => w.CreateObject("from-two"));
        var world = new World(new WorldOptions { Scenes = scenes });
        Assert.True(world.LoadSceneNow("One"));
        world.CreateObject("extra");
        // Only asks for the load; "from-one" can still be found until the Tick carries it out.
        world.LoadScene("Two");
        Assert.NotNull(world.Find("from-one"));
        world.Tick(0.02f);
        Assert.Null(world.Find("from-one"));
        Assert.Null(world.Find("extra"));
        Assert.NotNull(world.Find("from-two"));
        Assert.Equal("Two", world.ActiveSceneName);

        world.LoadScene("Missing");
        world.Tick(0.02f);
        Assert.Equal("Two", world.ActiveSceneName);
        Assert.NotNull(world.Find("from-two"));
        Assert.Contains("Missing", world.LastLoadErrors[0], StringComparison.Ordinal);
        // Counts One and Two; the failed load of "Missing" adds nothing.
        Assert.Equal(2, world.LoadCount);
    }

    private sealed class Probe : Component
    {
        public Action? onUpdate;

        protected internal override void Update() => onUpdate?.Invoke();
    }
}
