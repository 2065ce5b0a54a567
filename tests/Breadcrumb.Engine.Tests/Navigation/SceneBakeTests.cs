/*
 * Checks the walkable area that a scene load bakes from colliders and area components. Each test
 * describes a scene in code, loads it through the world and never calls a bake itself, so a
 * passing query shows that the load did it. Results are read back with small-radius position
 * samples, where a hit means walkable ground at that spot for the given area mask, or by letting
 * an agent walk for a while and looking at where it ends. The masks are bit sets with one bit per
 * area index, and ~0 accepts every area.
 */
using System.Numerics;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Navigation;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Tests.Navigation;

public class SceneBakeTests
{
    /// <summary>
    /// The defaults give a static, solid box on layer 0, which is what the bake takes in. A test
    /// changes one of the last three arguments to make a box that should be left out.
    /// </summary>
    private static SceneObject Box(World w, string name, Vector3 position, Vector3 size, bool isStatic = true, bool trigger = false, int layer = 0)
    {
        SceneObject o = w.CreateObject(name);
        o.Position = position;
        o.IsStatic = isStatic;
        o.Layer = layer;
        BoxCollider c = o.AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = trigger;
        return o;
    }

    /// <summary>
    /// Registers the builder as the scene "Zone" and loads it at once, so the bake is done when
    /// this returns. A failed load stops the test here with the load errors as the message.
    /// </summary>
    private static World Load(Action<World> build)
    {
        var w = new World(new WorldOptions { Scenes = new CodeSceneSource().Add("Zone", build) });
        Assert.True(w.LoadSceneNow("Zone"), string.Join("\n", w.LastLoadErrors));
        return w;
    }

    [Fact]
    public void A_scene_load_bakes_the_static_colliders_on_the_blocking_layers()
    {
        World w = Load(w =>
        {
            // Ground scaled up from a unit box, a wall turned a quarter about y, and things that do not block.
            SceneObject ground = Box(w, "Ground", new Vector3(0f, -0.5f, 0f), Vector3.One);
            // The collider stays a unit box, so the bake has to apply the object's scale to get 20
            // × 1 × 20 with its top at y = 0.
            ground.LocalScale = new Vector3(20f, 1f, 20f);
            SceneObject wall = Box(w, "Wall", new Vector3(0f, 1f, 0f), new Vector3(12f, 2f, 0.5f));
            // If the bake ignored the turn, the wall would lie along x and the probe at z = 3
            // below would find free ground.
            wall.EulerAngles = new Vector3(0f, 90f, 0f);
            Box(w, "Crate", new Vector3(-4f, 0.5f, 0f), Vector3.One, isStatic: false);
            Box(w, "Zone trigger", new Vector3(4f, 0.5f, 0f), Vector3.One, trigger: true);
            // Covers z = 6 to 10 at x = 0, on a layer that should not block.
            Box(w, "Glass", new Vector3(0f, 0.5f, 8f), new Vector3(1f, 1f, 4f), layer: ProjectSettings.IgnoreRaycastLayer);
            SceneObject ball = w.CreateObject("Boulder");
            ball.IsStatic = true;
            ball.Position = new Vector3(-6f, 0f, -6f);
            // The centre is at ground height, so the ball covers a circle of radius 1 there; the
            // last probe reaches 0.5 from the centre and stays inside it.
            ball.AddComponent<SphereCollider>().radius = 1f;
        });
        NavigationSystem nav = w.Navigation;
        Assert.True(nav.IsBaked);
        // The wall runs along z from -6 to 6 at x = 0.
        Assert.False(nav.SamplePosition(new Vector3(0f, 0f, 3f), 0.3f, ~0, out _));
        // Beyond the wall's end but in the middle of the glass, so this succeeds because the glass
        // was left out. The next two probes do the same for the loose crate and the trigger.
        Assert.True(nav.SamplePosition(new Vector3(0f, 0f, 8f), 0.3f, ~0, out _));
        Assert.True(nav.SamplePosition(new Vector3(-4f, 0f, 0f), 0.3f, ~0, out _));
        Assert.True(nav.SamplePosition(new Vector3(4f, 0f, 0f), 0.3f, ~0, out _));
        Assert.False(nav.SamplePosition(new Vector3(-6f, 0f, -6f), 0.5f, ~0, out _));

        SceneObject zombie = w.CreateObject("zombie");
        zombie.Position = new Vector3(-3f, 0f, 0f);
        NavAgent agent = zombie.AddComponent<NavAgent>();
        // The wall lies between start and goal, and the ground reaches z = ±10, so the way leads
        // round one end. That is at least 2 × sqrt(3² + 6²), about 13.4 units, to be walked within
        // the 8 seconds.
        Assert.True(agent.SetDestination(new Vector3(3f, 0f, 0f)));
        w.RunFor(8f);
        Assert.True(Vector3.Distance(zombie.Position, new Vector3(3f, 0f, 0f)) < 0.01f);
        Assert.True(agent.Corners.Count >= 3);
    }

    [Fact]
    public void An_agent_whose_ground_is_left_out_of_the_bake_is_named_in_a_warning()
    {
        const int ground = 8;
        // Layer 0 alone blocks, so the lawn on layer 8 is left out of the bake while the yard on
        // layer 0 is taken in.
        var settings = new ProjectSettings { NavigationBlockingLayers = 1 << 0 };
        var w = new World(new WorldOptions
        {
            Settings = settings,
            Scenes = new CodeSceneSource().Add("Zone", w =>
            {
                Box(w, "Lawn", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), layer: ground);
                Box(w, "Yard", new Vector3(30f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
                SceneObject lost = w.CreateObject("Zombie");
                lost.AddComponent<NavAgent>();
                SceneObject fine = w.CreateObject("Walker");
                fine.Position = new Vector3(30f, 0f, 0f);
                fine.AddComponent<NavAgent>();
            }),
        });
        Assert.True(w.LoadSceneNow("Zone"));

        // The walker stands on the baked yard at x = 30 and must add no warning of its own.
        string warning = Assert.Single(w.Navigation.BakeWarnings);
        Assert.StartsWith("'Zombie' at (0, 0, 0) has no walkable area", warning, StringComparison.Ordinal);
    }

    [Fact]
    public void Navigation_areas_paint_their_cells_and_unknown_area_names_are_load_errors()
    {
        World w = Load(w =>
        {
            Box(w, "Ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
            SceneObject road = w.CreateObject("Road");
            road.Position = new Vector3(0f, 0f, 5f);
            NavArea area = road.AddComponent<NavArea>();
            area.area = "Jump";
            area.size = new Vector3(20f, 1f, 2f);
        });
        // The settings give the area's index; shifting 1 by it makes the mask that sampling
        // expects.
        int jump = 1 << w.Settings.NavigationAreaIndex("Jump");
        // The road's cells carry the jump bit in place of bit 0, so the same point is found with
        // one mask and not with the other. The origin lies 4 units from the road's edge at z = 4
        // and is not painted.
        Assert.True(w.Navigation.SamplePosition(new Vector3(0f, 0f, 5f), 0.1f, jump, out _));
        Assert.False(w.Navigation.SamplePosition(new Vector3(0f, 0f, 5f), 0.1f, 1, out _));
        Assert.False(w.Navigation.SamplePosition(new Vector3(0f, 0f, 0f), 0.1f, jump, out _));

        var errors = new List<ContentError>();
        // Added after the load and checked by hand with a made-up mark, so the expected file, line
        // and column are known exactly.
        NavArea wrong = w.CreateObject("x").AddComponent<NavArea>();
        wrong.area = "Lava";
        wrong.Check(new ContentCheckContext(errors, new ContentMark("scenes/Zone.yaml", 4, 7)));
        Assert.Equal("scenes/Zone.yaml:4:7", errors.Single().Mark.ToString());
        Assert.Contains("'Lava'", errors.Single().Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Agents_stand_on_the_ground_height_of_raised_floors()
    {
        World w = Load(w =>
        {
            Box(w, "Ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
            // A stage 0.3 high: low enough to step onto.
            Box(w, "Stage", new Vector3(5f, 0.15f, 0f), new Vector3(6f, 0.3f, 6f));
        });
        SceneObject o = w.CreateObject("person");
        o.Position = new Vector3(-5f, 3f, 0f);
        NavAgent agent = o.AddComponent<NavAgent>();
        // One step is enough to bring the agent down from y = 3 to the ground, before it has any
        // destination.
        w.RunSteps(1);
        Assert.Equal(0f, o.Position.Y, 3);
        // The goal is given at y = 0, below the stage top at 0.15 + 0.15 = 0.3. The agent must end
        // at the height of the floor, not at the height asked for, and the comparison has no
        // tolerance.
        agent.SetDestination(new Vector3(5f, 0f, 0f));
        w.RunFor(5f);
        Assert.Equal(new Vector3(5f, 0.3f, 0f), o.Position);
    }
}
