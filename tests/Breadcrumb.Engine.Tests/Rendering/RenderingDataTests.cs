/*
 * Exercises the data behind drawing without opening a window: materials, the render list, run-time
 * meshes, sprite names, particles, lines and the blending of placements between physics steps.
 * Most tests build objects in a world, advance it with Tick, RunFor or RunSteps, and read back
 * what a renderer would draw. The blending tests depend on call order, since a placement enters
 * the history when a step is recorded, and a blend of 0 gives the older end and 1 the newer.
 * PlacementHistory is tested directly first, then through MeshRenderer.
 */
using System.Numerics;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Rendering;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Engine.Tests.Content;

namespace Breadcrumb.Engine.Tests.Rendering;

public sealed class RenderingDataTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no objects or steps carry
    /// over from one test to another.
    /// </summary>
    private readonly World world = new();

    [Fact]
    public void Each_renderer_has_its_own_material_so_a_flash_tints_only_one_enemy()
    {
        var zombie = new CodeTemplate("Zombie", w =>
        {
            SceneObject o = w.CreateObject("Zombie");
            MeshRenderer r = o.AddComponent<MeshRenderer>();
            r.color = new Color(0.2f, 0.6f, 0.2f);
            r.texture = "noise";
            r.textureScale = new Vector2(2, 3);
            return o;
        });
        // Both copies come from one template, so a material shared through it would show up as b
        // changing colour along with a.
        MeshRenderer a = world.Instantiate(zombie).GetComponent<MeshRenderer>()!;
        MeshRenderer b = world.Instantiate(zombie).GetComponent<MeshRenderer>()!;
        Assert.Equal(new Color(0.2f, 0.6f, 0.2f), b.Material.Color);
        Assert.Equal(("noise", new Vector2(2, 3)), (b.Material.Texture, b.Material.TextureScale));
        a.Material.Color = Color.Yellow;
        // The tween lasts 1 second: after 0.5 it must be strictly between yellow and white, and
        // after 1.1 in total it must rest on white exactly.
        world.Tweens.ColorTo(a.Object, a.Material, Color.White, 1f);
        world.RunFor(0.5f, 0.02f);
        Assert.NotEqual(Color.Yellow, a.Material.Color);
        Assert.NotEqual(Color.White, a.Material.Color);
        world.RunFor(0.6f, 0.02f);
        Assert.Equal(Color.White, a.Material.Color);
        Assert.Equal(new Color(0.2f, 0.6f, 0.2f), b.Material.Color);
        Assert.Equal(2, world.Rendering.MeshRenderers.Length);
        a.Object.Destroy();
        // The tick carries out the removal, so the list is read only after it.
        world.Tick(0.02f);
        Assert.Equal([b], world.Rendering.MeshRenderers.ToArray());
    }

    [Fact]
    public void Renderers_that_leave_together_keep_the_others_in_order_and_one_shown_again_is_drawn_where_it_stands()
    {
        var renderers = new List<MeshRenderer>();
        for (int i = 0; i < 5; i++)
        {
            renderers.Add(world.CreateObject($"r{i}").AddComponent<MeshRenderer>());
        }
        // Two leave within the same tick with a survivor between them, so a removal that swaps the
        // last entry into the gap would break the expected order 0, 2, 4.
        renderers[1].Object.Destroy();
        renderers[3].Object.Destroy();
        world.Tick(0.02f);
        Assert.Equal([renderers[0], renderers[2], renderers[4]], world.Rendering.MeshRenderers.ToArray());

        // Hidden, the marker moves less than a jump; shown again, it must not slide from where it hid.
        MeshRenderer marker = renderers[0];
        world.RunFor(0.1f, 0.02f);
        marker.Enabled = false;
        // The marker hides at x = 0 and ends at x = 2 in moves of 0.5. Both ends of the blend must
        // then be 2; a history kept from before it hid would put the older end further back.
        for (int i = 1; i <= 4; i++)
        {
            marker.Object.Position = new Vector3(0.5f * i, 0f, 0f);
            world.Tick(0.02f);
        }
        marker.Enabled = true;
        world.Tick(0.02f);
        marker.BlendedPlacement(0f, out Vector3 from, out _);
        marker.BlendedPlacement(1f, out Vector3 to, out _);
        Assert.Equal((new Vector3(2f, 0f, 0f), new Vector3(2f, 0f, 0f)), (from, to));
    }

    [Fact]
    public void Renderers_destroyed_in_a_long_run_without_a_window_are_let_go()
    {
        // Nothing reads the render list headless: what leaves must still leave it, objects and all.
        MeshRenderer kept = world.CreateObject("Kept").AddComponent<MeshRenderer>();
        var gone = new List<WeakReference>();
        // Makes 40 * 50 = 2000 short-lived renderers, far more than the 256 leftovers allowed
        // below, so a list that never sheds its dead entries fails.
        for (int frame = 0; frame < 40; frame++)
        {
            for (int i = 0; i < 50; i++)
            {
                SceneObject o = world.CreateObject($"Marker{frame}_{i}");
                o.AddComponent<MeshRenderer>();
                gone.Add(new WeakReference(o));
                o.Destroy();
            }
            world.Tick(0.02f);
        }
        // Counts the backing list rather than MeshRenderers, so that the test does not itself
        // become the reader of the render list. MeshRenderers is read only in the last assertion,
        // after the counts are taken.
        Assert.True(world.Rendering.meshRenderersList.Count <= 1 + 256, $"{world.Rendering.meshRenderersList.Count} renderers still listed");
        // The second collection takes objects that were waiting for their finalizers during the
        // first. The weak references do not keep anything alive, so whatever still answers IsAlive
        // is held from elsewhere.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.True(gone.Count(w => w.IsAlive) <= 256, $"{gone.Count(w => w.IsAlive)} of {gone.Count} destroyed objects still held");
        Assert.Equal([kept], world.Rendering.MeshRenderers.ToArray());
    }

    [Fact]
    public void A_field_set_by_code_after_creation_reaches_the_material_and_a_material_tint_stays_until_then()
    {
        MeshRenderer r = world.CreateObject("Made").AddComponent<MeshRenderer>();
        r.color = Color.Red;
        r.texture = "grid";
        Assert.Equal((Color.Red, "grid"), (r.Material.Color, r.Material.Texture));
        // The tint goes to the material alone and must survive being read back. Only the next
        // assignment to color replaces it, so blue holds until green is set.
        r.Material.Color = Color.Blue;
        Assert.Equal(Color.Blue, r.Material.Color);
        r.color = Color.Green;
        Assert.Equal(Color.Green, r.Material.Color);
    }

    [Fact]
    public void A_run_time_mesh_replaces_its_vertices_alone_and_rejects_bad_triangles()
    {
        var mesh = new RuntimeMesh();
        mesh.SetVertices([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ]);
        mesh.SetTriangles([0, 1, 2]);
        int topology = mesh.TopologyVersion;
        int version = mesh.Version;
        // Still three vertices, so the triangles remain valid: Version rises to announce new
        // positions while TopologyVersion stays. Going to four vertices further down must change
        // TopologyVersion too.
        mesh.SetVertices([Vector3.Zero, Vector3.UnitX * 2, Vector3.UnitZ * 2]);
        Assert.Equal(topology, mesh.TopologyVersion);
        Assert.True(mesh.Version > version);
        Assert.Equal([0, 1, 2], mesh.Triangles.ToArray());
        Assert.Equal(Vector3.UnitX * 2, mesh.Vertices[1]);
        mesh.SetVertices([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, Vector3.One]);
        Assert.NotEqual(topology, mesh.TopologyVersion);
        // Two indices do not make a whole triangle. In the next line index 4 is one past the end,
        // as four vertices allow only 0 to 3. One normal or one UV for four vertices is refused as
        // well.
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles([0, 1]));
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles([0, 1, 4]));
        Assert.Throws<ArgumentException>(() => mesh.SetNormals([Vector3.UnitY]));
        Assert.Throws<ArgumentException>(() => mesh.SetUVs([Vector2.Zero]));
    }

    [Theory]
    [InlineData("liesOver: 3", null)]
    [InlineData("liesOver: 4", "scenes/S.yaml:5:52: MeshRenderer.liesOver must be between 0 and 3, got 4")]
    [InlineData("liesOver: -1", "scenes/S.yaml:5:52: MeshRenderer.liesOver must be between 0 and 3, got -1")]
    [InlineData("liesOver: 1.5", "scenes/S.yaml:5:52: MeshRenderer.liesOver expects a whole number")]
    public void How_many_level_pieces_a_renderer_lies_over_is_read_and_kept_to_its_range(string field, string? error)
    {
        using var fx = new ContentFixture();
        // The expected position 5:52 comes from this text: the component is on its fifth line, and
        // the value after "liesOver: " begins at column 52, counted from 1. Changing the
        // indentation or the fields before it moves those numbers.
        fx.Write("scenes/S.yaml", $"objects:\n  - name: Keep\n  - name: Path\n    components:\n      - {{ type: MeshRenderer, mesh: Box, {field} }}\n");
        var w = new World(new WorldOptions { Scenes = fx.Open() });

        bool loaded = w.LoadSceneNow("S");
        if (error is null)
        {
            Assert.True(loaded, string.Join("\n", w.LastLoadErrors));
            Assert.Equal(3, w.Find("Path")!.GetComponent<MeshRenderer>()!.liesOver);
            return;
        }
        Assert.False(loaded);
        // Compares only the start of the message, so text after the expected part does not matter.
        Assert.StartsWith(error, w.LastLoadErrors[0], StringComparison.Ordinal);
    }

    /// <summary>
    /// The last slash separates the sheet from the index, so "a/b/2" gives sheet "a/b" and index 2.
    /// A null sheet marks text that must be refused: no slash, an empty sheet name, a negative
    /// index or one that is not a number. The index in those rows is not checked.
    /// </summary>
    [Theory]
    [InlineData("blood/3", "blood", 3)]
    [InlineData("icons/15", "icons", 15)]
    [InlineData("a/b/2", "a/b", 2)]
    [InlineData("blood", null, 0)]
    [InlineData("/3", null, 0)]
    [InlineData("blood/-1", null, 0)]
    [InlineData("blood/x", null, 0)]
    public void Sprites_are_authored_as_sheet_slash_index(string text, string? sheet, int index)
    {
        bool ok = Sprite.TryParse(text, out Sprite s);
        Assert.Equal(sheet is not null, ok);
        if (ok)
        {
            Assert.Equal(new Sprite(sheet!, index), s);
        }
    }

    [Fact]
    public void A_particle_burst_flies_falls_and_dies_and_repeats_with_the_seed()
    {
        // Each run has a world of its own, so the seed is the only thing that differs between
        // runs. It returns the positions 0.3 seconds into the burst, while the particles are still
        // in flight.
        Vector3[] Run(ulong seed)
        {
            var w = new World(new WorldOptions { Seed = seed });
            SceneObject o = w.CreateObject("Burst");
            o.Position = new Vector3(0, 1, 0);
            ParticleSystem ps = o.AddComponent<ParticleSystem>();
            ps.burstCount = 25;
            ps.lifetime = 1f;
            ps.gravity = 1f;
            w.Tick(0.02f);
            // A tick alone must not start the burst; Play does, and all 25 particles exist at
            // once, before any time has passed.
            Assert.False(ps.IsPlaying);
            ps.Play();
            Assert.Equal(25, ps.Particles.Length);
            w.RunFor(0.3f, 0.02f);
            Vector3[] positions = [.. ps.Particles.ToArray().Select(p => p.Position)];
            Assert.All(ps.Particles.ToArray(), p => Assert.True(p.Velocity.Y < ps.speed * 2f));
            // Brings the time since Play to 1.3 seconds, past the lifetime of 1, so the system
            // must have stopped by itself.
            w.RunFor(1f, 0.02f);
            Assert.False(ps.IsPlaying);
            return positions;
        }

        // Arrays are compared element by element, so the same seed has to give the same positions
        // in the same order.
        Assert.Equal(Run(5), Run(5));
        Assert.NotEqual(Run(5), Run(6));
    }

    [Fact]
    public void A_line_grows_from_its_last_point_and_refuses_points_it_does_not_have()
    {
        LineRenderer line = world.CreateObject("Line").AddComponent<LineRenderer>();
        line.positionCount = 2;
        line.SetPosition(1, Vector3.One);
        // The new third point copies the last one, (1, 1, 1), instead of starting at zero. With
        // three points the valid indices are 0 to 2, which is why setting index 3 throws.
        line.positionCount = 3;
        Assert.Equal([Vector3.Zero, Vector3.One, Vector3.One], line.points);
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(3, Vector3.One));
        line.positionCount = 0;
        Assert.Empty(line.points);
    }

    [Fact]
    public void Drawing_blends_between_the_last_two_steps_and_jumps_on_a_teleport()
    {
        SceneObject o = world.CreateObject("Mover");
        // The history is usable from its default value, and the second argument of Record is the
        // step number that tells one recording from the next.
        var h = default(PlacementHistory);
        h.Record(o, 1);
        o.Position = new Vector3(1, 0, 0);
        h.Record(o, 2);
        h.Blend(o, 0.25f, out Vector3 p, out _);
        Assert.Equal(0.25f, p.X, 5);
        h.Record(o, 2); // the same step again changes nothing
        h.Blend(o, 1f, out p, out _);
        Assert.Equal(1f, p.X, 5);
        o.Position = new Vector3(50, 0, 0);
        h.Record(o, 3);
        // A leap from 1 to 50 counts as a teleport, so even a blend of 0 gives the new place.
        // Blending as usual would have given 1.
        h.Blend(o, 0f, out p, out _);
        Assert.Equal(50f, p.X, 5);
    }

    /// <summary>
    /// The blend measures the turn between the two rotations once per recording; what it draws
    /// must be Slerp's own result to the bit, or a screenshot of the same frame would change.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 0f)] // a quarter turn
    [InlineData(10f, 10.0001f, 0f)] // too close to measure: a straight blend
    [InlineData(0f, 350f, 0f)] // the short way round, through the other sign
    [InlineData(30f, 200f, 75f)] // on two axes at once
    [InlineData(45f, 45f, 0f)] // no turn at all, while it moves
    public void A_turn_is_drawn_exactly_as_slerp_draws_it(float fromYaw, float toYaw, float toPitch)
    {
        SceneObject o = world.CreateObject("Turner");
        var h = default(PlacementHistory);
        o.Rotation = Quaternion.CreateFromYawPitchRoll(fromYaw * Angles.Deg2Rad, 0f, 0f);
        h.Record(o, 1);
        Quaternion from = o.Rotation;
        o.Rotation = Quaternion.CreateFromYawPitchRoll(toYaw * Angles.Deg2Rad, toPitch * Angles.Deg2Rad, 0f);
        // The small move makes the second recording a real change even in the row where the two
        // rotations are equal.
        o.Position = new Vector3(0.1f, 0, 0);
        h.Record(o, 2);
        Quaternion to = o.Rotation;
        foreach (float alpha in (float[])[0f, 0.013f, 0.25f, 0.5f, 0.7371f, 0.999f, 1f])
        {
            h.Blend(o, alpha, out _, out Quaternion blended);
            Quaternion expected = Quaternion.Slerp(from, to, alpha);
            Assert.Equal(Bits(expected), Bits(blended));
            // BlendRotation gives the rotation without the position, and it must match the full
            // blend to the bit as well.
            Assert.Equal(Bits(expected), Bits(h.BlendRotation(o, alpha)));
        }

        // Compares raw bits because float equality treats 0 and -0 as the same, which would let a
        // difference in sign pass.
        static (int, int, int, int) Bits(Quaternion q) =>
            (BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y), BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W));
    }

    [Fact]
    public void A_moving_renderer_is_drawn_between_where_the_last_two_steps_left_it()
    {
        SceneObject o = world.CreateObject("Mover");
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        world.RunSteps(1);
        o.Position = new Vector3(1, 0, 0);
        world.RunSteps(1);
        o.Position = new Vector3(2, 0, 0);
        // The recorded ends remain x = 0 and x = 1, so halfway is 0.5. Had this short frame been
        // recorded, the ends would be 1 and 2 and the answer 1.5.
        world.Tick(0.001f); // a frame without a physics step records nothing

        r.BlendedPlacement(0.5f, out Vector3 p, out _);

        Assert.Equal(0.5f, p.X, 5);
    }

    [Fact]
    public void A_thing_that_stopped_is_drawn_exactly_where_it_stands_and_not_recorded_again_until_it_moves()
    {
        SceneObject o = world.CreateObject("Mover");
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        world.RunSteps(1);
        o.Position = new Vector3(1, 0, 0);
        world.RunSteps(1);
        Assert.False(r.StandsStill(out _));

        // The step that made the move still has two different ends to blend. Only after another
        // step without a move are both ends equal, and then any blend, such as 0.37, gives the
        // exact place.
        world.RunSteps(1);
        Assert.True(r.StandsStill(out int stopped));
        r.BlendedPlacement(0.37f, out Vector3 p, out Quaternion q);
        Assert.Equal(new Vector3(1, 0, 0), p);
        Assert.Equal(Quaternion.Identity, q);
        world.RunSteps(5);
        Assert.True(r.StandsStill(out int later));
        // The number handed out stays the same while the object rests and differs once it has
        // moved, so comparing two of them shows whether the placement changed in between.
        Assert.Equal(stopped, later);

        // The smallest move counts, and so does a turn.
        o.Position = new Vector3(1, 0, 0.001f);
        world.RunSteps(1);
        Assert.False(r.StandsStill(out int moved));
        Assert.NotEqual(stopped, moved);
        r.BlendedPlacement(1f, out p, out _);
        Assert.Equal(0.001f, p.Z, 6);
        // Lets the small move settle first, so that the next false can come only from the turn.
        world.RunSteps(1);
        o.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        world.RunSteps(1);
        Assert.False(r.StandsStill(out _));
    }

    [Fact]
    public void A_hidden_part_moved_with_its_parent_is_shown_where_the_parent_took_it()
    {
        SceneObject body = world.CreateObject("Body");
        SceneObject arm = world.CreateObject("Arm", body);
        arm.LocalPosition = new Vector3(0, 1, 0);
        MeshRenderer r = arm.AddComponent<MeshRenderer>();
        world.RunSteps(3);
        arm.SetActive(false);
        world.RunSteps(2);

        body.Position = new Vector3(2, 0, 0); // the arm itself is never touched
        world.RunSteps(2);
        arm.SetActive(true);

        // Read before any step has run since the arm was shown, at the older end of the blend,
        // where a stale place would appear. The expected point is the body's (2, 0, 0) plus the
        // arm's local (0, 1, 0).
        r.BlendedPlacement(0f, out Vector3 p, out _);
        Assert.Equal(new Vector3(2, 1, 0), p);
        world.RunSteps(1);
        Assert.True(r.StandsStill(out _));
        r.BlendedPlacement(0f, out p, out _);
        Assert.Equal(new Vector3(2, 1, 0), p);
    }
}
