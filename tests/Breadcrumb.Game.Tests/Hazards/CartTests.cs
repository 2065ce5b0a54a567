/*
 * Runs the golfcar patrol cart, its bumper, the Car shuttle and the wheel in small simulated
 * worlds and checks what they do over time. AddCart builds a cart, and the tests then read or set
 * the component's public state while advancing the world with Tick, RunFor or RunSteps. A stun
 * comes from StunByBullet and can be cut short by zeroing stopTimer. The last test simulates
 * nothing: it writes a scene as YAML and reads the errors that the content check reports.
 */
using System.Numerics;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Game.Hazards;
using Breadcrumb.Game.Rescue;
using Breadcrumb.Game.Tests.Hero;
using Breadcrumb.Game.Tests.LevelFlow;
using Breadcrumb.Game.Tests.Zombies;

namespace Breadcrumb.Game.Tests.Hazards;

public class CartTests
{
    private const float Frame = 1f / 60f;

    /// <summary>A cart on its own (tag "enemy", layer 9, stars hidden) patrolling <paramref name="points"/>.</summary>
    private static golfcar AddCart(Breadcrumb.Engine.Core.World world, Vector3 start, float speed, params Vector3[] points)
    {
        // The component goes on the root, while the child body is what moves, turns and carries
        // the tag and layer, so the tests look at cart.car and not at the root.
        SceneObject root = world.CreateObject("Cart");
        SceneObject body = world.CreateObject("Golfcar", root);
        body.Tag = "enemy";
        body.Layer = golfcar.EnemyLayer;
        body.Position = start;
        body.AddTo<BoxCollider>(b => b.size = new Vector3(1.4f, 1.2f, 2.2f));
        SceneObject stars = world.CreateObject("Stars", body);
        stars.SetActive(false);
        // ToList creates the marker objects once, here; a lazy query would create new ones on each
        // pass. With no points given the list is empty, which is the standing cart's case.
        var marks = points.Select((p, i) =>
        {
            SceneObject m = world.CreateObject("Point" + i);
            m.Position = p;
            return m;
        }).ToList();
        return root.AddTo<golfcar>(g =>
        {
            g.speed = speed;
            g.points = marks;
            g.car = body;
            g.stars = stars;
        });
    }

    [Fact]
    public void Three_points_are_driven_to_in_the_order_0_1_2_2_1_0_without_ever_stopping()
    {
        var world = HeroTestKit.NewWorld();
        golfcar cart = AddCart(world, new Vector3(0f, 0.5f, 0f), speed: 6f, new(0f, 0.5f, 0f), new(8f, 0.5f, 0f), new(8f, 0.5f, 8f));
        // An arrival moves the index on or turns the climb round (at the last point the index stays).
        var order = new List<int> { 0 };
        float slowest = float.MaxValue;
        // Ten entries need six legs of 8 units, 48 in all, or about 8 s at speed 6. The 30 s limit
        // ends the loop if the cart gets stuck.
        for (int i = 0; i < 60 * 30 && order.Count < 10; i++)
        {
            Vector3 before = cart.car!.Position;
            (int aimed, bool climbing) = (cart.curentRoundPoint, cart.roundUp);
            world.Tick(Frame);
            // The first tick is left out because the cart starts on point 0, so that tick says
            // nothing of its cruising speed.
            if (i > 0)
            {
                slowest = MathF.Min(slowest, Vector3.Distance(before, cart.car.Position) / Frame);
            }
            if (cart.curentRoundPoint != aimed || cart.roundUp != climbing)
            {
                order.Add(cart.curentRoundPoint);
            }
        }
        Assert.Equal([0, 1, 2, 2, 1, 0, 1, 2, 2, 1], order.Take(10));
        Assert.Equal(6f, slowest, 2);
    }

    [Fact]
    public void A_stun_stops_the_cart_under_its_stars_off_the_enemy_layer_is_renewed_by_a_second_bullet_and_ends_about_5_s_later()
    {
        var world = HeroTestKit.NewWorld();
        golfcar cart = AddCart(world, Vector3.Zero, speed: 3f, new Vector3(0f, 0f, 20f));
        world.RunFor(0.5f);
        cart.StunByBullet();
        world.Tick(Frame);
        Vector3 stoppedAt = cart.car!.Position;
        Assert.Equal(("Untagged", golfcar.StunnedLayer, true), (cart.car.Tag, cart.car.Layer, cart.stars!.ActiveSelf));

        world.RunFor(3f);
        Assert.Equal(stoppedAt, cart.car.Position);
        cart.StunByBullet(); // renewed: five more seconds from now
        // By now 3 s of the first stun are gone. A second bullet that was ignored would leave
        // about 2 s and one that added its time about 7, so a reading near 5 shows a restart. The
        // 10 s limit keeps a cart that never recovers from hanging the test.
        float stunned = 0f;
        while (cart.car.Tag != "enemy" && stunned < 10f)
        {
            world.Tick(Frame);
            stunned += Frame;
        }
        Assert.Equal(5f, stunned, 1);
        Assert.Equal((golfcar.EnemyLayer, false), (cart.car.Layer, cart.stars.ActiveSelf));
        // The frame that ends the stun drives again at once.
        Assert.Equal(3f * Frame, Vector3.Distance(stoppedAt, cart.car.Position), 3);
        // Half a second at speed 3 adds 1.5 units to the 0.05 already driven, so more than 1 along
        // z shows that it kept its point.
        world.RunFor(0.5f);
        Assert.True(cart.car.Position.Z > stoppedAt.Z + 1f, "the cart drives on toward the same point");
    }

    [Fact]
    public void The_hero_does_not_aim_at_a_stunned_cart()
    {
        var rig = new HeroRig(stock: 30, cartridge: 10);
        golfcar cart = AddCart(rig.World, rig.Player.Position + new Vector3(0f, 0f, 4f), speed: 0f, rig.Player.Position + new Vector3(0f, 0f, 4f));
        cart.StunByBullet();
        rig.Steps(30);
        Assert.Equal(0, rig.Shots);
        cart.stopTimer = 0f;
        rig.Steps(30);
        Assert.True(rig.Shots > 0, "once it drives again the cart is an enemy to shoot");
    }

    [Fact]
    public void A_cart_on_its_only_point_keeps_its_heading_and_a_cart_with_no_point_stands_still()
    {
        var world = HeroTestKit.NewWorld();
        // Cart and point coincide, so the direction to drive in is a zero vector. Normalising that
        // gives NaN, which the heading and position checks below would catch.
        golfcar parked = AddCart(world, new Vector3(2f, 0f, 0f), speed: 4f, new Vector3(2f, 0f, 0f));
        parked.car!.Rotation = Angles.FromEuler(0f, 70f, 0f);
        golfcar lost = AddCart(world, new Vector3(-2f, 0f, 0f), speed: 4f);
        world.RunFor(1f);
        Assert.Equal(70f, parked.car.EulerAngles.Y, 2);
        Assert.True(float.IsFinite(parked.car.Position.X));
        Assert.Equal(new Vector3(-2f, 0f, 0f), lost.car!.Position);
    }

    [Fact]
    public void The_shuttle_glides_from_start_to_end_in_its_time_jumps_back_and_keeps_its_heading()
    {
        var world = HeroTestKit.NewWorld();
        SceneObject van = world.CreateObject("Van");
        van.Rotation = Angles.FromEuler(0f, 35f, 0f);
        SceneObject from = world.CreateObject("From");
        SceneObject to = world.CreateObject("To");
        to.Position = new Vector3(20f, 0f, 0f);
        world.CreateObject("Shuttle").AddTo<Car>(c =>
        {
            // Here speed acts as the seconds one run takes, not as units per second: 20 units in 4
            // s.
            c.speed = 4f;
            c.CarObj = van;
            c.target1 = from;
            c.target2 = to;
        });
        // Sampled at 0, 2, 4.5 and 6 s: each run takes 4 s and the van is back at the start at 4 s.
        var seen = new List<float>();
        world.Tick(0f);
        seen.Add(van.Position.X);
        foreach (float wait in new[] { 2f, 2.5f, 1.5f })
        {
            world.RunFor(wait);
            seen.Add(van.Position.X);
        }
        // At 4.5 s the van is 0.5 s into its second run, 20 * 0.5 / 4 = 2.5. Rounding to the
        // nearest half absorbs a sample that is a frame off, about 0.08 units.
        Assert.Equal([0f, 10f, 2.5f, 10f], seen.Select(x => MathF.Round(x * 2f, 0) / 2f));
        Assert.Equal(35f, van.EulerAngles.Y, 2);
    }

    [Fact]
    public void The_wheel_turns_10_degrees_a_second_and_its_gondolas_stay_level_after_every_step()
    {
        var world = HeroTestKit.NewWorld();
        SceneObject rim = world.CreateObject("Rim");
        // The gondolas inherit this quarter turn as children of the rim, so they start off level
        // and the first step must already right them.
        rim.Rotation = Angles.FromEuler(0f, 90f, 0f);
        var gondolas = Enumerable.Range(0, 4).Select(i =>
        {
            SceneObject g = world.CreateObject("Gondola" + i, rim);
            g.LocalPosition = new Vector3(MathF.Cos(i * MathF.PI / 2f) * 5f, MathF.Sin(i * MathF.PI / 2f) * 5f, 0f);
            return g;
        }).ToList();
        world.CreateObject("Wheel").AddTo<wheel>(w =>
        {
            w.wheels = rim;
            w.place = gondolas;
        });
        Quaternion start = rim.Rotation;
        for (int i = 0; i < 50; i++)
        {
            world.RunSteps(1);
            // A dot product above 0.99999 allows about half a degree of tilt, far less than the 10
            // degrees the rim gathers.
            Assert.All(gondolas, g => Assert.True(Quaternion.Dot(g.Rotation, Quaternion.Identity) > 0.99999f, $"{g.Name} tilts"));
        }
        // The angle between two rotations is twice the arc cosine of their dot product. Abs is
        // needed because q and -q are the same rotation, and the clamp because rounding above 1
        // would make Acos return NaN.
        float turned = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(start, rim.Rotation)), 0f, 1f)) * Angles.Rad2Deg;
        Assert.Equal(10f, turned, 2);
        Assert.Equal(90f, rim.EulerAngles.Y, 1); // about its own z: the wheel still faces the same way
    }

    [Fact]
    public void A_driving_cart_strikes_the_hero_once_and_kills_a_follower_it_runs_into_but_a_stunned_one_is_harmless()
    {
        var zw = new ZombieWorld();
        (HeroRig rig, Breadcrumb.Game.Hero.HeroLife life) = zw.AddHero(new Vector3(0f, ZombieWorld.Height, 6f));
        golfcar cart = AddCart(zw.World, new Vector3(0f, ZombieWorld.Height, 0f), speed: 4f, new(0f, ZombieWorld.Height, 0f), new(0f, ZombieWorld.Height, 30f));
        cart.Object.AddTo<CartBumper>(b =>
        {
            b.cart = cart;
            b.layers = LayerMask.Of(ZombieWorld.PlayerLayer, ZombieWorld.PeopleLayer);
        });
        cart.StunByBullet();
        zw.World.RunFor(1f);
        Assert.Equal(3, life.life); // stunned, it does nothing even if the hero stands at it

        cart.stopTimer = 0f;
        // Stops at the first lost life. At speed 4 the cart could cover 12 units in 3 s, twice its
        // distance to the hero.
        for (float t = 0f; t < 3f && life.life == 3; t += Frame)
        {
            zw.World.Tick(Frame);
        }
        Assert.Equal(2, life.life);
        Assert.True(rig.Hero.disableTimer > 0f, "the struck hero is frozen for a moment");
        zw.World.RunFor(0.5f);
        Assert.Equal(2, life.life); // one strike, not one a step

        // The follower's centre lies 0.9 ahead of the body's front (2 less half of 2.2), and the 6
        // units driven in 1.5 s carry the cart past it.
        People person = zw.AddPerson(cart.car!.Position + new Vector3(0f, 0f, 2f), setUp: p => p.follow = true);
        zw.World.RunSteps(1);
        ZombieWorld.MarkRescued(person);
        zw.World.RunFor(1.5f);
        Assert.False(person.Object.Exists());
    }

    /// <summary>
    /// Each row breaks one field and leaves the other valid, so the single error can only come from
    /// the broken one.
    /// </summary>
    [Theory]
    [InlineData("car: Golfcar", "points: []", "needs at least one patrol point")]
    [InlineData("car: Other", "points: [P]", "must be named \"Golfcar\"")]
    public void A_cart_with_no_point_or_a_body_bullets_cannot_find_is_a_content_error(string body, string points, string message)
    {
        using var content = new ContentFolder();
        content.Write("scenes/Road.yaml", $"""
            objects:
              - name: P
              - name: Other
              - name: Cart
                children:
                  - name: Golfcar
                components:
                  - type: golfcar
                    speed: 3
                    {body}
                    {points}
            """);
        ContentError error = Assert.Single(content.Open().ValidateAll(), p => !p.IsWarning);
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
        Assert.Equal("scenes/Road.yaml", error.Mark.File);
    }
}
