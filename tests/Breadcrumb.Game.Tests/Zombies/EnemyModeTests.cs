/*
 * Checks each behaviour of a zombie: standing, chasing, turning, patrolling and wandering. A test
 * builds ground and walls, bakes the navigation, adds a zombie in one mode and steps the world,
 * then reads the mode, the agent and the position. A step is 0.02 s, and many checks come in pairs
 * just before and just after a delay. The wanted mode (eType) and the mode in force (currentMode)
 * are separate fields, so a change may need some steps before both show it.
 */
using System.Numerics;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Game.Zombies;

namespace Breadcrumb.Game.Tests.Zombies;

public class EnemyModeTests
{
    private static readonly Vector3 Origin = new(0f, ZombieWorld.Height, 0f);

    private static Vector3 At(float x, float z) => new(x, ZombieWorld.Height, z);

    [Fact]
    public void A_standing_zombie_sees_the_hero_after_half_a_second_and_runs_after_him_with_its_cone_hidden()
    {
        var zw = new ZombieWorld().Bake();
        var (hero, _) = zw.AddHero(At(0f, 6f));
        Zombie z = zw.AddZombie(EnemyType.stay, Origin);

        // 20 steps are 0.4 s, too early for the half-second look; the 10 after them bring it to
        // 0.6 s.
        zw.World.RunSteps(20);
        Assert.Equal(EnemyType.stay, z.Enemy.eType);
        Assert.False(z.Agent.Enabled);
        Assert.True(z.Fan.Enabled);

        zw.World.RunSteps(10);
        Assert.Equal(EnemyType.follow, z.Enemy.eType);
        Assert.Same(hero.Player, z.Enemy.currentTarget);
        Assert.True(z.Enemy.see!.ActiveSelf);
        Assert.False(z.Fan.Enabled);
        // Taken once the cone is hidden, as a baseline to show that the chase adds no rays.
        long rays = z.Vision.RaysCast;

        zw.World.RunSteps(70); // the first chase destination comes half a second into the chase
        Assert.True(z.Agent.Enabled);
        // The chase multiplies the walking speed of 2 by 3.5, which makes 7.
        Assert.Equal(2f * 3.5f, z.Agent.speed, 3);
        Assert.True(z.Root.Position.Z > 1.5f, $"ran toward the hero, at {z.Root.Position}");
        Assert.Equal("Run", z.Pa.currentAnimation);
        Assert.Equal(rays, z.Vision.RaysCast); // a hidden cone casts nothing
    }

    [Fact]
    public void A_chase_ends_after_its_memory_even_with_the_hero_in_sight_and_the_zombie_then_wanders()
    {
        var zw = new ZombieWorld().Bake();
        var (hero, _) = zw.AddHero(At(0f, 6f));
        Zombie z = zw.AddZombie(EnemyType.stay, Origin, setUp: e => e.memory = 1f);
        StepUntil(zw, () => z.Enemy.eType == EnemyType.follow);
        // Out here he cannot be seen again, so nothing starts a new chase once the memory of 1 s
        // is over.
        hero.Player.Position = At(0f, 60f); // off the ground and out of sight

        // 45 steps are 0.9 s, inside the memory of 1 s; the next 10 reach 1.1 s.
        zw.World.RunSteps(45);
        Assert.Equal(EnemyType.follow, z.Enemy.eType);
        zw.World.RunSteps(10);

        Assert.Equal(EnemyType.random, z.Enemy.eType);
        Assert.False(z.Enemy.seeTarget);
        Assert.False(z.Enemy.see!.ActiveSelf);
        Assert.True(z.Fan.Enabled);
        zw.World.RunSteps(5);
        Assert.Equal(EnemyType.random, z.Enemy.currentMode);
        Assert.Equal(2f, z.Agent.speed, 3);
    }

    [Fact]
    public void A_turning_zombie_turns_a_fixed_angle_every_physics_step_with_its_agent_off()
    {
        var zw = new ZombieWorld().Bake();
        // The expected heading is the starting 10 degrees plus nine turns of 2, which is 28.
        Zombie z = zw.AddZombie(EnemyType.rotate, Origin, heading: 10f, setUp: e => e.stayRotationSpeed = 2f);

        zw.World.RunSteps(10);

        // The mode takes over on the first frame, after the first physics step: nine turns.
        Assert.Equal(28f, Angles.DeltaAngle(0f, z.Root.EulerAngles.Y), 2);
        Assert.False(z.Agent.Enabled);
    }

    [Fact]
    public void A_patrol_goes_up_the_row_and_back_standing_at_each_point()
    {
        var zw = new ZombieWorld().Bake();
        SceneObject route = zw.World.CreateObject("Route");
        Vector3[] points = [At(-6f, 0f), At(-2f, 0f), At(2f, 0f)];
        foreach (Vector3 p in points)
        {
            // The order of the children is the order of the patrol, so the points must be created
            // in row order.
            zw.World.CreateObject("Point", route).Position = p;
        }
        // Starts 2 units from the first point, outside the 1.5 that counts as near, so even the
        // first visit has to be walked.
        Zombie z = zw.AddZombie(EnemyType.round, At(-6f, -2f), setUp: e => e.roundTargets = route);

        var visited = new List<int>();
        for (int step = 0; step < 1500 && visited.Count < 6; step++)
        {
            zw.World.RunSteps(1);
            for (int i = 0; i < points.Length; i++)
            {
                bool near = Vector3.Distance(z.Root.Position, points[i]) < 1.5f;
                // A point is noted only when it differs from the last one noted, so standing there
                // adds nothing. The points lie 4 apart, so with a radius of 1.5 two can never be
                // near at once.
                if (near && (visited.Count == 0 || visited[^1] != i))
                {
                    visited.Add(i);
                }
            }
        }

        Assert.Equal([0, 1, 2, 1, 0, 1], visited);
    }

    [Fact]
    public void A_wandering_zombie_picks_walkable_destinations_around_it_and_walks_to_them()
    {
        var zw = new ZombieWorld(groundSize: 16f);
        // Walls go in before Bake, because the walkable area is worked out from what stands there
        // at that moment.
        zw.AddWall(At(3f, 3f), new Vector3(4f, 2f, 4f));
        zw.Bake();
        Zombie z = zw.AddZombie(EnemyType.random, At(-4f, -4f));

        var destinations = new List<Vector3>();
        for (int step = 0; step < 1500; step++)
        {
            zw.World.RunSteps(1);
            // Notes a destination only when it changes, and only while the agent has a path, so
            // each walk is counted once.
            if (z.Agent.HasPath && (destinations.Count == 0 || destinations[^1] != z.Agent.Destination))
            {
                destinations.Add(z.Agent.Destination);
            }
        }

        Assert.True(destinations.Count >= 3, $"only {destinations.Count} destinations");
        foreach (Vector3 d in destinations)
        {
            // With a search radius of only 0.01 the point itself must be walkable, not merely
            // close to walkable ground.
            Assert.True(zw.World.Navigation.SamplePosition(d, 0.01f, 1, out _), $"{d} is not walkable");
        }
        Assert.True(Vector3.Distance(z.Root.Position, At(-4f, -4f)) > 1f);
    }

    [Fact]
    public void A_wandering_zombie_beside_a_box_top_only_picks_points_on_its_own_ground()
    {
        var zw = new ZombieWorld(groundSize: 16f);
        zw.AddWall(new Vector3(2f, 0.75f, 0f), new Vector3(4f, 1.5f, 4f)); // a walkable top, reached by no path
        zw.Bake();
        // Guards the test: if the top were not walkable, no draw could ever land there and the
        // loop below would prove nothing.
        Assert.True(zw.World.Navigation.SamplePosition(new Vector3(2f, 1.5f, 0f), 0.2f, 1, out _), "the box top is walkable");
        Zombie z = zw.AddZombie(EnemyType.random, At(-1.5f, 0f));
        zw.World.RunSteps(1);

        // The points are random, so many are drawn; the bound of 0.1 clearly separates the ground
        // from the top at 1.5.
        for (int i = 0; i < 300; i++)
        {
            Vector3 d = z.Enemy.RandomNavmeshLocation(EnemySimple.WanderRadius);
            Assert.True(d.Y < 0.1f, $"{d} is on the box top");
        }
    }

    [Fact]
    public void A_patrol_point_the_zombie_cannot_get_nearer_to_counts_as_reached_after_a_while()
    {
        var zw = new ZombieWorld(groundSize: 16f);
        // The wall covers x -6 to 6 and z 3.5 to 4.5. The ground reaches to 8, so there is a way
        // round its ends, which the smaller search radius below keeps out of use.
        zw.AddWall(new Vector3(0f, 1f, 4f), new Vector3(12f, 2f, 1f)); // a wall with the first point behind it
        zw.Bake();
        SceneObject route = zw.World.CreateObject("Route");
        Vector3[] points = [At(0f, 6f), At(-5f, -5f)];
        foreach (Vector3 p in points)
        {
            zw.World.CreateObject("Point", route).Position = p;
        }
        Zombie z = zw.AddZombie(EnemyType.round, At(4f, 0f), setUp: e => e.roundTargets = route);
        zw.World.Navigation.EndpointSearchRadius = 0.5f; // so that no path leads round the wall's end

        zw.World.RunFor(3f);
        Assert.Equal(0, z.Enemy.curentRoundPoint); // at the wall, as near as it gets
        Assert.True(z.Root.Position.Z is > 2f and < 4f, $"at {z.Root.Position}");

        // The point is given up only after the patience time without getting nearer, so the wait
        // is tied to that constant and not to a fixed number.
        zw.World.RunFor(ArrivalWatch.Patience + 1f);
        Assert.Equal(1, z.Enemy.curentRoundPoint);
        StepUntil(zw, () => Vector3.Distance(z.Root.Position, points[1]) < 1.5f, limit: 50 * 8); // and walks there
    }

    /// <summary>
    /// The condition is tested before each step, so one that already holds costs no step, and the
    /// world stops on the first step that meets it. It is evaluated once more at the end and must
    /// therefore change nothing itself. The default limit is 4 s.
    /// </summary>
    internal static void StepUntil(ZombieWorld zw, Func<bool> done, int limit = 200)
    {
        for (int i = 0; i < limit && !done(); i++)
        {
            zw.World.RunSteps(1);
        }
        Assert.True(done(), "never happened");
    }
}
