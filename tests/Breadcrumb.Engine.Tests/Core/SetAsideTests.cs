/*
 * Checks how a world takes objects out of play and returns them later. Both tests drive a World by
 * hand: SetAside, Destroy and LoadScene are requests that the following Tick carries out, so
 * assertions before and after a Tick look at different states. Log records the callbacks a
 * component receives, which shows that leaving play disables it without destroying it. Probe lends
 * its Update to a lambda, so that a request can be made in the middle of a frame.
 */
using System.Numerics;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Tests.Core;

public class SetAsideTests
{
    [Fact]
    public void A_set_aside_object_leaves_at_the_end_of_the_frame_and_comes_back_as_it_was_numbered_as_if_made_anew()
    {
        var world = new World();
        SceneObject from = world.CreateObject("from");
        SceneObject marker = world.CreateObject("marker", from);
        marker.LocalPosition = new Vector3(1f, 2f, 3f);
        marker.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f, 0f);
        marker.LocalScale = new Vector3(0.2f, 0.1f, 0.2f);
        Log log = world.CreateObject("glow", marker).AddComponent<Log>();
        SceneObject to = world.CreateObject("to");
        world.CreateObject("first", to);
        int objects = world.ObjectCount;

        // askedAgain starts true and the other two false, so the assertions after the Tick fail if
        // the lambda does not run.
        bool asked = false, askedAgain = true, stayedDuringFrame = false;
        world.CreateObject("probe").AddComponent<Probe>().onUpdate = () =>
        {
            if (!asked)
            {
                asked = world.SetAside(marker);
                askedAgain = world.SetAside(marker);
                stayedDuringFrame = marker.Exists() && from.ChildCount == 1;
            }
        };
        world.Tick(0.02f);
        Assert.True(asked);
        Assert.False(askedAgain);
        Assert.True(stayedDuringFrame);
        Assert.True(marker.IsSetAside && !marker.Exists() && !log.Exists());
        Assert.Equal(0, from.ChildCount);
        Assert.Null(world.Find("glow"));
        // Five objects existed before the probe, so 5 + 1 - 2 leaves 4.
        Assert.Equal(objects + 1 - 2, world.ObjectCount); // the probe came, the marker and its glow left
        Assert.Equal(["enabled", "disabled"], log.Calls);
        Assert.Throws<InvalidOperationException>(() => marker.SetParent(to)); // only PutBack brings it back
        Assert.Throws<InvalidOperationException>(() => world.CreateObject("under", marker));
        Assert.Equal(objects + 1 - 2, world.ObjectCount); // and nothing was made

        long next = world.CreateObject("before").Id;
        world.PutBack(marker, to);
        // PutBack draws fresh ids: if "before" got 10, the marker and its glow use up 11 and 12,
        // and "after" gets 13.
        Assert.Equal(next + 3, world.CreateObject("after").Id); // two numbers for the marker and its glow
        Assert.True(marker.Exists() && log.IsActiveAndEnabled);
        // The returning object is appended to its new parent's children, so it stands at index 1,
        // behind "first".
        Assert.Same(marker, to.GetChild(1));
        Assert.Equal(new Vector3(1f, 2f, 3f), marker.LocalPosition);
        Assert.Equal(Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f, 0f), marker.LocalRotation);
        Assert.Equal(new Vector3(0.2f, 0.1f, 0.2f), marker.LocalScale);
        Assert.Equal(to.TransformPoint(marker.LocalPosition), marker.Position);
        Assert.Equal(["enabled", "disabled", "enabled"], log.Calls);
        Assert.Throws<InvalidOperationException>(() => world.PutBack(marker, null)); // it is back already
    }

    [Fact]
    public void A_destruction_wins_and_what_is_set_aside_is_destroyed_when_asked_or_with_the_scene()
    {
        var scenes = new CodeSceneSource().Add("One", w => w.CreateObject("one")).Add("Two", w => w.CreateObject("two"));
        var world = new World(new WorldOptions { Scenes = scenes });
        Assert.True(world.LoadSceneNow("One"));
        SceneObject both = world.CreateObject("both");
        SceneObject asked = world.CreateObject("asked");
        SceneObject kept = world.CreateObject("kept");
        Log askedLog = asked.AddComponent<Log>();
        Log keptLog = kept.AddComponent<Log>();

        world.SetAside(both);
        // Both requests are now pending in one frame. The Tick settles them in favour of Destroy
        // although SetAside came first.
        both.Destroy();
        world.SetAside(asked);
        world.SetAside(kept);
        world.Tick(0.02f);
        Assert.True(both.IsDestroyed);
        Assert.Throws<InvalidOperationException>(() => world.PutBack(both, null));

        asked.Destroy();
        world.Tick(0.02f);
        Assert.True(asked.IsDestroyed);
        // There is a single "disabled" because the component was disabled when it was set aside;
        // destroying it later adds just "destroyed".
        Assert.Equal(["enabled", "disabled", "destroyed"], askedLog.Calls);
        Assert.False(world.SetAside(asked));

        world.LoadScene("Two");
        world.Tick(0.02f);
        // Being out of play does not carry an object over a scene change: kept goes with the scene
        // it was set aside in.
        Assert.True(kept.IsDestroyed);
        Assert.Equal(["enabled", "disabled", "destroyed"], keptLog.Calls);
        Assert.Equal(["two"], world.AllObjects().Select(o => o.Name));
    }

    private sealed class Log : Component
    {
        public List<string> Calls { get; } = [];

        protected internal override void OnEnabled() => Calls.Add("enabled");

        protected internal override void OnDisabled() => Calls.Add("disabled");

        protected internal override void OnDestroyed() => Calls.Add("destroyed");
    }

    private sealed class Probe : Component
    {
        public Action? onUpdate;

        protected internal override void Update() => onUpdate?.Invoke();
    }
}
