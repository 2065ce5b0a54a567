/*
 * Checks what rays and sphere queries report about colliders: which one is hit, at what distance,
 * on which layers, and with triggers counted or not. The usual course is to build a World, add
 * static colliders through PhysicsScene, run a step so that they join the simulation, and then
 * query World.Physics. Corridor supplies a shared layout, built anew on each call, so moving one
 * of its boxes shifts the expected numbers in several tests.
 */
using System.Numerics;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// Along +x from the origin: a wall at x = 5 (layer 0), a wall at x = 8 (layer 9), a trigger at
    /// x = 3, a wall on "Ignore Raycast" at x = 2 off to the side (z = 5).
    /// </summary>
    private static World Corridor()
    {
        var w = new World();
        // Boxes are placed by centre and full size, so a centre of 5.5 with a width of 1 puts the
        // face that the rays meet at x = 5.
        PhysicsScene.StaticBox(w, new Vector3(5.5f, 0f, 0f), new Vector3(1f, 2f, 2f), "near");
        PhysicsScene.StaticBox(w, new Vector3(8.5f, 0f, 0f), new Vector3(1f, 2f, 2f), "far", layer: 9);
        PhysicsScene.Trigger(w, new Vector3(3f, 0f, 0f), new Vector3(1f, 2f, 2f), "zone");
        PhysicsScene.StaticBox(w, new Vector3(2.5f, 0f, 5f), new Vector3(1f, 2f, 2f), "ignored", layer: ProjectSettings.IgnoreRaycastLayer);
        // Colliders join the simulation at a step; without this one the queries would find
        // nothing.
        w.RunSteps(1);
        return w;
    }

    /// <summary>
    /// The mask ~0 selects every layer, yet the trigger at x = 3 is not the expected hit in any
    /// row, since rays pass through triggers. From 5.5 the ray starts inside "near" and does not
    /// report it; the next face is at 8, so the distance is 8 - 5.5 = 2.5.
    /// </summary>
    public static TheoryData<string, float, float, float, int, string?, float> Rays => new()
    {
        // name,             origin x, dir x, max,   mask,        hit,      distance
        { "nearest of two",  0f,   1f,  100f,  ~0,                    "near",  5f },
        { "direction scaled",0f,   7f,  100f,  ~0,                    "near",  5f },
        { "unbounded",       0f,   1f,  float.PositiveInfinity, ~0,   "near",  5f },
        { "short of it",     0f,   1f,  4.9f,  ~0,                    null,    0f },
        { "masked out",      0f,   1f,  100f,  1 << 9,                "far",   8f },
        { "nothing on mask", 0f,   1f,  100f,  1 << 4,                null,    0f },
        { "from inside",     5.5f, 1f,  100f,  ~0,                    "far",   2.5f },
        { "backwards",       0f,  -1f,  100f,  ~0,                    null,    0f },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Ray_casts_find_the_nearest_collider_within_reach_on_the_mask(string name, float originX, float dirX, float max, int mask, string? expected, float distance)
    {
        World w = Corridor();
        bool hit = w.Physics.Raycast(new Vector3(originX, 0f, 0f), new Vector3(dirX, 0f, 0f), out RaycastHit h, max, mask);
        Assert.True(hit == (expected is not null), name);
        if (expected is not null)
        {
            Assert.Equal(expected, h.Object.Name);
            Assert.Equal(distance, h.Distance, 3);
            Assert.Equal(originX + distance, h.Point.X, 3);
            // The rows with a hit all shoot along +x, so the struck face looks back along -x. A
            // hit row with a negative direction would need another expected normal.
            Assert.Equal(-1f, h.Normal.X, 3);
        }
    }

    [Fact]
    public void Default_ray_casts_skip_the_ignore_raycast_layer_and_triggers()
    {
        World w = Corridor();
        var from = new Vector3(0f, 0f, 5f);
        Assert.False(w.Physics.Raycast(from, Vector3.UnitX, out _, 20f));
        Assert.True(w.Physics.Raycast(from, Vector3.UnitX, out RaycastHit h, 20f, ~0));
        Assert.Equal("ignored", h.Object.Name);
        Assert.False(w.Physics.Raycast(new Vector3(3f, 5f, 0f), -Vector3.UnitY, out _, 10f, ~0)); // down through the trigger only
    }

    [Fact]
    public void Colliders_made_since_the_last_step_join_at_the_next_one()
    {
        var w = new World();
        w.RunSteps(1);
        PhysicsScene.StaticBox(w, new Vector3(0f, 0f, 5f), Vector3.One, "button");
        // The box exists as an object, but no step has run since it was made, so the simulation
        // does not hold it yet.
        Assert.False(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        w.RunSteps(1);
        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit));
        Assert.Equal("button", hit.Object.Name);
    }

    /// <summary>
    /// Queries from inside Start and keeps the answers in fields, because the test can look at them
    /// only after the handler has run. Both queries aim at the post centred at z = 5.
    /// </summary>
    private sealed class StartProbe : Component
    {
        public bool blocked;
        public bool seen;

        protected internal override void Start()
        {
            blocked = World.Physics.CheckSphere(new Vector3(0f, 0f, 5f), 0.3f);
            seen = World.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 10f);
        }
    }

    /// <summary>
    /// Unlike a collider made in a running world, scenery that comes with a scene needs no extra
    /// step first: both queries in Start must already find the post.
    /// </summary>
    [Fact]
    public void A_loaded_scene_is_in_the_simulation_before_its_start_handlers_run()
    {
        var scenes = new CodeSceneSource().Add("yard", world =>
        {
            PhysicsScene.StaticBox(world, new Vector3(0f, 0f, 5f), Vector3.One, "post");
            world.CreateObject("grid").AddComponent<StartProbe>();
        });
        var w = new World(new WorldOptions { Scenes = scenes });
        Assert.True(w.LoadSceneNow("yard"));
        w.RunSteps(1);
        StartProbe probe = w.Find("grid")!.GetComponent<StartProbe>()!;
        Assert.True(probe.blocked);
        Assert.True(probe.seen);
    }

    [Fact]
    public void A_switched_off_collider_is_not_hit_even_before_the_next_step()
    {
        World w = Corridor();
        SceneObject near = w.Find("near")!;
        // No step runs between the switch and the query, so the change must show at once, with the
        // ray going on to the wall at x = 8.
        near.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out RaycastHit h, 100f, ~0));
        Assert.Equal("far", h.Object.Name);
        w.RunSteps(1);
        near.GetComponent<BoxCollider>()!.Enabled = true;
        w.RunSteps(1);
        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out h, 100f, ~0));
        Assert.Equal("near", h.Object.Name);
    }

    [Fact]
    public void Sphere_overlaps_list_each_collider_once_with_masks_and_triggers_optional()
    {
        World w = Corridor();
        // The sphere spans x = 3.25 to 5.25. It reaches 0.25 into the trigger, which ends at 3.5,
        // and 0.25 into the near wall, which begins at 5, so the trigger option alone decides
        // between one result and two.
        List<Collider> found = w.Physics.OverlapSphereList(new Vector3(4.25f, 0f, 0f), 1f);
        Assert.Equal(["near"], found.Select(c => c.Object.Name));
        found = w.Physics.OverlapSphereList(new Vector3(4.25f, 0f, 0f), 1f, triggers: true);
        Assert.Equal(["near", "zone"], found.Select(c => c.Object.Name).Order());
        found = w.Physics.OverlapSphereList(new Vector3(7f, 0f, 0f), 10f, mask: 1 << 9);
        Assert.Equal(["far"], found.Select(c => c.Object.Name));

        // The boxes' corners are inside the query's bounding box but outside the sphere.
        Assert.False(w.Physics.CheckSphere(new Vector3(6.6f, 1.6f, 1.6f), 0.5f));
        Assert.True(w.Physics.CheckSphere(new Vector3(6.3f, 0f, 0f), 0.5f));
        Assert.False(w.Physics.CheckSphere(new Vector3(3f, 0f, 0f), 0.2f));
        Assert.True(w.Physics.CheckSphere(new Vector3(3f, 0f, 0f), 0.2f, includeTriggers: true));
    }

    [Theory]
    [InlineData(0, 1f, 0f, 0f)]
    [InlineData(1, 0f, 1f, 0f)]
    [InlineData(2, 0f, 0f, 1f)]
    public void Capsules_lie_along_their_direction_and_scale_with_their_object(int direction, float ax, float ay, float az)
    {
        var w = new World();
        SceneObject o = w.CreateObject("capsule");
        o.IsStatic = true;
        o.Position = new Vector3(10f, 10f, 10f);
        o.LocalScale = new Vector3(2f, 2f, 2f);
        CapsuleCollider c = o.AddComponent<CapsuleCollider>();
        c.radius = 0.25f;
        c.height = 2f;
        c.direction = direction;
        w.RunSteps(1);
        var axis = new Vector3(ax, ay, az);
        // Scaled twice: 4 units tip to tip along the axis, 0.5 across.
        Vector3 side = direction == 1 ? Vector3.UnitX : Vector3.UnitY;
        Assert.True(w.Physics.Raycast(o.Position + (axis * 1.9f) + (side * 5f), -side, out RaycastHit near));
        // The ray runs 1.9 from the capsule's centre. The rounded end is centred 1.5 out with
        // radius 0.5, so the ray passes 0.4 beyond that point, where the surface lies sqrt(0.25 -
        // 0.16) = 0.3 off the axis: 5 - 0.3 = 4.7.
        Assert.Equal(5f - MathF.Sqrt((0.5f * 0.5f) - (0.4f * 0.4f)), near.Distance, 3); // through the rounded end
        Assert.False(w.Physics.Raycast(o.Position + (axis * 2.1f) + (side * 5f), -side, out _));
        (Vector3 min, Vector3 max) = c.WorldBounds;
        Assert.Equal(4f, Vector3.Dot(max - min, axis), 3);
    }

    [Fact]
    public void A_turned_child_collider_keeps_its_turn_in_the_parent_body()
    {
        var w = new World(new WorldOptions { Settings = new ProjectSettings { Gravity = Vector3.Zero } });
        SceneObject cart = w.CreateObject("cart");
        cart.Position = new Vector3(0f, 5f, 0f);
        cart.EulerAngles = new Vector3(0f, 90f, 0f);
        cart.AddComponent<Rigidbody>();
        SceneObject plank = w.CreateObject("plank", cart);
        plank.LocalPosition = new Vector3(0f, 0f, 2f); // two units ahead of the cart: +x in the world
        plank.LocalEulerAngles = new Vector3(0f, 90f, 0f); // turned again, 180 in all: its long x axis runs along world x
        plank.AddComponent<BoxCollider>().size = new Vector3(4f, 0.5f, 0.5f);
        w.RunSteps(2);

        // The plank covers x = 0 to 4 and z = -0.25 to 0.25. Were its own turn lost, it would run
        // along world z: this ray would miss it, and the last one, at x = 2 and z = 0.3, would
        // hit.
        Assert.True(w.Physics.Raycast(new Vector3(3.9f, 10f, 0f), -Vector3.UnitY, out RaycastHit hit));
        Assert.Same(plank, hit.Object);
        Assert.Equal(5.25f, hit.Point.Y, 3);
        Assert.False(w.Physics.Raycast(new Vector3(4.1f, 10f, 0f), -Vector3.UnitY, out _));
        Assert.False(w.Physics.Raycast(new Vector3(2f, 10f, 0.3f), -Vector3.UnitY, out _));
    }

    [Fact]
    public void Mesh_colliders_give_triangle_scenery_and_convex_hulls()
    {
        var w = new World();
        SceneObject ramp = w.CreateObject("ramp");
        ramp.IsStatic = true;
        ramp.Position = new Vector3(0f, 1f, 0f);
        ramp.LocalScale = new Vector3(2f, 1f, 2f);
        MeshCollider floor = ramp.AddComponent<MeshCollider>();
        // The object's scale stretches this 2 x 2 square to reach from -2 to 2 in x and z. The
        // ball dropped at x = z = 1.5 would fall past the unscaled corner at 1.
        floor.vertices = [new(-1f, 0f, -1f), new(1f, 0f, -1f), new(1f, 0f, 1f), new(-1f, 0f, 1f)];
        floor.triangles = [0, 2, 1, 0, 3, 2];

        SceneObject rock = w.CreateObject("rock");
        rock.IsStatic = true;
        rock.Position = new Vector3(10f, 0f, 0f);
        MeshCollider hull = rock.AddComponent<MeshCollider>();
        hull.convex = true;
        // A convex hull gets points only, no triangle list. These four make a tetrahedron whose
        // slanted face is x + y + z = 1, so at x = z = 0.2 its height is 0.6.
        hull.vertices = [new(0f, 0f, 0f), new(1f, 0f, 0f), new(0f, 1f, 0f), new(0f, 0f, 1f)];
        (SceneObject ball, _) = PhysicsScene.DynamicSphere(w, new Vector3(1.5f, 3f, 1.5f));
        w.RunSteps(150);

        Assert.InRange(ball.Position.Y, 1.48f, 1.501f); // rests on the scaled floor, which reaches x = z = 2
        Assert.True(w.Physics.Raycast(new Vector3(1f, 5f, -1f), -Vector3.UnitY, out RaycastHit down));
        Assert.Equal(4f, down.Distance, 3);
        // Triangles face the side from which their corners run clockwise (as meshes are authored): rays from behind pass.
        Assert.False(w.Physics.Raycast(new Vector3(1f, -5f, -1f), Vector3.UnitY, out _));
        Assert.True(w.Physics.Raycast(new Vector3(10.2f, 5f, 0.2f), -Vector3.UnitY, out RaycastHit onRock));
        Assert.Equal(0.6f, onRock.Point.Y, 3);
    }

    [Fact]
    public void A_mesh_with_a_broken_triangle_list_is_reported_with_its_object()
    {
        var w = new World();
        SceneObject o = w.CreateObject("broken");
        o.IsStatic = true;
        MeshCollider m = o.AddComponent<MeshCollider>();
        m.vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ];
        m.triangles = [0, 1, 5];
        // Three vertices allow the indices 0 to 2. The bad 5 is accepted on assignment and comes
        // to light in the step, as an exception whose message names both the object and the index.
        HandlerException e = Assert.Throws<HandlerException>(() => w.RunSteps(1));
        Assert.Contains("'broken'", e.Message);
        Assert.Contains("index 5", e.Message);
    }

    [Fact]
    public void Ray_casts_and_outlines_are_recorded_for_the_overlay_when_it_is_on()
    {
        World w = Corridor();
        w.Debug.Enabled = true;
        w.RunSteps(1);
        Assert.Equal(4, w.Debug.Boxes.Count);
        w.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, 100f);
        // The ray's line is recorded only as far as the hit at x = 5, not to its full reach of
        // 100.
        Assert.Contains(w.Debug.Lines, l => l.From == Vector3.Zero && Math.Abs(l.To.X - 5f) < 1e-3f);
    }
}
