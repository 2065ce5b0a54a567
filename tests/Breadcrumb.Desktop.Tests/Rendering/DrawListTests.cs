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
            list.Collect(world, 16f / 9f);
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
    public void A_piece_lying_over_another_is_batched_with_its_depth_steps_and_rejoins_when_they_change()
    {
        Box("Under", new Vector3(0, 0, 0), isStatic: true);
        MeshRenderer over = Box("Over", new Vector3(0.5f, 0, 0), isStatic: true);
        over.liesOver = 2;
        Frames(2);
        Assert.Equal([(0, new Vector3(0, 0, 0)), (2, new Vector3(0.5f, 0, 0))], DrawnWithSteps().OrderBy(d => d.Steps));

        over.liesOver = 0;
        Frames(1);
        Assert.Equal([(0, new Vector3(0, 0, 0)), (0, new Vector3(0.5f, 0, 0))], DrawnWithSteps().OrderBy(d => d.Position.X));
    }

    /// <summary>Each opaque instance's depth steps (its batch's) and where it is drawn.</summary>
    private List<(int Steps, Vector3 Position)> DrawnWithSteps() =>
        [.. list.Batches.Zip(list.BatchKeys).SelectMany(bk => bk.First.Transforms.Take(bk.First.Count).Select(m => (bk.Second.LiesOver, new Vector3(m.M14, m.M24, m.M34))))];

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

    /// <summary>
    /// The list keeps what it remembers of each renderer in the order of the world's renderers:
    /// when some leave from the middle and others come at the end, each keeps its own (a wall
    /// goes on fading from where it was, a thing standing still keeps its own matrix) and the
    /// newcomers start afresh.
    /// </summary>
    [Fact]
    public void What_is_remembered_of_each_renderer_stays_with_it_as_others_come_and_go()
    {
        MeshRenderer first = Box("First", new Vector3(-3, 0, 0));
        Box("Second", new Vector3(-1, 0, 0));
        MeshRenderer wall = Box("Wall", new Vector3(0, 1, 0), isStatic: true);
        wall.Object.LocalScale = new Vector3(4, 4, 0.5f);
        Box("Third", new Vector3(1, 0, 0));
        SceneObject person = world.CreateObject("Person");
        person.Position = new Vector3(0, 0, 5);
        person.Tag = "People";
        Frames(8);
        float fade = list.Late.Single(t => t.Item == wall).Fade;
        Assert.InRange(fade, 0.4f, 0.6f);

        first.Object.Destroy();
        Frames(1);
        Box("Fourth", new Vector3(3, 0, 0));
        Frames(1);

        Assert.Equal(fade - (2 * 4f * Frame), list.Late.Single(t => t.Item == wall).Fade, 4);
        Assert.Equal([new Vector3(-1, 0, 0), new Vector3(1, 0, 0), new Vector3(3, 0, 0)], DrawnPositions());
    }

    /// <summary>
    /// Moving things out of view are left out of the batches before their matrices are built, and
    /// scenery well away from every sight line is cleared of hiding anyone by one test for all the
    /// lines. The same zone played twice in step, gathered once so and once with every instance
    /// kept and every piece tested against each line, must give the GPU side the very same draws,
    /// blob shadows and fades: the early cull may only leave out what the GPU side's own cull
    /// would, and the early test only what each line's own test would clear.
    /// </summary>
    [Theory]
    [InlineData("Zone_1", 0)]
    [InlineData("Zone_4", 20)] // the fair's tents hide the hero and his followers now and then
    public void Leaving_out_early_what_is_out_of_view_or_clear_of_the_sight_lines_changes_no_draw_no_shadow_and_no_fade(string zone, int fadesSeen)
    {
        const float Aspect = 16f / 9f;
        (World World, DrawList List) Play(bool cullsEarly)
        {
            var session = new GameSession(GameContent.OpenShipped(), seed: 1, strictHandlers: true);
            Assert.True(session.Start(zone));
            session.World.InputSource = new AutoplayInput(session.World);
            return (session.World, new DrawList(cullsEarly));
        }
        (World culledWorld, DrawList culled) = Play(cullsEarly: true);
        (World wholeWorld, DrawList whole) = Play(cullsEarly: false);
        var culledPass = new OpaquePass();
        var wholePass = new OpaquePass();
        int leftOut = 0;
        int faded = 0;
        for (int i = 0; i < 420; i++)
        {
            culledWorld.Tick(Frame);
            wholeWorld.Tick(Frame);
            CameraView view = culled.Collect(culledWorld, Aspect);
            whole.Collect(wholeWorld, Aspect);
            if (i % 3 != 0)
            {
                continue;
            }
            culledPass.Build(culled.Batches, culled.BatchKeys, culled.Frustum, view, 720f);
            wholePass.Build(whole.Batches, whole.BatchKeys, culled.Frustum, view, 720f);
            Assert.Equal(wholePass.Draws, culledPass.Draws);
            int kept = culledPass.Draws.Sum(d => d.Count);
            Assert.Equal(wholePass.Transforms.Take(kept), culledPass.Transforms.Take(kept));
            Assert.Equal(whole.Shadows.Transforms.Take(whole.Shadows.Count), culled.Shadows.Transforms.Take(culled.Shadows.Count));
            Assert.Equal(whole.Late.Select(t => (t.Kind, t.Depth, t.Fade, t.World)), culled.Late.Select(t => (t.Kind, t.Depth, t.Fade, t.World)));
            leftOut += whole.Batches.Sum(b => b.Count) - culled.Batches.Sum(b => b.Count);
            faded += culled.Late.Count(t => t.Fade < 1f);
        }
        Assert.True(leftOut > 1000, $"only {leftOut} instances were left out early");
        Assert.True(faded >= fadesSeen, $"only {faded} faded pieces were seen");
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(35f, -20f, 0.4f)]
    [InlineData(180f, 89f, 2.5f)]
    public void A_moving_thing_is_batched_with_the_matrix_it_keeps_once_it_stands_still(float yaw, float pitch, float size)
    {
        var position = new Vector3(3.25f, -1.5f, 40f);
        Quaternion rotation = Quaternion.CreateFromYawPitchRoll(yaw * Breadcrumb.Engine.Mathematics.Angles.Deg2Rad, pitch * Breadcrumb.Engine.Mathematics.Angles.Deg2Rad, 0.3f);
        var scale = new Vector3(size, size * 2f, -size);
        var color = new Breadcrumb.Engine.Mathematics.Color(0.2f, 0.4f, 0.6f, 1f);
        var moving = new InstanceBatch();
        var still = new InstanceBatch();

        moving.Add(position, rotation, scale, color);
        still.Add(Breadcrumb.Desktop.Drawing.Convert.World(position, rotation, scale), color);

        Assert.Equal(still.Transforms[0], moving.Transforms[0]);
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
            gathered.Collect(played, 16f / 9f);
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
