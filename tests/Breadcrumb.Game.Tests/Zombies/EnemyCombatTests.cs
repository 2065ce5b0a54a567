/*
 * Covers harm in both directions: what a zombie's strike does to the hero or a rescued person, and
 * what lost life does to the zombie. Each test places its figures by distance, runs the world in
 * fixed steps and compares state before and after a timer should have run out. Lost body parts are
 * followed by name, because a part vanishes from the zombie and reappears as a loose piece in the
 * world.
 */
using System.Numerics;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Game.Hero;
using Breadcrumb.Game.Rescue;
using Breadcrumb.Game.Zombies;

namespace Breadcrumb.Game.Tests.Zombies;

public class EnemyCombatTests
{
    /// <summary>
    /// The four parts a dead zombie leaves behind; loose pieces are counted under these names.
    /// </summary>
    private static readonly string[] FlyingNames = ["Head", "ArmL", "ArmR", "Torso"];

    private static Vector3 At(float x, float z) => new(x, ZombieWorld.Height, z);

    [Fact]
    public void A_strike_takes_one_heart_however_many_rays_meet_the_hero_freezes_him_and_pushes_him_away()
    {
        var zw = new ZombieWorld().Bake();
        var (hero, life) = zw.AddHero(At(0f, 1.2f)); // three rays of the fan meet him
        Zombie z = zw.AddZombie(EnemyType.stay, At(0f, 0f));

        EnemyModeTests.StepUntil(zw, () => life.life < 3);

        Assert.Equal(2, life.life);
        // The exact value can be compared only because the loop stopped on the step of the strike,
        // before the timer had run down at all.
        Assert.Equal(0.2f, hero.Hero.disableTimer);
        Assert.False(z.Enemy.attack);
        zw.World.RunSteps(1);
        Assert.True(hero.Rb.Velocity.Z > 1f, $"pushed away, velocity {hero.Rb.Velocity}");

        // With the step before, this makes 11 steps or 0.22 s, just past the 0.2 s freeze.
        zw.World.RunSteps(10);
        Assert.True(hero.Hero.disableTimer <= 0f);
        Assert.True(z.Enemy.attack); // re-armed 0.2 s after the strike...
        Assert.True(z.Enemy.actionStop > 0f); // ...with a pause of half the stun time
        Assert.Equal(2, life.life);
    }

    [Theory]
    [InlineData(true, 1.5f, true)] // the hero at exactly the reach is struck
    [InlineData(true, 1.6f, false)]
    [InlineData(false, 1.2f, true)]
    [InlineData(false, 1.5f, false)] // a rescued person at exactly the reach lives
    public void Reach_decides_a_strike_at_the_hero_and_the_death_of_a_rescued_person(bool hero, float distance, bool harmed)
    {
        var zw = new ZombieWorld().Bake();
        Zombie z = zw.AddZombie(EnemyType.stay, At(0f, 0f));
        HeroLife? life = hero ? zw.AddHero(At(0f, distance)).Life : null;
        People? person = hero ? null : zw.AddPerson(At(0f, distance));
        zw.World.RunSteps(1);
        if (person is not null)
        {
            ZombieWorld.MarkRescued(person);
        }

        // The outcome belongs to the moment the zombie turns to the chase. Waiting longer could
        // let it run up to a hero who stood out of reach at 1.6.
        EnemyModeTests.StepUntil(zw, () => z.Enemy.eType == EnemyType.follow);
        zw.World.RunSteps(1); // the end of the frame removes the dead

        if (hero)
        {
            Assert.Equal(harmed ? 2 : 3, life!.life);
        }
        else
        {
            Assert.Equal(!harmed, person!.Exists());
            Assert.Equal(harmed ? 2 : 0, zw.Pieces("PersonPart"));
            Assert.Equal(harmed ? 1 : 0, zw.Count("Poof"));
        }
    }

    [Fact]
    public void A_hit_knocks_one_part_off_stuns_the_zombie_and_sets_it_on_the_hero_and_death_throws_the_rest()
    {
        var zw = new ZombieWorld().Bake();
        var (hero, _) = zw.AddHero(At(0f, -8f)); // behind the zombie, out of its sight
        Zombie z = zw.AddZombie(EnemyType.random, At(0f, 0f));
        zw.World.RunSteps(5);

        // Life is set directly; the zombie notices the lower value during the next step.
        z.Life.life = 2;
        zw.World.RunSteps(1);

        // Which part comes off is not fixed, so the test finds the missing one and uses its name
        // from here on.
        SceneObject lost = Assert.Single(z.Parts, p => !p.Exists());
        Assert.Equal(1, zw.Pieces(lost.Name));
        // The lost part's slot is null, which leaves 3 of the 4 to be thrown at death.
        Assert.Equal(3, z.Enemy.heroPartsFly.Count(t => t is not null));
        Assert.True(z.Enemy.stars!.ActiveSelf);
        Assert.Equal(1f, z.Enemy.actionStop, 3);
        Assert.Equal(EnemyType.follow, z.Enemy.eType);
        Assert.Same(hero.Player, z.Enemy.currentTarget);
        Assert.Equal("Hit", z.Pa.animator!.CurrentState);

        // The loose piece is told from other objects of that name by being a root with a body of
        // its own.
        SceneObject piece = zw.World.Roots.First(r => r.Name == lost.Name && r.GetComponent<Rigidbody>() is not null);
        zw.World.RunSteps(10);
        Assert.True(piece.Position.Y > 2f, $"the part flies up, at {piece.Position}");
        Vector3 stunnedAt = z.Root.Position;
        // 10 + 35 steps are 0.9 s, still inside the stun of 1 s. The 60 steps after them leave
        // about 1.1 s for the chase.
        zw.World.RunSteps(35);
        Assert.True(Vector3.Distance(stunnedAt, z.Root.Position) < 0.05f, "a stunned zombie stays put");
        Assert.True(z.Enemy.stars.ActiveSelf);

        zw.World.RunSteps(60);
        Assert.False(z.Enemy.stars.ActiveSelf);
        Assert.True(z.Root.Position.Z < stunnedAt.Z - 0.5f, $"chases the hero after the stun, at {z.Root.Position}");

        z.Life.life = 0;
        zw.World.RunSteps(1);

        Assert.False(z.Root.Exists());
        Assert.False(z.Enemy.stars.Exists());
        foreach (string name in FlyingNames)
        {
            Assert.Equal(1, zw.Pieces(name)); // the part lost earlier does not fly twice
        }
    }

    [Fact]
    public void A_killing_blow_throws_every_part_at_once_without_a_single_part_loss()
    {
        var zw = new ZombieWorld().Bake();
        Zombie z = zw.AddZombie(EnemyType.stay, At(0f, 0f));
        zw.World.RunSteps(2);

        // Falls below zero in one go, so it has to count as a death and not also as a hit, which
        // would throw a fifth piece.
        z.Life.life = -2;
        zw.World.RunSteps(1);

        Assert.False(z.Root.Exists());
        Assert.Equal(4, FlyingNames.Sum(zw.Pieces));
        // Passes only when the stars are inactive, since the expression is null just in that case.
        Assert.Null(z.Enemy.stars!.ActiveSelf ? z.Enemy.stars : null);
    }
}
