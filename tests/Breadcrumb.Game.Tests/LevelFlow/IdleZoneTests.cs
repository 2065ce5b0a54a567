using System.Numerics;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Game.Rescue;
using Breadcrumb.Game.Session;
using Breadcrumb.Game.Zombies;

namespace Breadcrumb.Game.Tests.LevelFlow;

/// <summary>
/// Each zone left to itself for a minute, the hero standing where he starts, for ten seeds: what
/// the zone does before the player has done anything.
/// </summary>
[Collection(GlobalParamsGroup.Name)]
public class IdleZoneTests : GlobalParamsTest
{
    private const float Step = 1f / 50f;
    private const float Minute = 60f;

    /// <summary>How long a wanderer may stand on one spot: its second at each point and a little more.</summary>
    private const float LongestStand = 5f;

    public static TheoryData<string> Zones => new() { "Zone_1", "Zone_2", "Zone_3", "Zone_4" };

    /// <summary>
    /// No wanderer freezes on one spot, and no zombie's patrol or wandering takes it into a goal
    /// volume (which would kill its person) before the hero could have got there.
    /// </summary>
    [Theory]
    [MemberData(nameof(Zones))]
    public void No_wandering_zombie_stands_still_for_long_and_no_person_is_lost(string zone)
    {
        var stuck = new List<string>();
        var lost = new List<string>();
        for (ulong seed = 1; seed <= 10; seed++)
        {
            var session = new GameSession(ShippedGame.Content, seed);
            Assert.True(session.Start(zone));
            World world = session.World;
            var since = new Dictionary<EnemySimple, (Vector3 At, float Time)>();
            var longest = new Dictionary<EnemySimple, float>();
            var people = new HashSet<People>();
            for (float t = 0f; t < Minute; t += Step)
            {
                world.Tick(Step);
                foreach (SceneObject o in world.AllObjects())
                {
                    if (o.GetComponent<People>() is People person)
                    {
                        people.Add(person);
                    }
                    if (o.GetComponent<EnemySimple>() is not EnemySimple zombie)
                    {
                        continue;
                    }
                    // Only a wanderer on its own: a stunned one or one after a strike pauses by design.
                    bool wandering = zombie.currentMode == EnemyType.random && zombie.actionStop <= 0f;
                    if (!wandering || !since.TryGetValue(zombie, out var still) || Vector3.Distance(still.At, o.Position) > 0.5f)
                    {
                        since[zombie] = (o.Position, t);
                        continue;
                    }
                    longest[zombie] = MathF.Max(longest.GetValueOrDefault(zombie), t - still.Time);
                }
            }
            // Everyone seen, a zone reloaded after the hero's death included: has anyone died?
            lost.AddRange(people.Where(p => p.destroy).Select(p => $"seed {seed}: {p.Object.Name}"));
            stuck.AddRange(longest.Where(kv => kv.Value > LongestStand)
                .Select(kv => $"seed {seed}: {kv.Key.Object.Name} stood {kv.Value:0.0} s at {kv.Key.Object.Position:0.0}"));
            Assert.Empty(world.HandlerErrors);
        }
        Assert.Empty(stuck);
        Assert.Empty(lost);
    }
}
