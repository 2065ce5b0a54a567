/*
 * Plays small visual effects in a bare world, one tick at a time, and checks what they leave on
 * their object: texture offsets, scale, rotation, a disabled collider or a removed object. xUnit
 * creates the class anew for each case, so each world starts empty. The sprite sheet tests build
 * their object with Sheet; several sample it with Play and compare the offsets with the order
 * TopRowFirst works out. Two tests also validate authored YAML in a temporary content folder.
 * Times are read from the world's clock after a tick, so most time checks allow one frame of
 * lateness.
 */
using System.Numerics;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Rendering;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Game.CameraFx;
using Breadcrumb.Game.Tests.LevelFlow;

namespace Breadcrumb.Game.Tests.CameraFx;

public class SmallEffectsTests
{
    private readonly World world = new();

    private static CodeTemplate Sheet(int columns, int rows, bool runOnce = true, bool offsetAnimation = false) => new("Sheet", w =>
    {
        SceneObject o = w.CreateObject("Sheet");
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.mesh = BuiltinMesh.Quad;
        r.texture = "explosion";
        // In a 5×5 grid offsets are multiples of 0.2, so 0.5 belongs to no frame and shows that
        // the sheet has not started. In a 4×2 grid it is a real frame, so there it proves nothing.
        r.textureOffset = new Vector2(0.5f, 0.5f);
        SpriteSheet s = o.AddComponent<SpriteSheet>();
        (s.Columns, s.Rows, s.RunOnce, s.offsetAnimation) = (columns, rows, runOnce, offsetAnimation);
        return o;
    });

    /// <summary>Each texture offset that the renderer's material showed, with the frame end at which it first did.</summary>
    private List<(Vector2 Offset, double Time)> Play(SceneObject sheet, float seconds, float frameTime = 1f / 60f)
    {
        var shown = new List<(Vector2, double)>();
        MeshRenderer r = sheet.GetComponent<MeshRenderer>()!;
        // Rounded, because the float quotient can land just under a whole number and a bare cast
        // would then lose a frame; 2 s at 1/60 s gives 120 ticks.
        for (int i = 0; i < (int)Math.Round(seconds / frameTime); i++)
        {
            world.Tick(frameTime);
            // The material is fetched again after each tick, since a playing sheet swaps its own
            // copy into the renderer and a reference kept from before would go stale.
            Vector2 offset = r.Material.TextureOffset;
            // Only changes are recorded, so a frame held over several ticks gives one entry, and a
            // sheet that stays on its last frame adds nothing more.
            if (shown.Count == 0 || shown[^1].Item1 != offset)
            {
                shown.Add((offset, world.Clock.Time));
            }
        }
        return shown;
    }

    private static List<Vector2> TopRowFirst(int columns, int rows)
    {
        var frames = new List<Vector2>();
        // Texture offsets count upwards from the bottom, so the top row has the highest i. A 4×2
        // sheet starts at (0, 0.5), runs to (0.75, 0.5), then drops to (0, 0).
        for (int i = rows - 1; i >= 0; i--)
        {
            for (int j = 0; j < columns; j++)
            {
                frames.Add(new Vector2(j / (float)columns, i / (float)rows));
            }
        }
        return frames;
    }

    [Theory]
    [InlineData(5, 5, 60)]
    [InlineData(4, 2, 60)]
    [InlineData(5, 5, 50)]
    public void A_sheet_shows_its_frames_top_row_first_one_wait_each_and_stays_on_the_last(int columns, int rows, int fps)
    {
        SceneObject o = world.Instantiate(Sheet(columns, rows));
        SpriteSheet sheet = o.GetComponent<SpriteSheet>()!;
        // The extra second would expose a sheet that wraps or goes blank after its last frame: 5×5
        // runs for 2.5 s and is watched for 3.5 s.
        List<(Vector2 Offset, double Time)> shown = Play(o, sheet.RunTimeInSeconds + 1f, 1f / fps);

        Assert.Equal(new Vector2(1f / columns, 1f / rows), o.GetComponent<MeshRenderer>()!.Material.TextureScale);
        Assert.Equal(TopRowFirst(columns, rows), shown.Select(s => s.Offset));
        for (int k = 0; k < shown.Count; k++)
        {
            // Frame k shows from 0.1·k s on: in the frame whose end reaches that time.
            Assert.InRange(shown[k].Time, (0.1 * k) - 1e-6, (0.1 * k) + (1.0 / fps) + 1e-6);
        }
        Assert.Equal(columns * rows * 0.1f, sheet.RunTimeInSeconds, 4);
        // A sheet that runs once must also end its routine, not just stop changing the offset.
        Assert.Equal(0, world.Routines.Count);
    }

    [Fact]
    public void A_looping_sheet_starts_again_at_the_top_left_right_after_the_last_frame()
    {
        SceneObject o = world.Instantiate(Sheet(4, 2, runOnce: false));
        List<(Vector2 Offset, double Time)> shown = Play(o, 2f);
        List<Vector2> pass = TopRowFirst(4, 2);
        // Two passes of 8 frames and the first frame of a third make 17 entries; whatever else
        // fits into the 2 s is cut off.
        Assert.Equal([.. pass, .. pass, pass[0]], shown.Take(17).Select(s => s.Offset));
        // Entry 8 opens the second pass, due at 8 × 0.1 s. A pause between the passes would push
        // it past the one-frame tolerance.
        Assert.Equal(0.8, shown[8].Time, 1.0 / 60);
    }

    [Fact]
    public void A_late_sheet_is_sized_at_once_but_keeps_the_authored_offset_for_a_whole_second()
    {
        SceneObject o = world.Instantiate(Sheet(5, 5, offsetAnimation: true));
        List<(Vector2 Offset, double Time)> shown = Play(o, 1.5f);
        Assert.Equal(new Vector2(0.2f, 0.2f), o.GetComponent<MeshRenderer>()!.Material.TextureScale);
        Assert.Equal(new Vector2(0.5f, 0.5f), shown[0].Offset);
        // The first real frame is the top left one: column 0 of 5 and row 4 of 5, which is (0,
        // 0.8).
        Assert.Equal(new Vector2(0f, 0.8f), shown[1].Offset);
        Assert.Equal(1.0, shown[1].Time, 1.0 / 60);
    }

    [Fact]
    public void Two_effects_from_one_template_play_their_own_copies_of_the_material()
    {
        CodeTemplate template = Sheet(5, 5);
        SceneObject first = world.Instantiate(template);
        // Read before any tick, so this is still the material from before the sheet made its copy.
        Material before = first.GetComponent<MeshRenderer>()!.Material;
        world.RunFor(0.35f);
        SceneObject second = world.Instantiate(template);
        world.Tick(1f / 60f);
        Material a = first.GetComponent<MeshRenderer>()!.Material;
        Material b = second.GetComponent<MeshRenderer>()!.Material;
        Assert.NotSame(before, a);
        Assert.Same(first.GetComponent<SpriteSheet>()!.materialCopy, a);
        // After 0.35 s and one more tick the first effect is on frame 3, at 3/5 = 0.6 across,
        // while the second has only reached frame 0. With a shared material both would show the
        // same offset.
        Assert.Equal(new Vector2(0.6f, 0.8f), a.TextureOffset);
        Assert.Equal(new Vector2(0f, 0.8f), b.TextureOffset);
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(5, -1)]
    public void A_sheet_without_frames_is_refused_where_it_was_authored_and_plays_nothing_if_made_in_code(int columns, int rows)
    {
        using var content = new ContentFolder();
        content.Write("templates/Fx.yaml", $"""
            name: Fx
            components:
              - type: MeshRenderer
                mesh: Quad
              - type: SpriteSheet
                Columns: {columns}
                Rows: {rows}
            """);
        ContentError error = Assert.Single(content.Open().ValidateAll(), e => !e.IsWarning);
        Assert.Equal(("templates/Fx.yaml", columns <= 0 ? 6 : 7), (error.Mark.File, error.Mark.Line)); // the count at fault
        Assert.Contains("Columns", error.Message, StringComparison.Ordinal);

        // An object built in code does not come from the validated YAML, so the component itself
        // has to cope with the bad grid: no routine, no handler error and an untouched offset.
        SceneObject o = world.Instantiate(Sheet(columns, rows));
        world.RunFor(0.5f);
        Assert.Equal(0, world.Routines.Count);
        Assert.Empty(world.HandlerErrors);
        Assert.Equal(new Vector2(0.5f, 0.5f), o.GetComponent<MeshRenderer>()!.Material.TextureOffset);
    }

    [Fact]
    public void A_sheet_played_with_another_grid_than_it_was_painted_with_is_refused()
    {
        using var content = new ContentFolder();
        content.Write("templates/Fx.yaml", """
            name: Fx
            components:
              - { type: MeshRenderer, mesh: Quad, texture: explosion }
              - { type: SpriteSheet, Columns: 4, Rows: 4 }
            """);
        // Single covers warnings too, so the grid mismatch must be the only thing reported.
        ContentError error = Assert.Single(content.Open().ValidateAll());
        Assert.Contains("5×5", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    // delay, smooth, the collider is off after (s), the object is gone after (s)
    [InlineData(0f, false, null, 0.0)]
    [InlineData(0.5f, false, null, 0.5)]
    [InlineData(0.5f, true, 0.5, 1.0)]
    [InlineData(0f, true, 0.0, 0.5)]
    public void Destroy_delay_removes_its_object_after_the_delay_and_with_smooth_destroy_its_collider_first(float delay, bool smooth, double? colliderOff, double gone)
    {
        SceneObject o = world.CreateObject("Fx");
        BoxCollider box = o.AddComponent<BoxCollider>();
        Destroy_delay d = o.AddComponent<Destroy_delay>();
        (d.delay, d.smoothDestroy) = (delay, smooth);
        double? offAt = null;
        double? goneAt = null;
        // 90 ticks are 1.5 s, enough for the slowest case, which is gone at 1.0 s; the bound keeps
        // a failure from looping forever.
        for (int i = 0; i < 90 && goneAt is null; i++)
        {
            world.Tick(1f / 60f);
            // Checked before the object's existence, so in the plain cases the collider must still
            // read as enabled on the very tick that removes the object.
            if (offAt is null && !box.Enabled)
            {
                offAt = world.Clock.Time;
            }
            if (!o.Exists())
            {
                goneAt = world.Clock.Time;
            }
        }
        Assert.NotNull(goneAt);
        Assert.InRange(goneAt.Value, gone, gone + (1.0 / 60) + 1e-6);
        if (colliderOff is double off)
        {
            Assert.InRange(offAt!.Value, off, off + (1.0 / 60) + 1e-6);
        }
        else
        {
            Assert.Null(offAt);
        }
    }

    [Fact]
    public void A_blood_decal_turns_at_random_and_spreads_from_a_splash_to_full_size_whatever_its_template_scale()
    {
        var headings = new HashSet<int>();
        for (int i = 0; i < 6; i++)
        {
            SceneObject decal = world.CreateObject("Blood");
            // An uneven scale and a 90° tilt, so the checks below prove that the effect replaces
            // both instead of building on them.
            decal.LocalScale = new Vector3(2f, 0.1f, 2f);
            decal.EulerAngles = new Vector3(90f, 0f, 0f);
            decal.AddComponent<BloodPlace>();
            world.Tick(1f / 60f);
            Assert.InRange(decal.LocalScale.X, 0.3f, 0.4f);
            Assert.InRange(decal.LocalScale.Y, 1f, 1.03f);
            Vector3 euler = decal.EulerAngles;
            Assert.Equal(0f, euler.X, 3);
            Assert.Equal(0f, euler.Z, 3);
            headings.Add((int)euler.Y);
            world.RunFor(0.6f);
            // Compared exactly: the growth has to end on 1.2 on each axis, not merely come close.
            Assert.Equal(new Vector3(1.2f), decal.LocalScale);
        }
        // Headings are cut to whole degrees, so two random ones may coincide; one clash among six
        // is tolerated.
        Assert.True(headings.Count >= 5, "the headings are not random");
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.04f)]
    public void A_marker_spins_five_degrees_about_its_own_up_axis_every_physics_step(float frameTime)
    {
        SceneObject marker = world.CreateObject("Marker");
        marker.EulerAngles = new Vector3(20f, 0f, 0f);
        marker.AddComponent<Arrow>();
        world.RunFor(0.2f, frameTime);
        Assert.Equal(10, world.Clock.StepCount);
        // The right-hand factor applies first, in the marker's own space, so the 50° (10 steps of
        // 5°) turn about its tilted up axis and not the world's.
        Quaternion expected = Angles.FromEuler(new Vector3(20f, 0f, 0f)) * Angles.FromEuler(new Vector3(0f, 50f, 0f));
        // A quaternion and its negative are the same rotation, hence the absolute value; 0.9999
        // allows about 1.6° of error.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, marker.Rotation)) > 0.9999f, $"rotation {marker.EulerAngles}");
    }
}
