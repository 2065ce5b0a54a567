/*
 * Checks what puts zombies into a level and what takes them out: EnemyContainer, PreEnemy, the
 * TriggerZombieDie volume and the playback speed set by zombieArt. Most tests bake a ZombieWorld
 * ground first, since spawn points are looked up on the navigation mesh, then advance time and
 * look at the children or survivors. Container and Enemy build the spawner and its templates in
 * code; one test also loads a scene from text to check the content validation.
 */
using System.Numerics;
using Breadcrumb.Engine.Animation;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Navigation;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Game.Rescue;
using Breadcrumb.Game.Tests.Hero;
using Breadcrumb.Game.Tests.LevelFlow;
using Breadcrumb.Game.Zombies;

namespace Breadcrumb.Game.Tests.Zombies;

public class SpawnerTests
{
    /// <summary>
    /// Masks with one bit for each navigation area: the road test paints its strip as area 3, which
    /// is why Road is bit 3.
    /// </summary>
    private const int Walkable = 1 << 0;
    private const int Road = 1 << 3;

    /// <summary>
    /// The created object carries the template's name, so a test can tell by name which template it
    /// came from.
    /// </summary>
    private static CodeTemplate Enemy(string name) => new(name, w => w.CreateObject(name));

    private static EnemyContainer Container(World world, int maxEnemy, Vector2 gridSize, int layers, params Template[] enemies)
    {
        EnemyContainer c = world.CreateObject("Container").AddComponent<EnemyContainer>();
        (c.maxEnemy, c.gridSize, c.layers, c.createNew) = (maxEnemy, gridSize, new LayerMask(layers), true);
        c.enemy = [.. enemies];
        return c;
    }

    [Fact]
    public void A_container_fills_one_enemy_a_frame_counting_every_child_and_refills_a_gap_on_the_next_frame()
    {
        World world = new ZombieWorld().Bake().World;
        EnemyContainer c = Container(world, 5, new Vector2(10f, 10f), Walkable, Enemy("Walker"), Enemy("Runner"));
        // With a limit of 5 the lamp leaves room for four enemies, so the first frame already
        // counts 2 and the fourth reaches 5.
        world.CreateObject("Lamp", c.Object); // not an enemy, but it takes a place
        var counts = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            world.Tick(1f / 60f);
            counts.Add(c.Object.ChildCount);
        }
        Assert.Equal([2, 3, 4, 5, 5, 5], counts);
        Assert.Equal(2, c.Object.Children.Select(o => o.Name).Where(n => n != "Lamp").Distinct().Count());
        Assert.All(c.Object.Children, o => Assert.Equal(Quaternion.Identity, o.Rotation));

        c.Object.Children.First(o => o.Name != "Lamp").Destroy();
        world.Tick(1f / 60f);
        // The destroyed child still held its place while this frame ran, so the container sees the
        // gap only on the next one.
        Assert.Equal(4, c.Object.ChildCount); // gone at the end of the frame that destroyed it
        world.Tick(1f / 60f);
        Assert.Equal(5, c.Object.ChildCount);

        // With the switch off, a gap must stay open however many frames pass.
        c.createNew = false;
        c.Object.Children.First(o => o.Name != "Lamp").Destroy();
        world.RunFor(0.2f);
        Assert.Equal(4, c.Object.ChildCount);
    }

    [Fact]
    public void Spawn_points_lie_on_the_walkable_area_of_the_chosen_areas_around_the_world_origin_or_at_the_origin()
    {
        // A road strip along z at x 2..4, inside a 12 × 12 rectangle around the origin.
        var road = new NavAreaBox(NavBakeShape.Box(new Vector3(3f, 0f, 0f), new Vector3(2f, 2f, 30f)), 3);
        World world = new ZombieWorld().Bake([road]).World;
        EnemyContainer onRoad = Container(world, 0, new Vector2(12f, 12f), Road);
        onRoad.Object.Position = new Vector3(15f, 0f, 15f); // where it stands does not move the rectangle
        // Draws within 3 units of the road land on it; draws farther away fall back to the origin.
        var drawn = Enumerable.Range(0, 200).Select(_ => onRoad.RandomNavmeshLocation()).ToList();
        // The origin is off the road, so a zero point can only be the fallback. X is drawn from -6
        // to 6 and reaches the road from -1 to 6, about 7 draws in 12 or 117 of 200; the upper
        // bound of 199 demands at least one fallback.
        List<Vector3> landed = drawn.Where(p => p != Vector3.Zero).ToList();
        Assert.InRange(landed.Count, 100, 199);
        Assert.All(landed, p =>
        {
            Assert.InRange(p.X, 1.9f, 4.1f);
            Assert.InRange(p.Z, -6.1f, 6.1f);
            // The tiny search distance means the point itself must be on the road, not merely near
            // it.
            Assert.True(world.Navigation.SamplePosition(p, 0.01f, Road, out _), $"{p} is not on the road");
        });

        // With both areas allowed, points must also turn up well away from the strip at x 2 to 4.
        EnemyContainer anywhere = Container(world, 0, new Vector2(12f, 12f), Walkable | Road);
        var points = Enumerable.Range(0, 200).Select(_ => anywhere.RandomNavmeshLocation()).ToList();
        Assert.Contains(points, p => p.X < -3f);
        Assert.Contains(points, p => p.Z > 3f);

        // No area of the mask within reach: the origin.
        EnemyContainer nowhere = Container(world, 0, new Vector2(12f, 12f), 1 << 5);
        Assert.Equal(Vector3.Zero, nowhere.RandomNavmeshLocation());
    }

    [Fact]
    public void A_spawning_container_with_no_templates_creates_nothing_and_is_refused_where_it_was_authored()
    {
        World world = new ZombieWorld().Bake().World;
        EnemyContainer c = Container(world, 3, new Vector2(4f, 4f), Walkable);
        world.RunFor(0.5f);
        Assert.Equal(0, c.Object.ChildCount);
        Assert.Empty(world.HandlerErrors);

        using var content = new ContentFolder();
        content.Write("scenes/Alley.yaml", """
            objects:
              - name: Alley
                components:
                  - type: EnemyContainer
                    createNew: true
                    layers: 1
            """);
        ContentError error = Assert.Single(content.Open().ValidateAll(), e => !e.IsWarning);
        Assert.Equal(("scenes/Alley.yaml", 5), (error.Mark.File, error.Mark.Line)); // the switch that asks for spawning
        Assert.Contains("'enemy' list is empty", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_marker_turns_into_one_enemy_at_its_delay_at_its_place_under_its_parent()
    {
        World world = new ZombieWorld().Bake().World;
        SceneObject group = world.CreateObject("Graveyard");
        group.Position = new Vector3(1f, 0f, 1f);
        SceneObject marker = world.CreateObject("Grave", group);
        // The parent stands at (1, 0, 1), so the marker's world place is (3, 0, 4). Its quarter
        // turn must not pass to the enemy, which is expected unrotated.
        marker.LocalPosition = new Vector3(2f, 0f, 3f);
        marker.EulerAngles = new Vector3(0f, 90f, 0f);
        PreEnemy pre = marker.AddComponent<PreEnemy>();
        (pre.enemy, pre.delay) = (Enemy("Riser"), 2f);

        // Stops just short of the 2 second delay; the next 0.1 seconds carry the clock past it.
        world.RunFor(1.95f);
        Assert.DoesNotContain(group.Children, o => o.Name == "Riser");
        world.RunFor(0.1f);
        // A single child also proves that the marker has left the group.
        SceneObject riser = Assert.Single(group.Children);
        Assert.Equal("Riser", riser.Name);
        Assert.Equal(new Vector3(3f, 0f, 4f), riser.Position);
        Assert.Equal(Quaternion.Identity, riser.Rotation);
        Assert.False(marker.Exists());
        // Waits longer than the whole delay again, so a marker that kept spawning would show up.
        world.RunFor(3f);
        Assert.Single(group.Children);
    }

    /// <summary>
    /// Public because the public test method takes it as a parameter.
    /// </summary>
    public enum Visitor { ZombieWith3, ZombieWith20, Hero, RescuedPerson, WaitingPerson }

    [Theory]
    // who walks in; hit points left after one second inside (or whether the person is still there)
    [InlineData(Visitor.ZombieWith3, false)]
    [InlineData(Visitor.ZombieWith20, true)]
    [InlineData(Visitor.Hero, false)]
    [InlineData(Visitor.RescuedPerson, false)]
    [InlineData(Visitor.WaitingPerson, true)]
    public void A_kill_volume_hurts_by_tag_on_entry_only(Visitor visitor, bool survives)
    {
        var zw = new ZombieWorld();
        zw.Bake();
        World world = zw.World;
        SceneObject volume = world.CreateObject("Canal");
        // The volume reaches from z 3 to 7 and from y -0.5 to 1.5, so the inside point is well
        // within it and the outside point, at z -5, is clear of it.
        volume.Position = new Vector3(0f, 0.5f, 5f);
        volume.AddTo<BoxCollider>(b => (b.isTrigger, b.size) = (true, new Vector3(4f, 2f, 4f)));
        volume.AddComponent<TriggerZombieDie>();
        var outside = new Vector3(0f, ZombieWorld.Height, -5f);
        var inside = new Vector3(0f, ZombieWorld.Height, 5f);

        Func<bool> alive;
        Action enter;
        switch (visitor)
        {
            case Visitor.ZombieWith3 or Visitor.ZombieWith20:
                Zombie z = zw.AddZombie(EnemyType.stay, outside);
                z.Life.life = visitor == Visitor.ZombieWith3 ? 3 : 20;
                alive = () => z.Root.Exists();
                enter = () => z.Agent.Warp(inside);
                // A short run outside comes first, so that the move is a real entry into the
                // volume.
                world.RunFor(0.1f);
                enter();
                world.RunFor(0.1f);
                // Entry costs 10 points: 3 becomes -7, which kills, and 20 becomes 10, which does
                // not.
                Assert.Equal(visitor == Visitor.ZombieWith3 ? -7 : 10, z.Life.life);
                world.RunFor(1f);
                Assert.Equal(visitor == Visitor.ZombieWith3 ? -7 : 10, z.Life.life); // staying inside does not hurt again
                break;
            case Visitor.Hero:
                (var rig, var life) = zw.AddHero(outside);
                alive = () => !life.IsDead;
                world.RunFor(0.1f);
                rig.Player.Position = inside;
                break;
            default:
                People person = zw.AddPerson(outside);
                world.RunFor(0.1f);
                // Marked only after the first run, because a person's start sets the waiting tag
                // and would overwrite an earlier one.
                if (visitor == Visitor.RescuedPerson)
                {
                    ZombieWorld.MarkRescued(person);
                }
                alive = () => person.Exists();
                person.Object.Position = inside;
                break;
        }
        world.RunFor(1f);
        Assert.Equal(survives, alive());
        Assert.Empty(world.HandlerErrors);
    }

    [Fact]
    public void Zombie_art_sets_a_random_playback_speed_between_0_8_and_1_5()
    {
        var world = new World();
        var speeds = new List<float>();
        for (int i = 0; i < 20; i++)
        {
            SceneObject o = world.CreateObject("Zombie");
            Animator animator = o.AddComponent<Animator>();
            o.AddComponent<zombieArt>();
            world.Tick(1f / 60f);
            speeds.Add(animator.speed);
        }
        Assert.All(speeds, s => Assert.InRange(s, 0.8f, 1.5f));
        // The allowed range is 0.7 wide; a spread above 0.3 over twenty zombies rules out a
        // constant speed.
        Assert.True(speeds.Max() - speeds.Min() > 0.3f, "the speeds hardly vary");
    }
}
