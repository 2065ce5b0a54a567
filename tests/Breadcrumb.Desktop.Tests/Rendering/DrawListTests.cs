using System.Numerics;
using Breadcrumb.Desktop.Drawing;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Rendering;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Game.Autoplay;
using Breadcrumb.Game.Session;

namespace Breadcrumb.Desktop.Tests.Rendering;

/// <summary>
/// The draw list keeps what it worked out from frame to frame (a still thing's matrix, the
/// scenery's boxes and tops, whom to keep in sight): each test changes one thing it depends on
/// and checks that the next frame draws the change.
/// </summary>
public sealed class DrawListTests
{
    private const float Frame = 1f / 60f;

    private readonly World world = new();
    private readonly DrawList list = new();

    public DrawListTests()
    {
        SceneObject cam = world.CreateObject("Camera");
        cam.Tag = "MainCamera";
        cam.Position = new Vector3(0, 2, -10);
        cam.AddComponent<Camera>();
    }

    private MeshRenderer Box(string name, Vector3 at, bool isStatic = false, SceneObject? parent = null)
    {
        SceneObject o = world.CreateObject(name, parent);
        o.IsStatic = isStatic;
        o.Position = at;
        return o.AddComponent<MeshRenderer>();
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            world.Tick(Frame);
            list.Collect(world);
        }
    }

    /// <summary>Where each opaque instance is drawn (the batches hold raylib's column layout: the translation is the last column).</summary>
    private List<Vector3> DrawnPositions() =>
        [.. list.Batches.SelectMany(b => b.Transforms.Take(b.Count)).Select(m => new Vector3(m.M14, m.M24, m.M34))];

    [Fact]
    public void A_thing_that_stood_still_is_drawn_where_it_goes_once_it_moves()
    {
        MeshRenderer box = Box("Box", new Vector3(1, 0, 0));
        Frames(10);
        Assert.Contains(new Vector3(1, 0, 0), DrawnPositions());

        box.Object.Position = new Vector3(3, 0, 0);
        Frames(3);

        Assert.Equal([new Vector3(3, 0, 0)], DrawnPositions());
    }

    [Fact]
    public void Scenery_moved_at_run_time_is_drawn_where_it_now_stands_and_shadows_fall_on_its_new_top()
    {
        MeshRenderer platform = Box("Platform", Vector3.Zero, isStatic: true);
        platform.Object.LocalScale = new Vector3(6, 1, 6);
        Box("Crate", new Vector3(0, 1.2f, 0)).Object.LocalScale = new Vector3(0.4f, 0.4f, 0.4f);
        Frames(5);
        Assert.Equal(1, list.Shadows.Count);
        Assert.Equal(0.515f, list.Shadows.Transforms[0].M24, 4);

        platform.Object.Position = new Vector3(0, 0.3f, 0);
        Frames(1);

        Assert.Contains(new Vector3(0, 0.3f, 0), DrawnPositions());
        Assert.Equal(0.815f, list.Shadows.Transforms[0].M24, 4);
    }

    [Fact]
    public void Hidden_and_switched_off_renderers_are_not_drawn_and_come_back_where_they_now_are()
    {
        SceneObject markers = world.CreateObject("Markers");
        MeshRenderer marker = Box("Marker", new Vector3(2, 0, 0), parent: markers);
        MeshRenderer lamp = Box("Lamp", new Vector3(-2, 0, 0));
        Frames(5);
        Assert.Equal(2, DrawnPositions().Count);

        markers.SetActive(false);
        lamp.Enabled = false;
        markers.Position = new Vector3(0, 0, 4);
        Frames(3);
        Assert.Empty(DrawnPositions());

        markers.SetActive(true);
        lamp.Enabled = true;
        Frames(1);
        Assert.Equal([new Vector3(2, 0, 4), new Vector3(-2, 0, 0)], DrawnPositions());
    }

    [Fact]
    public void Scenery_fades_as_soon_as_someone_behind_it_becomes_a_follower()
    {
        MeshRenderer wall = Box("Wall", new Vector3(0, 1, 0), isStatic: true);
        wall.Object.LocalScale = new Vector3(4, 4, 0.5f);
        SceneObject person = world.CreateObject("Person");
        person.Position = new Vector3(0, 0, 5);
        Frames(10);
        Assert.DoesNotContain(list.Late, t => t.Item == wall);

        person.Tag = "People";
        Frames(10);

        Assert.Contains(list.Late, t => t.Item == wall && t.Fade < 1f);
    }

    [Theory]
    [InlineData("Zone_1")]
    [InlineData("Zone_2")]
    [InlineData("Zone_3")]
    [InlineData("Zone_4")]
    public void Gathering_a_frame_of_steady_play_allocates_nothing(string zone)
    {
        var session = new GameSession(GameContent.OpenShipped(), seed: 1, strictHandlers: true);
        Assert.True(session.Start(zone));
        World played = session.World;
        played.InputSource = new AutoplayInput(played);
        var gathered = new DrawList();
        int frames = 0;
        int allocating = 0;
        long bytes = 0;
        for (int i = 0; i < 600; i++)
        {
            played.Tick(Frame);
            long before = GC.GetAllocatedBytesForCurrentThread();
            gathered.Collect(played);
            long spent = GC.GetAllocatedBytesForCurrentThread() - before;
            if (i >= 240)
            {
                frames++;
                bytes += spent;
                allocating += spent > 0 ? 1 : 0;
            }
        }

        Assert.Equal(zone, played.ActiveSceneName);
        // What is seen for the first time (a fresh bullet, a new effect) gets its small record
        // once; a frame's own lists are reused, so most frames allocate nothing at all.
        Assert.True(allocating <= frames / 10, $"{bytes} B over {allocating} of {frames} frames");
        Assert.True(bytes / frames < 256, $"{bytes / frames} B per frame");
    }
}
