/*
 * Checks the saucer hazard: its flight along a route, the light rings of its beam, and the ray
 * that lifts rescued people and the hero to their death. Each test builds a ZombieWorld, adds its
 * victims and a saucer, then runs steps and reads positions and flags. A person can be caught only
 * after being marked as rescued, and a catch shows first as a cleared follow flag, then as a rise
 * of three units, then as death. People leave the ray ready for the next victim, whereas the hero
 * uses it up.
 */
using System.Numerics;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Game.Hazards;
using Breadcrumb.Game.Rescue;
using Breadcrumb.Game.Tests.Hero;
using Breadcrumb.Game.Tests.Zombies;

namespace Breadcrumb.Game.Tests.Hazards;

public class UfoTests
{
    private const float Altitude = 8.5f;

    private static readonly Template Ring = new CodeTemplate("Ring", w => w.CreateObject("Ring"));

    /// <summary>
    /// The order of the route arguments becomes the order of the child points, and so the order of
    /// flight. With no route the saucer gets a null container rather than an empty one.
    /// </summary>
    private static Ufo AddUfo(ZombieWorld zw, Vector3 at, bool light = true, params Vector3[] route)
    {
        SceneObject points = zw.World.CreateObject("UfoRoute");
        foreach (Vector3 p in route)
        {
            zw.World.CreateObject("Point", points).Position = p;
        }
        SceneObject saucer = zw.World.CreateObject("Ufo");
        saucer.Position = at;
        return saucer.AddTo<Ufo>(u =>
        {
            u.ufo_ligth = Ring;
            u.enableLight = light;
            u.targetsContainer = route.Length > 0 ? points : null;
        });
    }

    private static People Rescued(ZombieWorld zw, float x, float z)
    {
        // One step runs between creating the person and marking the rescue. That step also drives
        // a saucer already in the world, so callers must count it.
        People p = zw.AddPerson(new Vector3(x, ZombieWorld.Height, z), setUp: p => p.follow = true);
        zw.World.RunSteps(1);
        ZombieWorld.MarkRescued(p);
        return p;
    }

    [Fact]
    public void The_saucer_loops_its_route_at_a_tenth_of_a_unit_per_step_and_stands_still_in_the_step_it_takes_the_next_point()
    {
        var zw = new ZombieWorld();
        Vector3[] route = [new(0f, Altitude, 0f), new(2.5f, Altitude, 0f), new(2.5f, Altitude, 2.5f)];
        Ufo ufo = AddUfo(zw, route[0], light: false, route);
        var seen = new List<int>();

        Vector3 before = ufo.Object.Position;
        zw.World.RunSteps(1); // on its first point: it takes the next one without moving
        Assert.Equal(before, ufo.Object.Position);
        Assert.Equal(1, ufo.currentTarget);
        seen.Add(1);

        zw.World.RunSteps(1);
        Assert.Equal(0.1f, Vector3.Distance(before, ufo.Object.Position), 4);

        // The target is read before the step, so on a change route[target] is the point just
        // reached. The next point is taken from up to one unit away, not on the exact spot. At 0.1
        // a step, 400 steps are ample for the seven entries compared below.
        for (int i = 0; i < 400; i++)
        {
            Vector3 at = ufo.Object.Position;
            int target = ufo.currentTarget;
            zw.World.RunSteps(1);
            if (ufo.currentTarget != target)
            {
                Assert.Equal(at, ufo.Object.Position);
                Assert.True(Vector3.Distance(at, route[target]) <= 1f);
                seen.Add(ufo.currentTarget);
            }
        }
        Assert.Equal([1, 2, 0, 1, 2, 0, 1], seen.Take(7));
    }

    [Fact]
    public void Four_rings_climb_three_tenths_a_step_narrowing_and_are_seen_at_three_heights()
    {
        var zw = new ZombieWorld();
        Ufo ufo = AddUfo(zw, new Vector3(0f, Altitude, 0f));
        zw.World.RunSteps(1);
        SceneObject[] rings = [.. ufo.lights.Select(r => r!)];
        Assert.All(rings, r => Assert.Same(ufo.containerLights, r.Parent));

        // The ring that started at the saucer wrapped to the bottom in the first step, beside the one that started there.
        Assert.Equal([-8.7f, -2.7f, -5.7f, -8.7f], rings.Select(r => MathF.Round(r.LocalPosition.Y, 3)));
        // The wrapped ring restarts at full width and is narrowed once in the same step, hence one
        // 0.015 less than 1.
        Assert.Equal(1f - 0.015f, rings[0].LocalScale.X, 4);
        // The first step has already run, so the loop ends at thirty in all. A ring from the
        // bottom then stands at -9 + 30 × 0.3 = 0 with a width of 1 - 30 × 0.015 = 0.55, which is
        // why 0.5 serves as the lower bound.
        for (int step = 2; step <= 30; step++)
        {
            zw.World.RunSteps(1);
            // Four rings give three heights because the first and the last move as a pair.
            // Rounding hides the small float differences that build up between them.
            Assert.Equal(3, rings.Select(r => MathF.Round(r.LocalPosition.Y, 2)).Distinct().Count());
            Assert.All(rings, r => Assert.InRange(r.LocalPosition.Y, -9f, 0.3f));
            Assert.All(rings, r => Assert.Equal(1f, r.LocalScale.Y));
            Assert.All(rings, r => Assert.True(r.LocalScale.X <= 1f && r.LocalScale.X > 0.5f, $"scale {r.LocalScale}"));
        }
        // After 30 steps the bottom pair has climbed all the way up: full scale less thirty narrowings.
        Assert.Equal(0f, rings[3].LocalPosition.Y, 3);
        Assert.Equal(1f - (30 * 0.015f), rings[3].LocalScale.X, 3);
        Assert.Equal(rings[3].LocalScale.Z, rings[3].LocalScale.X, 4);
    }

    [Fact]
    public void The_beam_off_hides_the_rings_and_casts_no_ray_at_a_rescued_person_below()
    {
        var zw = new ZombieWorld();
        People person = Rescued(zw, 0f, 0f);
        Ufo ufo = AddUfo(zw, new Vector3(0f, Altitude, 0f), light: false);
        zw.World.RunSteps(30);
        Assert.False(ufo.containerLights!.ActiveSelf);
        Assert.True(person.follow);
        Assert.True(person.GetComponent<SphereCollider>()!.Enabled);

        // Nothing but the flag changes here, so a catch in the very next step shows that the flag
        // alone had held the ray back.
        ufo.enableLight = true;
        zw.World.RunSteps(1);
        Assert.True(ufo.containerLights.ActiveSelf);
        Assert.False(person.follow);
    }

    [Fact]
    public void A_waiting_person_is_left_alone_a_rescued_one_rises_three_units_and_dies_and_a_second_is_caught_next()
    {
        var zw = new ZombieWorld();
        People waiting = zw.AddPerson(new Vector3(0f, ZombieWorld.Height, 0f), "Waiting");
        Ufo ufo = AddUfo(zw, new Vector3(0f, Altitude, 0f));
        zw.World.RunSteps(20);
        Assert.True(waiting.Object.Exists());
        Assert.Equal(ZombieWorld.Height, waiting.Object.Position.Y, 3);
        waiting.Object.Destroy();

        People first = Rescued(zw, 0f, 0f);
        // The step inside this call is the one in which the beam catches the first person, already
        // marked by then. The second is marked only after it, and stands four units aside, so she
        // is still following.
        People second = Rescued(zw, 4f, 0f);
        Assert.False(first.follow);
        Assert.False(first.GetComponent<SphereCollider>()!.Enabled);
        Assert.True(second.follow);

        // The caught person's collider is off, so the ray can pass through to whoever stands
        // beneath.
        second.Object.Position = new Vector3(0f, ZombieWorld.Height, 0f); // walks in under the rising first one
        zw.World.RunSteps(2);
        Assert.False(second.follow);
        zw.World.RunSteps(8);
        Assert.InRange(first.Object.Position.Y, ZombieWorld.Height + 0.5f, ZombieWorld.Height + 3f);
        zw.World.RunSteps(30);
        Assert.False(first.Object.Exists());
        Assert.False(second.Object.Exists());
        Assert.Equal(4, zw.Pieces("PersonPart"));
        // Two deaths leave the ray enabled; compare the hero's test, where a single catch turns it
        // off.
        Assert.True(ufo.enableRay);
    }

    [Fact]
    public void The_hero_caught_freezes_rises_and_dies_and_the_ray_is_spent_for_good()
    {
        var zw = new ZombieWorld();
        var (hero, life) = zw.AddHero(new Vector3(0f, ZombieWorld.Height, 0f));
        zw.World.RunSteps(1); // the hero's body joins the physics world
        Ufo ufo = AddUfo(zw, new Vector3(0f, Altitude, 0f));
        zw.World.RunSteps(1);

        Assert.False(ufo.enableRay);
        Assert.Equal(1000f, hero.Hero.disableTimer, 1);
        // A kinematic body without gravity is not pulled down by the physics, so nothing works
        // against the lift.
        Assert.True(hero.Rb.IsKinematic);
        Assert.False(hero.Rb.UseGravity);
        zw.World.RunSteps(30);
        Assert.True(life.life <= 0);
        Assert.Equal(ZombieWorld.Height + 3f, hero.Player.Position.Y, 2);

        People later = Rescued(zw, 0f, 0f);
        // The hero's body is taken out of the beam so that it cannot shield the person below; only
        // the spent ray is left to explain why nothing happens.
        hero.Player.Position = new Vector3(5f, ZombieWorld.Height, 5f);
        zw.World.RunSteps(20);
        Assert.True(later.follow);
        Assert.True(later.Object.Exists());
    }

    [Theory]
    [InlineData(true, 0f)] // under a roof
    [InlineData(false, 2f)] // the ray ends before the person
    public void A_roof_or_more_than_ten_units_of_air_keeps_a_rescued_person_safe(bool roof, float extraHeight)
    {
        var zw = new ZombieWorld();
        People person = Rescued(zw, 0f, 0f);
        if (roof)
        {
            zw.AddWall(new Vector3(0f, 3f, 0f), new Vector3(3f, 0.3f, 3f));
            zw.World.RunSteps(1); // the roof joins the physics world
        }
        // Under the roof the saucer hangs 10 units above the person's position, in the open 12,
        // which is beyond the length of the ray.
        AddUfo(zw, new Vector3(0f, ZombieWorld.Height + 10f + extraHeight, 0f));
        zw.World.RunSteps(20);
        Assert.True(person.follow);
        Assert.True(person.Object.Exists());
        Assert.Equal(ZombieWorld.Height, person.Object.Position.Y, 3);
    }

    [Fact]
    public void A_saucer_with_an_empty_route_hovers_where_it_is()
    {
        var zw = new ZombieWorld();
        Ufo ufo = AddUfo(zw, new Vector3(3f, Altitude, 3f), light: false);
        // Replaces the null container before the first step, so this covers a route object without
        // children rather than a missing route.
        ufo.targetsContainer = zw.World.CreateObject("EmptyRoute");
        zw.World.RunSteps(10);
        Assert.Equal(new Vector3(3f, Altitude, 3f), ufo.Object.Position);
    }
}
