/*
 * Checks the runners in two settings: roaming in shipped scenes, and charging a hero in a small
 * world built by hand. The first test depends on its order: ten seconds of roaming, then one kill,
 * with counts and references taken before the kill. The second sets the body's velocity itself, so
 * that only the bite and its rearm time are under test.
 */
using System.Numerics;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Game.Hero;
using Breadcrumb.Game.Pathfinding;
using Breadcrumb.Game.Tests.Hero;
using Breadcrumb.Game.Tests.LevelFlow;
using Breadcrumb.Game.Tests.Zombies;
using Breadcrumb.Game.Zombies;

namespace Breadcrumb.Game.Tests.Pathfinding;

[Collection(GlobalParamsGroup.Name)]
public class RunnerContentTests : GlobalParamsTest
{
    [Theory]
    [InlineData("Zone_2")]
    [InlineData("Zone_4")]
    [InlineData("Kennel")]
    public void Runners_roam_their_grid_and_one_shot_dead_leaves_only_its_flying_pieces(string scene)
    {
        World world = ShippedGame.Start(scene);
        GridBase grid = world.Find("GridBase")!.GetComponent<GridBase>()!;
        List<EnemyRun> runners = [.. world.AllObjects().Select(o => o.GetComponent<EnemyRun>()).OfType<EnemyRun>()];
        Assert.True(runners.Count >= 2, $"{runners.Count} runners");
        Dictionary<EnemyRun, Vector3> start = runners.ToDictionary(r => r, r => r.Object.Position);

        world.RunFor(10f);
        Assert.Empty(world.HandlerErrors);
        Assert.NotEmpty(grid.emptyNode);
        Vector2 half = grid.m_GridSize / 2f;
        foreach (EnemyRun r in runners.Where(r => r.Object.Exists()))
        {
            // Roaming is judged by the straight line between two moments, so more than 2 units of
            // net movement are needed. The bounds lie round the origin: half the grid's size each
            // way plus one unit of slack.
            Vector3 at = r.Object.Position;
            Assert.True(Vector3.Distance(start[r], at) > 2f, $"{r.Object.Name} stayed at {at}");
            Assert.InRange(at.X, -half.X - 1f, half.X + 1f);
            Assert.InRange(at.Z, -half.Y - 1f, half.Y + 1f);
        }

        // The ten seconds may already have removed a runner, so the victim is the first that still
        // exists.
        EnemyRun victim = runners.First(r => r.Object.Exists());
        FindPath path = victim.GetComponent<FindPath>()!;
        SceneObject container = path.enemyPathContainer!;
        SceneObject target = path.target!;
        // Counted before the kill, so pieces already in the scene do not matter: 3 before must
        // give 7 after.
        int pieces = world.AllObjects().Count(o => o.Name.StartsWith("RunnerPart", StringComparison.Ordinal));
        victim.GetComponent<LifeScript>()!.life = 0;
        world.RunFor(0.1f);
        Assert.True(victim.Object.IsDestroyed && container.IsDestroyed && target.IsDestroyed);
        Assert.Equal(pieces + 4, world.AllObjects().Count(o => o.Name.StartsWith("RunnerPart", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_runner_that_runs_into_the_hero_bites_once_per_clash()
    {
        var zw = new ZombieWorld();
        (HeroRig rig, HeroLife life) = zw.AddHero(new Vector3(0f, 0.5f, 0f));
        World world = zw.World;
        SceneObject runner = world.CreateObject("Runner");
        runner.Tag = "enemy";
        runner.Layer = ZombieWorld.EnemyLayer;
        runner.Position = new Vector3(3f, 0.35f, 0f);
        runner.AddTo<SphereCollider>(s => s.radius = 0.35f);
        Rigidbody body = runner.AddTo<Rigidbody>(b => b.freezeRotation = true);
        RunnerBite bite = runner.AddTo<RunnerBite>(b => b.rearm = 1f);
        world.RunSteps(1);

        // Runs the runner at the hero for up to 0.8 s, until it bites.
        void Charge()
        {
            // The velocity is set afresh for each step, so contacts and gravity cannot wear the
            // charge down. Y is zeroed after normalising, so the height difference takes a little
            // off the 6 units per second.
            int before = life.life;
            for (int i = 0; i < 40 && life.life == before; i++)
            {
                body.Velocity = Vector3.Normalize(rig.Player.Position - runner.Position) with { Y = 0f } * 6f;
                world.RunSteps(1);
            }
        }

        Charge();
        Assert.Equal(2, life.life);
        Assert.Equal(1, world.Counters.Get("bites"));
        Assert.True(rig.Hero.disableTimer is > 0f and <= RunnerBite.BiteFreeze);

        // The drop of 0.15 from the hero's starting height of 0.5 puts the runner's centre at
        // 0.35, its radius.
        runner.Position = rig.Player.Position + new Vector3(2f, -0.15f, 0f);
        Charge(); // within the second after the bite: the jaws rest
        Assert.Equal(2, life.life);

        // The charge without a bite used all 40 steps, 0.8 s, so one more second makes 1.8 s since
        // the bite, past the rearm time of 1 s.
        world.RunFor(1f);
        runner.Position = rig.Player.Position + new Vector3(2f, -0.15f, 0f);
        Charge();
        Assert.Equal(1, life.life);
    }
}
