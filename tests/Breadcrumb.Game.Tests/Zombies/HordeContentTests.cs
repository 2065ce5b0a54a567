using System.Numerics;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Game.Rescue;
using Breadcrumb.Game.Tests.LevelFlow;
using Breadcrumb.Game.Zombies;

namespace Breadcrumb.Game.Tests.Zombies;

/// <summary>The zombies' and people's content, and the Horde yard played with a scripted walk.</summary>
[Collection(GlobalParamsGroup.Name)]
public class HordeContentTests : GlobalParamsTest
{
    private static readonly string[] Ours =
        ["Zombie", "VisionCone", "Person", "RescueSparkle", "TrailStep", "GoalVolume", "Horde", "zombie_", "person_", "rescue_chime"];

    [Fact]
    public void The_zombie_and_person_templates_clips_sounds_and_the_horde_have_no_errors()
    {
        var problems = ShippedGame.Content.ValidateAll()
            .Where(p => !p.IsWarning && Ours.Any(o => p.Mark.File.Contains(o, StringComparison.Ordinal)))
            .Select(p => p.ToString())
            .ToList();

        Assert.Empty(problems);
    }

    [Fact]
    public void In_the_horde_the_hero_rescues_the_nearest_person_who_follows_him_and_shoots_the_guard_who_turns_on_him()
    {
        World world = ShippedGame.Start("Horde");
        People person = world.Find("PersonNear")!.GetComponent<People>()!;
        EnemySimple guard = world.Find("ZombieGuard")!.GetComponent<EnemySimple>()!;
        foreach (string name in new[] { "PersonNear", "PersonEast", "PersonFar" })
        {
            // The volume names its person as its parent (".."), whatever the scene calls the instance.
            SceneObject waiting = world.Find(name)!;
            Assert.Same(waiting, waiting.Find("Pickup")!.GetComponent<PeopleTrigger>()!.peopleScript!.Object);
        }

        Walk(world, -0.64f, 0.77f, 50);
        Assert.Equal(32, guard.enemyVision!.mesh!.VertexCount); // the centre and 31 edges, 3 degrees apart
        Assert.Equal(1, world.Counters.Get("rescued"));
        Walk(world, 0f, 1f, 60);
        bool chased = false;
        for (int i = 0; i < 300 && !chased; i++)
        {
            Walk(world, 0f, 0f, 1);
            chased = !guard.Exists() || guard.eType == EnemyType.follow;
        }

        Assert.True(chased, "the guard saw the hero");
        SceneObject hero = world.Find("Player")!;
        for (int i = 0; i < 300 && guard.Exists(); i++)
        {
            // The hero turns to face the guard as he comes, so that his aim finds him.
            Vector3 toGuard = guard.Object.Position - hero.Position;
            Vector2 face = Vector2.Normalize(new Vector2(toGuard.X, toGuard.Z)) * 0.2f;
            Walk(world, face.X, face.Y, 1);
        }
        Assert.False(guard.Exists()); // the hero shot him to pieces
        Assert.True(world.Counters.Get("kills") >= 1);
        Assert.Contains(world.Roots, r => r.Name == "ZombieTorso"); // a zombie bursts into its parts
        Assert.Same(world.Find("FollowContainer"), person.Object.Parent);
        Assert.True(person.follow);
        Assert.True(world.Find("StepContainer")!.ChildCount >= 3);
        Assert.Empty(world.HandlerErrors);
    }

    private static void Walk(World world, float h, float v, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            world.Input.Horizontal = h;
            world.Input.Vertical = v;
            world.RunSteps(1);
        }
    }
}
