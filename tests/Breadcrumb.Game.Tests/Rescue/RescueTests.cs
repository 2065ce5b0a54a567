/*
 * Checks the rescue from the pickup to the goal in a small ZombieWorld built by code. A picked-up
 * person jumps to the newest step of the hero's trail, joins the followers' container and from
 * then on walks to a step chosen by his place in the queue. The trail is the list of children of
 * the step container, oldest first, so the tests read steps by child index. The remaining tests
 * cover the goal volume that kills listed people when a zombie enters, and the limit on the
 * trail's length.
 */
using System.Numerics;
using Breadcrumb.Engine.Navigation;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Rendering;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Game.Rescue;
using Breadcrumb.Game.Tests.Hero;
using Breadcrumb.Game.Tests.Zombies;
using Breadcrumb.Game.Zombies;

namespace Breadcrumb.Game.Tests.Rescue;

public class RescueTests
{
    /// <summary>
    /// The renderer is there because the trail test reads its Enabled flag to see whether steps are
    /// shown.
    /// </summary>
    private static readonly Template StepTemplate = new CodeTemplate("Step", w =>
    {
        SceneObject step = w.CreateObject("Step");
        step.AddComponent<MeshRenderer>();
        return step;
    });

    private static Vector3 At(float x, float z) => new(x, ZombieWorld.Height, z);

    private static (SceneObject Steps, SceneObject Followers) Containers(ZombieWorld zw) =>
        (zw.World.CreateObject("StepContainer"), zw.World.CreateObject("FollowContainer"));

    [Fact]
    public void The_hero_walking_into_the_volume_makes_the_person_jump_to_his_newest_step_and_then_follow_the_trail()
    {
        var zw = new ZombieWorld().Bake();
        var (steps, followers) = Containers(zw);
        var (hero, _) = zw.AddHero(At(0f, -4f));
        hero.Player.AddTo<Steps>(s =>
        {
            s.containerSteps = steps;
            s.stepObj = StepTemplate;
        });
        People person = zw.AddPerson(At(1.5f, 4f));
        SceneObject volume = zw.World.CreateObject("Pickup", person.Object);
        volume.AddTo<BoxCollider>(b =>
        {
            b.isTrigger = true;
            // Reaches 1.5 units to each side: around the person at (1.5, 4) that is x 0 to 3 and z
            // 2.5 to 5.5, so a hero walking along x = 0 from z = -4 meets its edge.
            b.size = new Vector3(3f, 2f, 3f);
        });
        volume.AddTo<PeopleTrigger>(t => t.peopleScript = person);
        // Kept now because the balloon leaves the person at the pickup, and the test still has to
        // see it destroyed.
        SceneObject balloon = person.balloon!;

        // Ends on the step in which the pickup changes the tag; if it never comes, the assertion
        // after the loop fails.
        for (int i = 0; i < 200 && person.Object.Tag != "People"; i++)
        {
            hero.Steps(1, 0f, 1f);
        }
        Assert.Equal("People", person.Object.Tag);
        Assert.False(volume.ActiveSelf); // the volume fires once
        Assert.Equal(1, zw.World.Counters.Get("rescued"));
        Assert.Null(balloon.Parent);
        // Read at once: the hero walks on and lays newer steps, so the last child would soon be a
        // different one from the step jumped to.
        Vector3 landing = steps.GetChild(steps.ChildCount - 1).Position;

        // 21 steps of 0.02 s are 0.42 s, enough for the jump to end.
        hero.Steps(21, 0f, 1f);
        Assert.Same(followers, person.Object.Parent);
        Assert.True(person.follow);
        Assert.True(person.GetComponent<NavAgent>()!.Enabled);
        Assert.True(Vector3.Distance(landing, person.Object.Position) < 0.3f, $"landed at {person.Object.Position}, step at {landing}");
        Assert.Equal(1, zw.Count("Sparkle"));

        hero.Steps(30, 0f, 1f);
        // The hero stands still here, so the trail stops growing and the person can catch up with
        // his destination.
        hero.Steps(150);
        Assert.False(balloon.Exists());
        // The first follower heads for the step one behind the newest, hence the count minus 2.
        SceneObject behindNewest = steps.GetChild(steps.ChildCount - 2);
        Assert.Equal(behindNewest.Position, person.GetComponent<NavAgent>()!.Destination);
        Assert.True(Vector3.Distance(behindNewest.Position, person.Object.Position) < 1f, $"follows to {person.Object.Position}");
    }

    [Fact]
    public void A_person_picked_up_before_the_first_step_jumps_to_the_hero_himself_and_waits_there_for_a_trail()
    {
        var zw = new ZombieWorld().Bake();
        var (steps, _) = Containers(zw);
        var (hero, _) = zw.AddHero(At(3f, 2f));
        People person = zw.AddPerson(At(-2f, -2f));
        zw.World.RunSteps(2);

        // Called directly, without a volume. Nothing here adds a Steps component, so the step
        // container is still empty and the hero himself is the only place to jump to.
        person.PeopleTrigger(hero.Player);
        zw.World.RunSteps(21);

        Assert.True(person.follow);
        Assert.True(Vector3.Distance(At(3f, 2f), person.Object.Position) < 0.05f, $"landed at {person.Object.Position}");
        // A further second of following must give the agent no path while there is no step to go
        // to.
        zw.World.RunSteps(50);
        Assert.False(person.GetComponent<NavAgent>()!.HasPath);
        Assert.Equal(0, steps.ChildCount);
    }

    /// <summary>
    /// The expected child index is the step count - 2 - k, held at 0. With 5 steps, k = 0, 1, 2
    /// give 3, 2, 1; with 3 steps they give 1, 0 and -1, which becomes 0.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { 3, 2, 1 })]
    [InlineData(3, new[] { 1, 0, 0 })] // the third follower is beyond the trail: the oldest step
    [InlineData(1, new[] { 0, 0, 0 })]
    public void Follower_k_heads_for_the_step_k_plus_one_behind_the_newest_and_those_beyond_the_trail_for_the_oldest(int stepCount, int[] expected)
    {
        var zw = new ZombieWorld().Bake();
        var (steps, followers) = Containers(zw);
        for (int i = 0; i < stepCount; i++)
        {
            // Each step gets a position of its own, so a matching destination identifies the step.
            zw.World.CreateObject(i.ToString(System.Globalization.CultureInfo.InvariantCulture), steps).Position = new Vector3(-6f + (2f * i), 0f, 5f);
        }
        var queue = new List<People>();
        for (int k = 0; k < expected.Length; k++)
        {
            People p = zw.AddPerson(At(-6f + (2f * k), -5f), setUp: p => p.follow = true);
            // People are parented in loop order, so a person's child index is his k, and the
            // expected values rely on that order.
            p.Object.SetParent(followers);
            // Switched on by hand, since these people follow from the start and never make the
            // jump after which the first test finds the agent enabled.
            p.GetComponent<NavAgent>()!.Enabled = true;
            queue.Add(p);
        }

        zw.World.RunSteps(30); // a person who follows from the start waits half a second

        for (int k = 0; k < expected.Length; k++)
        {
            Assert.Equal(steps.GetChild(expected[k]).Position, queue[k].GetComponent<NavAgent>()!.Destination);
        }
    }

    [Fact]
    public void A_zombie_reaching_the_goal_volume_is_removed_and_kills_each_listed_person_once()
    {
        var zw = new ZombieWorld().Bake();
        People first = zw.AddPerson(At(-5f, 5f), "First");
        People gone = zw.AddPerson(At(5f, 5f), "Gone");
        SceneObject goal = zw.World.CreateObject("Goal");
        goal.IsStatic = true;
        goal.Position = At(0f, 8f);
        goal.AddTo<BoxCollider>(b =>
        {
            b.isTrigger = true;
            b.size = new Vector3(2f, 2f, 2f);
        });
        // The list holds one person twice and one who is destroyed before the zombie comes, so the
        // goal has to cope with both.
        goal.AddTo<TargetForZombie>(t => t.diePeoples = [first.Object, first.Object, gone.Object]);
        SceneObject crate = zw.World.CreateObject("Crate");
        crate.AddTo<BoxCollider>(b => b.size = new Vector3(0.5f));
        // The crate can enter the volume as a moving body but is no enemy, so any harm done here
        // would mean that the goal ignores who enters.
        crate.AddTo<Rigidbody>(r => r.isKinematic = true);
        Zombie z = zw.AddZombie(EnemyType.stay, At(0f, -6f));
        zw.World.RunSteps(2);
        gone.DestroyGO();
        // Lets the frame end, so that the second person is really gone while the list still refers
        // to him.
        zw.World.RunSteps(1);

        crate.Position = At(0f, 8f);
        zw.World.RunSteps(3);
        Assert.True(first.Exists()); // only an enemy sets the goal off
        Assert.True(crate.Exists());

        z.Root.Position = At(0f, 8.5f);
        zw.World.RunSteps(3);

        Assert.False(z.Root.Exists());
        Assert.False(first.Exists());
        Assert.Equal(2, zw.Count("Poof")); // one for each person, however often listed
        // Two parts for each person: DestroyGO accounts for one person and the goal for the other.
        // Killing the doubled entry twice would give 6.
        Assert.Equal(4, zw.Pieces("PersonPart"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_trail_keeps_its_twenty_newest_steps_named_by_their_place(bool showSteps)
    {
        var zw = new ZombieWorld();
        var (steps, _) = Containers(zw);
        SceneObject carrier = zw.World.CreateObject("Carrier");
        carrier.AddTo<Steps>(s =>
        {
            s.containerSteps = steps;
            s.stepObj = StepTemplate;
            s.showSteps = showSteps;
        });
        zw.World.RunSteps(1);
        Assert.Equal(0, steps.ChildCount);

        // 21 moves of 1.5 units lay the steps "0" to "20", one more than the trail keeps, so the
        // last move must drop the oldest.
        for (int i = 1; i <= 21; i++)
        {
            carrier.Position = new Vector3(0f, 0f, 1.5f * i);
            zw.World.RunSteps(1);
            Assert.True(steps.ChildCount <= 20);
        }

        Assert.Equal(20, steps.ChildCount);
        Assert.Equal("1", steps.GetChild(0).Name); // the first step, "0", is gone
        Assert.Equal("20", steps.GetChild(19).Name); // named while the oldest still counted
        Vector3 newest = steps.GetChild(19).Position;
        Assert.InRange(newest.X, -0.3f, 0.3f);
        // The last move ends at z = 31.5. A step may lie up to 0.3 off the carrier's position on
        // either axis.
        Assert.InRange(newest.Z, (1.5f * 21) - 0.3f, (1.5f * 21) + 0.3f);
        // Hidden steps are still laid and keep their renderer; showSteps decides only whether it
        // is enabled.
        Assert.All(steps.Children, s => Assert.Equal(showSteps, s.GetComponent<MeshRenderer>()!.Enabled));
    }
}
