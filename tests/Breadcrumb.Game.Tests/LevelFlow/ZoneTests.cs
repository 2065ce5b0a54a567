/*
 * Runs the shipped scenes to check what they contain, whether the bot can finish them in time, how
 * a death restarts them and whether flat surfaces clash when drawn. Tests get a world from Start,
 * whose optional action hooks up input or events, and then advance it in a loop that ends early
 * when the scene, the load count or the list of visited zones changes. Those loops are bounded, so
 * a stuck run fails at the assertions instead of hanging. Components gathers objects' parts for
 * the content checks, and LevelOverlaps reduces renderers to rectangles and compares them in
 * pairs.
 */
using System.Numerics;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Rendering;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Game.Autoplay;
using Breadcrumb.Game.Hero;
using Breadcrumb.Game.LevelFlow;
using Breadcrumb.Game.Rescue;
using Breadcrumb.Game.Zombies;

namespace Breadcrumb.Game.Tests.LevelFlow;

/// <summary>The game's five scenes as a player meets them: the menu and the four zones.</summary>
[Collection(GlobalParamsGroup.Name)]
public class ZoneTests : GlobalParamsTest
{
    public static TheoryData<string> Zones => new() { "Zone_1", "Zone_2", "Zone_3", "Zone_4" };

    [Theory]
    [InlineData("Menu_level")]
    [InlineData("Zone_1")]
    [InlineData("Zone_2")]
    [InlineData("Zone_3")]
    [InlineData("Zone_4")]
    public void Each_scene_validates_without_errors_or_warnings_and_loads(string scene)
    {
        // ValidateAll reports on the whole library, so findings are narrowed to this scene by the
        // end of their file path. Warnings are not filtered out, and a single one fails the test.
        var problems = ShippedGame.Content.ValidateAll()
            .Where(p => p.Mark.File.EndsWith($"scenes/{scene}.yaml", StringComparison.Ordinal))
            .Select(p => p.ToString())
            .ToList();
        Assert.Empty(problems);

        World world = Start(scene);
        Assert.Empty(world.Navigation.BakeWarnings); // every zombie and person stands on the walkable area
        world.RunFor(1f);
        Assert.Empty(world.HandlerErrors);
    }

    [Theory]
    [MemberData(nameof(Zones))]
    public void Each_zone_holds_what_a_zone_needs(string zone)
    {
        World world = Start(zone);

        // IsType also fails on null, so a zone without a Player stops here and the lines below can
        // use the hero directly.
        SceneObject hero = Assert.IsType<SceneObject>(world.Find("Player"));
        Assert.Equal("Player", hero.Tag);
        Assert.NotNull(hero.GetComponent<HeroController>());
        Assert.Single(Components<FinishCar>(world));
        Assert.NotEmpty(Components<bullets_pack>(world));
        Assert.NotEmpty(Components<TargetForZombie>(world));
        Assert.True(Components<People>(world).Count >= 2, "people to rescue");
        var modes = Components<EnemySimple>(world).Select(e => e.eType).Distinct().ToList();
        Assert.True(modes.Count >= 3, $"zombie modes: {string.Join(", ", modes)}");
        Assert.NotNull(world.Rendering.MainCamera);
    }

    [Fact]
    public void Together_the_zones_have_every_zombie_mode_and_a_gun_to_pick_up()
    {
        var modes = new HashSet<EnemyType>();
        int guns = 0;
        foreach (string zone in new[] { "Zone_1", "Zone_2", "Zone_3", "Zone_4" })
        {
            World world = Start(zone);
            modes.UnionWith(Components<EnemySimple>(world).Select(e => e.eType));
            guns += Components<GunMarker>(world).Count;
        }
        // The first argument is the required subset: the zones must show these four modes between
        // them, and further modes would not fail the test. No single zone has to have them all.
        Assert.Superset(new HashSet<EnemyType> { EnemyType.stay, EnemyType.rotate, EnemyType.round, EnemyType.random }, modes);
        Assert.True(guns >= 1);
    }

    /// <summary>The game's own bot plays each zone from its start: it must rescue, reach the car and return to the menu.</summary>
    [Theory]
    [MemberData(nameof(Zones))]
    public void The_bot_completes_each_zone_within_two_minutes(string zone)
    {
        World world = Start(zone, w => w.InputSource = new AutoplayInput(w, continueFromMenu: false));

        // At most 7200 ticks, two simulated minutes. A death reloads the scene under the same
        // name, so the loop carries on and the lost time counts against the same budget.
        for (int frame = 0; frame < 60 * 120 && world.ActiveSceneName == zone; frame++)
        {
            world.Tick(1f / 60f);
        }

        // All counters go into the failure text, so that a run which times out shows how far the
        // bot got.
        string summary = string.Join(" ", world.Counters.All.Select(c => $"{c.Key}={c.Value}"));
        Assert.True(world.ActiveSceneName == Menu.MenuScene, $"still in '{world.ActiveSceneName}': {summary}");
        Assert.Equal(1, world.Counters.Get(LevelCounters.Completed));
        Assert.True(world.Counters.Get("rescued") >= 1, summary);
        Assert.Empty(world.HandlerErrors);
    }

    public static TheoryData<string, ulong> ZonesAndSeeds
    {
        get
        {
            var data = new TheoryData<string, ulong>();
            foreach (string zone in new[] { "Zone_1", "Zone_2", "Zone_3", "Zone_4" })
            {
                // Seeds 2 to 5 for four zones make 16 cases, each reported as a test of its own.
                for (ulong seed = 2; seed <= 5; seed++)
                {
                    data.Add(zone, seed);
                }
            }
            return data;
        }
    }

    /// <summary>Whatever the dice say (the seed drives wanderers, spawners and the bot's ties), the bot still gets out of every zone within three minutes.</summary>
    [Theory]
    [MemberData(nameof(ZonesAndSeeds))]
    public void The_bot_completes_each_zone_within_three_minutes_for_other_seeds(string zone, ulong seed)
    {
        // Calls ShippedGame directly because the Start helper below takes no seed.
        World world = ShippedGame.Start(ShippedGame.Content, zone, seed, w => w.InputSource = new AutoplayInput(w, continueFromMenu: false));

        for (int frame = 0; frame < 60 * 180 && world.ActiveSceneName == zone; frame++)
        {
            world.Tick(1f / 60f);
        }

        string summary = string.Join(" ", world.Counters.All.Select(c => $"{c.Key}={c.Value}"));
        Assert.True(world.ActiveSceneName == Menu.MenuScene, $"seed {seed}: still in '{world.ActiveSceneName}': {summary}");
        Assert.Equal(1, world.Counters.Get(LevelCounters.Completed));
        Assert.Empty(world.HandlerErrors);
    }

    [Fact]
    public void Together_the_zones_hold_every_hazard_of_the_game()
    {
        var seen = new HashSet<string>();
        foreach (string zone in new[] { "Zone_1", "Zone_2", "Zone_3", "Zone_4" })
        {
            World world = Start(zone);
            foreach (SceneObject o in world.AllObjects())
            {
                foreach (Component c in o.Components)
                {
                    // Records the simple name of the runtime type, so a derived component counts
                    // under its own name and not its base's. The names listed below must match
                    // exactly, including case.
                    seen.Add(c.GetType().Name);
                }
            }
        }
        string[] hazards =
        [
            "EnemyContainer", "PreEnemy", "TriggerZombieDie", "GridBase", "EnemyRun", "Spyder", "Ufo",
            "RoofGun", "bomb", "golfcar", "Car", "wheel",
        ];
        Assert.All(hazards, h => Assert.Contains(h, seen));
    }

    /// <summary>The whole cycle, as a player goes round it: menu, the four zones in order, and the first again.</summary>
    [Fact]
    public void From_the_menu_the_bot_plays_the_four_zones_in_turn_and_the_cycle_starts_again()
    {
        var zones = new List<string>();
        World world = Start(Menu.MenuScene, w =>
        {
            w.InputSource = new AutoplayInput(w, continueFromMenu: true);
            w.SceneLoaded += loaded =>
            {
                // A death reloads the zone it happened in: that is the same zone again, not the next.
                if (loaded.ActiveSceneName != Menu.MenuScene && (zones.Count == 0 || zones[^1] != loaded.ActiveSceneName))
                {
                    // Only the last entry is compared, not the whole list, so Zone_1 can be added
                    // a second time after Zone_4. That fifth entry is what ends the loop and
                    // proves the cycle closes.
                    zones.Add(loaded.ActiveSceneName);
                }
            };
        });

        // The limit is 36000 ticks, ten simulated minutes for the four zones together. The loop
        // stops as the fifth zone is listed, when four completions should have been counted.
        for (int frame = 0; frame < 60 * 600 && zones.Count < 5; frame++)
        {
            world.Tick(1f / 60f);
        }

        Assert.Equal(["Zone_1", "Zone_2", "Zone_3", "Zone_4", "Zone_1"], zones);
        Assert.Equal(4, world.Counters.Get(LevelCounters.Completed));
        Assert.Empty(world.HandlerErrors);
    }

    /// <summary>Unarmed, the hero who walks into the zombies of a zone is struck down and the zone starts over.</summary>
    [Theory]
    [MemberData(nameof(Zones))]
    public void A_hero_without_bullets_who_walks_into_the_zombies_dies_and_the_zone_starts_again(string zone)
    {
        World world = Start(zone);
        // The starting scene has already been counted, so the death is recognised by the count
        // rising above this value; the scene's name would not change.
        int loads = world.LoadCount;
        BulletInformer ammo = world.Find("Player")!.GetComponent<HeroController>()!.bIbformer!;
        (ammo.bullets_count, ammo.cartrige_count_current) = (0, 0);

        for (int step = 0; step < 50 * 90 && world.LoadCount == loads; step++)
        {
            // Both are looked up afresh at every step, because zombies move and either the hero or
            // the last zombie may be absent. With one missing, the stick is left at zero for that
            // step.
            SceneObject? hero = world.Find("Player");
            EnemySimple? nearest = hero is null ? null : Components<EnemySimple>(world)
                .MinBy(e => System.Numerics.Vector3.DistanceSquared(e.Object.Position, hero.Position));
            var to = nearest is null || hero is null ? System.Numerics.Vector3.Zero : nearest.Object.Position - hero.Position;
            var flat = new System.Numerics.Vector2(to.X, to.Z);
            // Normalising a zero vector would give NaN as input, so offsets shorter than about
            // 0.01 become no movement. Otherwise the stick is pushed fully: an offset of 3 in x
            // and 4 in z becomes 0.6 horizontal and 0.8 vertical.
            flat = flat.LengthSquared() > 1e-4f ? System.Numerics.Vector2.Normalize(flat) : System.Numerics.Vector2.Zero;
            (world.Input.Horizontal, world.Input.Vertical) = (flat.X, flat.Y);
            world.RunSteps(1);
        }

        Assert.Equal(zone, world.ActiveSceneName);
        // Exactly one more load: the loop ends at the first reload, and a second one within the
        // same step would fail here.
        Assert.Equal(loads + 1, world.LoadCount);
        Assert.Equal(1, world.Counters.Get(LevelCounters.Deaths));
        Assert.Equal(0, world.Counters.Get(LevelCounters.Completed));
        Assert.Empty(world.HandlerErrors);
    }

    /// <summary>
    /// Two flat tops at one height that overlap are drawn as one plane, and which shows alternates
    /// row by row unless one says it lies over the other: a path crossing a path, a street a street.
    /// Checked again a second later, so that moving parts level for an instant (a wheel's spoke
    /// passing its gondola) are left out.
    /// </summary>
    [Theory]
    [MemberData(nameof(Zones))]
    public void Where_two_level_tops_overlap_one_lies_over_the_other(string zone)
    {
        World world = Start(zone);
        HashSet<string> fights = LevelOverlaps(world);
        world.RunFor(1f);
        // Keeps only the pairs found in both passes, a second apart. Each pair is identified by
        // its text, built from the two object paths.
        fights.IntersectWith(LevelOverlaps(world));
        Assert.True(fights.Count == 0, string.Join("\n", fights));
    }

    /// <summary>Pairs of upright pieces whose tops lie level and overlap, with the same <see cref="MeshRenderer.liesOver"/>.</summary>
    private static HashSet<string> LevelOverlaps(World world)
    {
        var tops = new List<(string Name, float Top, Vector2 Min, Vector2 Max, int LiesOver)>();
        foreach (MeshRenderer r in Components<MeshRenderer>(world))
        {
            // Half the height of the unscaled mesh: a box reaches 0.5 above its centre, a cylinder
            // 1, and a plane has no thickness. The -1 marks other meshes, which the test below
            // skips because they have no flat top to compare.
            float halfHeight = r.mesh switch { BuiltinMesh.Box => 0.5f, BuiltinMesh.Cylinder => 1f, BuiltinMesh.Plane => 0f, _ => -1f };
            // M22 is the vertical part of the object's turned up axis, the cosine of its tilt. The
            // 0.9999 limit lets through a tilt of roughly 0.8 degrees; the absolute value admits
            // pieces turned upside down, whose other face is then the level top.
            Matrix4x4 turn = Matrix4x4.CreateFromQuaternion(r.Object.Rotation);
            if (!r.IsActiveAndEnabled || r.runtimeMesh is not null || r.faceCamera || halfHeight < 0f || MathF.Abs(turn.M22) < 0.9999f)
            {
                continue;
            }
            Vector3 half = new Vector3(0.5f, halfHeight, 0.5f) * r.Object.LossyScale;
            // Half the width, along world x and z, of the axis-aligned rectangle round the turned
            // footprint. A box 4 by 2 has halves 2 and 1: a quarter turn about the vertical gives
            // 1 and 2, and 45 degrees gives about 2.12 both ways. For turned boxes and for
            // cylinders the rectangle is larger than the real outline, so a reported overlap may
            // lie only in its corners.
            var across = new Vector2(
                (MathF.Abs(turn.M11) * half.X) + (MathF.Abs(turn.M31) * half.Z),
                (MathF.Abs(turn.M13) * half.X) + (MathF.Abs(turn.M33) * half.Z));
            Vector3 at = r.Object.Position;
            var centre = new Vector2(at.X, at.Z);
            tops.Add((r.Object.Path, at.Y + MathF.Abs(half.Y), centre - across, centre + across, r.liesOver));
        }

        var fights = new HashSet<string>();
        for (int i = 0; i < tops.Count; i++)
        {
            // Starting after i compares each pair once and never a piece with itself.
            for (int j = i + 1; j < tops.Count; j++)
            {
                var (a, b) = (tops[i], tops[j]);
                // The smaller far edge minus the larger near edge, on each axis. Spans 0 to 2 and
                // 1.5 to 4 share 0.5; spans 0 to 1 and 3 to 4 give -2, which means a gap.
                Vector2 overlap = Vector2.Min(a.Max, b.Max) - Vector2.Max(a.Min, b.Min);
                // Both axes must overlap by more than a thousandth, so pieces laid edge to edge do
                // not count. Different liesOver values settle which one shows, so such pairs are
                // left out.
                if (MathF.Abs(a.Top - b.Top) < 1e-4f && overlap.X > 1e-3f && overlap.Y > 1e-3f && a.LiesOver == b.LiesOver)
                {
                    fights.Add($"{a.Name} and {b.Name}");
                }
            }
        }
        return fights;
    }

    private static World Start(string scene, Action<World>? prepare = null) => ShippedGame.Start(scene, prepare);

    private static List<T> Components<T>(World world)
        where T : Component
    {
        var found = new List<T>();
        foreach (SceneObject o in world.AllObjects())
        {
            // Takes one component per object, so the counts in the tests are of objects carrying a
            // T. An object with two of them adds one.
            if (o.GetComponent<T>() is T c)
            {
                found.Add(c);
            }
        }
        return found;
    }
}
