/*
 * Exercises NavAgent on small baked grounds by ticking a World and reading where the agent's
 * object ends up. A test bakes the navigation first, then places an object, adds the agent and
 * calls SetDestination, which only files a request; the path is planned during a later tick, and
 * walking follows from it. AgentAt prepares this for one agent, and Pairs does so for crowds of
 * overlapping neighbours. The tests cover steering, speed, turning, pausing, unreachable goals,
 * keeping apart and how planning work is rationed.
 */
using System.Numerics;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Navigation;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Tests.Navigation;

public class NavAgentTests
{
    /// <summary>
    /// The box is 1 high and centred at y = -0.5, so its top, the surface to walk on, lies at y =
    /// 0; it reaches from -15 to 15 in x and z.
    /// </summary>
    private static readonly NavBakeShape Ground = NavBakeShape.Box(new Vector3(0f, -0.5f, 0f), new Vector3(30f, 1f, 30f));

    // A wall across x = 0 with a gap between z = 3 and z = 5.
    private static readonly NavBakeShape[] WallWithGap =
    [
        Ground,
        NavBakeShape.Box(new Vector3(0f, 1f, -6f), new Vector3(0.5f, 2f, 18f)),
        NavBakeShape.Box(new Vector3(0f, 1f, 10f), new Vector3(0.5f, 2f, 10f)),
    ];

    /// <summary>
    /// Bakes the given solids, or the bare Ground when none are passed, before the agent exists.
    /// Solids that are passed replace Ground, so a layout has to include it.
    /// </summary>
    private static (World World, NavAgent Agent) AgentAt(Vector3 position, params NavBakeShape[] solids)
    {
        var w = new World();
        w.Navigation.Bake(solids.Length > 0 ? solids : [Ground]);
        SceneObject o = w.CreateObject("zombie");
        o.Position = position;
        return (w, o.AddComponent<NavAgent>());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void Walks_around_a_wall_and_stops_within_the_stopping_distance(float stoppingDistance)
    {
        (World w, NavAgent agent) = AgentAt(new Vector3(-5f, 0f, 0f), WallWithGap);
        agent.stoppingDistance = stoppingDistance;
        var goal = new Vector3(5f, 0f, 0f);

        Assert.True(agent.SetDestination(goal));
        // Accepting a destination does not plan it: the path stays pending until the world has
        // ticked.
        Assert.True(agent.PathPending);
        w.RunFor(0.5f);
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        Assert.Equal(PathResult.Complete, agent.PathStatus);
        float firstEstimate = agent.RemainingDistance;
        w.RunFor(8f);

        Vector3 p = agent.Object.Position;
        float left = Vector3.Distance(p, goal);
        // Both ends matter: with a stopping distance of 1.5 the agent must halt between 1.4 and
        // 1.55 from the goal, neither too early nor too close.
        Assert.InRange(left, stoppingDistance - 0.1f, stoppingDistance + 0.05f);
        Assert.InRange(agent.RemainingDistance, 0f, stoppingDistance + 0.05f);
        Assert.True(firstEstimate > 9f, $"the way round the wall is longer than the straight line: {firstEstimate}");
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(0f, p.Y, 3);
    }

    [Fact]
    public void Never_walks_through_the_wall()
    {
        (World w, NavAgent agent) = AgentAt(new Vector3(-5f, 0f, 0f), WallWithGap);
        agent.SetDestination(new Vector3(5f, 0f, 0f));
        for (int i = 0; i < 400; i++)
        {
            Vector3 before = agent.Object.Position;
            w.Tick(1f / 60f);
            Vector3 after = agent.Object.Position;
            // A change of sign means this step crossed x = 0, the middle of the wall. The midpoint
            // of the step then has to lie in the gap.
            if (MathF.Sign(before.X) != MathF.Sign(after.X))
            {
                Assert.InRange((before.Z + after.Z) / 2f, 3f, 5f);
            }
        }
        // Without this an agent that stood still would pass, since it would not cross the wall at
        // all.
        Assert.True(agent.Object.Position.X > 4.9f);
    }

    [Fact]
    public void Turns_to_face_the_way_it_walks_at_its_angular_speed()
    {
        (World w, NavAgent agent) = AgentAt(new Vector3(0f, 0f, -8f));
        // Facing +z; sent toward +x: a quarter turn at 120 degrees a second takes 0.75 s.
        agent.SetDestination(new Vector3(10f, 0f, -8f));
        w.RunFor(0.25f);
        float heading = Heading(agent.Object);
        // 0.25 s at 120 degrees a second is 30 degrees, with 10 to spare either way.
        Assert.InRange(heading, 20f, 40f);
        w.RunFor(1f);
        Assert.Equal(90f, Heading(agent.Object), 1);
        Vector3 v = agent.Velocity;
        Assert.True(v.X > 3f && MathF.Abs(v.Z) < 0.01f, $"walks along +x: {v}");

        // With updateRotation off the agent still gets a destination off to the side, but its
        // heading has to stay at the 90 it had reached.
        agent.updateRotation = false;
        agent.SetDestination(new Vector3(10f, 0f, 5f));
        w.RunFor(1f);
        Assert.Equal(90f, Heading(agent.Object), 1);
    }

    /// <summary>
    /// Heading in degrees from the forward direction: 0 toward +z, 90 toward +x, in the range -180
    /// to 180. The factor is 180/π.
    /// </summary>
    private static float Heading(SceneObject o) => MathF.Atan2(o.Forward.X, o.Forward.Z) * 57.29578f;

    [Fact]
    public void Speeds_up_by_its_acceleration_and_never_beyond_its_speed()
    {
        (World w, NavAgent agent) = AgentAt(new Vector3(-10f, 0f, 0f));
        agent.speed = 4f;
        agent.acceleration = 8f;
        agent.SetDestination(new Vector3(10f, 0f, 0f));
        w.RunFor(0.25f);
        // 8 units/s² for 0.25 s gives a speed of 2. After another second the acceleration alone
        // would reach 10, so the later check shows the cap of 4; the goal is still far enough off
        // that braking plays no part.
        Assert.InRange(agent.Velocity.Length(), 1.8f, 2.2f);
        w.RunFor(1f);
        Assert.Equal(4f, agent.Velocity.Length(), 2);
    }

    [Fact]
    public void A_disabled_agent_leaves_its_object_alone()
    {
        (World w, NavAgent agent) = AgentAt(new Vector3(-5f, 0f, 0f));
        agent.SetDestination(new Vector3(5f, 0f, 0f));
        w.RunFor(0.5f);
        agent.Enabled = false;
        // Disabling drops the path at once, without waiting for a tick, and new destinations are
        // refused until the agent is enabled again.
        Assert.False(agent.HasPath);
        agent.Object.Position = new Vector3(0f, 3f, 7f);
        Assert.False(agent.SetDestination(new Vector3(5f, 0f, 0f)));
        w.RunFor(1f);
        // The position is in the air at y = 3, so an agent that still held its object to the
        // ground would show here.
        Assert.Equal(new Vector3(0f, 3f, 7f), agent.Object.Position);

        // Enabled again: it stands on the ground below and takes new destinations.
        agent.Enabled = true;
        Assert.True(agent.SetDestination(new Vector3(5f, 0f, 7f)));
        w.RunFor(3f);
        Assert.Equal(new Vector3(5f, 0f, 7f), agent.Object.Position);
    }

    [Fact]
    public void Stopped_warped_and_reset_agents()
    {
        (World w, NavAgent agent) = AgentAt(new Vector3(-5f, 0f, 0f));
        agent.SetDestination(new Vector3(5f, 0f, 0f));
        w.RunFor(0.5f);
        agent.IsStopped = true;
        Vector3 held = agent.Object.Position;
        w.RunFor(0.5f);
        // Stopping is a pause: the object holds its exact position while the path is kept, so
        // clearing IsStopped resumes the walk without a new SetDestination.
        Assert.Equal(held, agent.Object.Position);
        Assert.True(agent.HasPath);
        agent.IsStopped = false;
        w.RunFor(0.5f);
        Assert.True(agent.Object.Position.X > held.X + 0.5f);

        Assert.True(agent.Warp(new Vector3(2f, 1f, 2f)));
        // Warp puts the object on the ground below the requested point, y = 1 becoming 0, and
        // discards the path that led from the old place.
        Assert.Equal(new Vector3(2f, 0f, 2f), agent.Object.Position);
        Assert.False(agent.HasPath);

        agent.SetDestination(new Vector3(-5f, 0f, 0f));
        w.RunFor(0.1f);
        agent.ResetPath();
        Vector3 here = agent.Object.Position;
        w.RunFor(0.5f);
        Assert.Equal(here, agent.Object.Position);
        // With no path the remaining distance reads 0, unlike a path still waiting to be planned,
        // which reads infinity.
        Assert.Equal(0f, agent.RemainingDistance);
    }

    [Fact]
    public void Heads_for_the_nearest_reachable_point_when_the_destination_cannot_be_reached()
    {
        // The goal lies in a closed room, nearer its south wall: the agent walks to that wall.
        NavBakeShape[] room =
        [
            Ground,
            NavBakeShape.Box(new Vector3(8f, 1f, 5.25f), new Vector3(6f, 2f, 0.5f)),
            NavBakeShape.Box(new Vector3(8f, 1f, 10.75f), new Vector3(6f, 2f, 0.5f)),
            NavBakeShape.Box(new Vector3(5.25f, 1f, 8f), new Vector3(0.5f, 2f, 6f)),
            NavBakeShape.Box(new Vector3(10.75f, 1f, 8f), new Vector3(0.5f, 2f, 6f)),
        ];
        (World w, NavAgent agent) = AgentAt(new Vector3(8f, 0f, -2f), room);
        // The goal itself is walkable floor inside the room, so the request is accepted; that no
        // way leads there shows up later as a Partial path.
        Assert.True(agent.SetDestination(new Vector3(8f, 0f, 7f)));
        w.RunFor(4f);
        Assert.Equal(PathResult.Partial, agent.PathStatus);
        Vector3 p = agent.Object.Position;
        // The south wall's outer face is at z = 5, and the agent's centre stops a little short of
        // it.
        Assert.InRange(p.Z, 4.2f, 5f);
        Assert.InRange(p.X, 7.5f, 8.5f);

        // Far from any walkable point there is no destination at all.
        Assert.False(agent.SetDestination(new Vector3(100f, 0f, 100f)));
    }

    [Fact]
    public void Agents_sent_to_one_point_keep_apart()
    {
        var w = new World();
        w.Navigation.Bake([Ground]);
        var agents = new List<NavAgent>();
        for (int i = 0; i < 4; i++)
        {
            SceneObject o = w.CreateObject("a" + i);
            // Neighbours start about 1.14 apart, more than two radii (0.8), so no overlap exists
            // before they converge.
            o.Position = new Vector3(-6f + (i * 0.3f), 0f, -6f + (i * 1.1f));
            NavAgent a = o.AddComponent<NavAgent>();
            a.radius = 0.4f;
            agents.Add(a);
        }
        w.RunSteps(1);
        foreach (NavAgent a in agents)
        {
            a.SetDestination(new Vector3(3f, 0f, 3f));
        }
        w.RunFor(8f);
        for (int i = 0; i < agents.Count; i++)
        {
            for (int j = i + 1; j < agents.Count; j++)
            {
                float d = Vector3.Distance(agents[i].Object.Position, agents[j].Object.Position);
                // Less than the 0.8 of two full radii is accepted, because agents crowding one
                // point may press together slightly.
                Assert.True(d > 0.6f, $"agents {i} and {j} stand {d} apart");
            }
            Assert.True(Vector3.Distance(agents[i].Object.Position, new Vector3(3f, 0f, 3f)) < 2f);
        }
    }

    /// <summary>Pairs of standing agents 0.75 apart, whose radii of 0.4 overlap a little; a pair every 3 units.</summary>
    private static List<(NavAgent A, NavAgent B)> Pairs(World w, int count)
    {
        // The pairs fill a square of side × side places: 700 pairs need 27 a side, and the ground
        // is then 27 * 3 + 4 = 85 units wide, which leaves a margin around the outermost pairs.
        int side = (int)Math.Ceiling(Math.Sqrt(count));
        w.Navigation.Bake([NavBakeShape.Box(new Vector3(0f, -0.5f, 0f), new Vector3((side * 3f) + 4f, 1f, (side * 3f) + 4f))]);
        var pairs = new List<(NavAgent, NavAgent)>();
        for (int i = 0; i < count; i++)
        {
            var at = new Vector3((i % side * 3f) - (side * 1.5f) + 0.3f, 0f, (i / side * 3f) - (side * 1.5f) + 0.7f);
            NavAgent Agent(Vector3 p)
            {
                SceneObject o = w.CreateObject("a");
                o.Position = p;
                NavAgent a = o.AddComponent<NavAgent>();
                a.radius = 0.4f;
                return a;
            }
            // The offset (0.45, 0.6) has length 0.75, so two radii of 0.4 overlap by 0.05.
            pairs.Add((Agent(at), Agent(at + new Vector3(0.45f, 0f, 0.6f))));
        }
        return pairs;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(700)] // more agents than the neighbour table starts with room for
    public void Every_pair_of_a_crowd_parts_as_a_lone_pair_does(int count)
    {
        var lone = new World();
        (NavAgent A, NavAgent B) alone = Pairs(lone, 1)[0];
        var crowd = new World();
        List<(NavAgent A, NavAgent B)> pairs = Pairs(crowd, count);
        lone.RunSteps(1);
        crowd.RunSteps(1);
        // The lone pair sets the measure after one step. Pairs in the crowd stand too far from
        // each other to interfere, so a different distance there would mean that a neighbour was
        // missed or wrongly counted.
        float parted = Vector3.Distance(alone.A.Object.Position, alone.B.Object.Position);
        Assert.True(parted > 0.75f, $"a lone pair parts: {parted}");
        foreach ((NavAgent a, NavAgent b) in pairs)
        {
            Assert.Equal(parted, Vector3.Distance(a.Object.Position, b.Object.Position), 4);
        }
    }

    [Fact]
    public void The_same_destination_every_frame_keeps_the_path_and_a_new_one_plans_again()
    {
        (World w, NavAgent agent) = AgentAt(new Vector3(-5f, 0f, 0f), WallWithGap);
        for (int i = 0; i < 30; i++)
        {
            Assert.True(agent.SetDestination(new Vector3(5f, 0f, 0f)));
            w.Tick(1f / 60f);
        }
        // Thirty identical requests cost one plan, so a caller may repeat its destination in every
        // frame; moving it by one unit costs a second.
        Assert.Equal(1, w.Navigation.PathsPlanned);
        agent.SetDestination(new Vector3(5f, 0f, 1f));
        w.Tick(1f / 60f);
        Assert.Equal(2, w.Navigation.PathsPlanned);
    }

    [Fact]
    public void Plans_are_spread_over_frames_when_many_ask_at_once()
    {
        var w = new World();
        w.Navigation.Bake([Ground]);
        w.Navigation.MaxPlansPerFrame = 2;
        var agents = new List<NavAgent>();
        for (int i = 0; i < 5; i++)
        {
            SceneObject o = w.CreateObject("a" + i);
            o.Position = new Vector3(i * 2f, 0f, 0f);
            agents.Add(o.AddComponent<NavAgent>());
        }
        foreach (NavAgent a in agents)
        {
            a.SetDestination(new Vector3(0f, 0f, 10f));
        }
        w.Tick(1f / 60f);
        // Five requests at two a frame are planned as 2, 2 and 1, so three ticks clear the queue.
        // The last agent is still waiting after the first tick.
        Assert.Equal(2, agents.Count(a => !a.PathPending));
        Assert.True(float.IsPositiveInfinity(agents[4].RemainingDistance));
        w.Tick(1f / 60f);
        w.Tick(1f / 60f);
        Assert.All(agents, a => Assert.True(a.HasPath && !a.PathPending));
    }
}
