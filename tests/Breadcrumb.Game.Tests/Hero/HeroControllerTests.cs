/*
 * Tests how the hero drives, aims, shoots and recoils, and how an incomplete hero is reported by
 * content validation. The behaviour tests build a fresh HeroRig, place targets around the hero
 * where needed, feed the stick through Steps and read back velocity, yaw, animation, gun pose,
 * bullets and the shots counter. A target has to be added before Settle, because the rays find its
 * collider from the step after that one. Times are counted in steps of 0.02 s, so a step count in
 * a test stands for a duration.
 */
using Breadcrumb.Engine.Content;
using System.Numerics;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Game.Tests.Hero;

public class HeroControllerTests
{
    /// <summary>
    /// Brings the yaw into the signed range, so a left turn reads as -36 and not 324.
    /// </summary>
    private static float Yaw(SceneObject o) => Angles.DeltaAngle(0f, o.EulerAngles.Y);

    [Theory]
    [InlineData(0f, 1f, 1, 5f, 0f)] // straight up the stick: along +z
    [InlineData(1f, 0f, 1, 5f, 36f)] // right: 40 % of the way to 90 per step
    [InlineData(1f, 0f, 3, 5f, 70.56f)]
    [InlineData(-1f, 0f, 1, 5f, -36f)]
    [InlineData(0f, -1f, 1, 5f, 72f)] // straight back: 180 is reached the positive way
    [InlineData(0.05f, 0.05f, 1, 5f, 18f)] // a small deflection already drives at full speed
    [InlineData(0.02f, 0.03f, 1, 2.5f, 13.48f)] // |x| + |y| = 0.05 (times 10: 0.5) drives at half speed
    [InlineData(0f, 0f, 5, 0f, 0f)] // at rest: no speed, no turn
    public void The_stick_sets_speed_and_turns_the_body(float h, float v, int steps, float speed, float yaw)
    {
        var rig = new HeroRig();
        rig.Steps(steps, h, v);

        // Each step closes 40 % of the angle left: three steps towards 90 give 90 * (1 - 0.6^3) =
        // 70.56, and the stick (0.02, 0.03) points to 33.69, of which one step makes 13.48.
        Assert.Equal(yaw, Yaw(rig.Body), 1);
        Vector3 velocity = rig.Rb.Velocity;
        Assert.Equal(speed, new Vector2(velocity.X, velocity.Z).Length(), 1);
        Assert.Equal(0f, velocity.Y, 2);
        if (speed > 0f)
        {
            Assert.True(Vector3.Dot(Vector3.Normalize(velocity), rig.Body.Forward) > 0.999f, "drives along the body's forward");
        }
        Assert.Equal(speed > 0f ? "Walk_Knife" : "Stop_Knife", rig.Pa.currentAnimation);
    }

    [Fact]
    public void Releasing_the_stick_stops_the_hero_dead_and_the_gun_selects_the_walk_set()
    {
        var rig = new HeroRig();
        rig.Hero.gunEnable = true;
        rig.Steps(30, 0f, 1f);
        Assert.Equal("Walk_Gun", rig.Pa.currentAnimation);

        rig.Steps(1);

        Assert.Equal(Vector3.Zero, rig.Rb.Velocity);
        // The body stops within one step, but the animation gate may refuse a change for 0.3 s, so
        // the state is read after another 0.4 s.
        rig.Steps(20);
        Assert.Equal("Stop_Gun", rig.Pa.currentAnimation);
    }

    [Fact]
    public void A_frozen_hero_keeps_his_velocity_and_heading_then_the_stick_takes_over()
    {
        var rig = new HeroRig();
        rig.Steps(20, 1f, 0f);
        float heading = Yaw(rig.Body);
        Vector3 moving = rig.Rb.Velocity;
        Vector3 from = rig.Player.Position;

        // 0.2 s is ten steps, in which the resting stick must be ignored; at speed 5 they carry
        // the hero about 10 * 0.02 * 5 = 1 unit along x.
        rig.Hero.disableTimer = 0.2f;
        rig.Steps(10, 0f, 0f);

        Assert.Equal(heading, Yaw(rig.Body), 3);
        Assert.Equal("Walk_Knife", rig.Pa.currentAnimation);
        Assert.True(Vector3.Distance(moving, rig.Rb.Velocity) < 0.05f, $"velocity kept, was {rig.Rb.Velocity}");
        Assert.Equal(from.X + (10 * 0.02f * 5f), rig.Player.Position.X, 1);

        rig.Steps(2, 0f, 0f);
        Assert.Equal(Vector3.Zero, rig.Rb.Velocity);
    }

    [Theory]
    [InlineData(new[] { 15f, -30f }, -30f)] // the lowest k wins, not the nearest ray to the middle
    [InlineData(new[] { 0f, 30f }, 0f)]
    [InlineData(new[] { 15f, -15f }, -15f)]
    [InlineData(new[] { 30f }, 30f)]
    public void The_fan_shoots_the_enemy_on_the_first_ray_from_the_left(float[] headings, float expected)
    {
        var rig = new HeroRig();
        var targets = headings.ToDictionary(h => h, h => rig.AddTarget(h, 5f));
        rig.Settle();

        rig.Steps(1);

        // The rig has no cool-down here, so a shot in the settling step would make this 2.
        Assert.Equal(1, rig.Shots);
        SceneObject shot = Assert.Single(rig.Bullets);
        Vector3 toTarget = Vector3.Normalize(targets[expected].Position - rig.Muzzle.Position);
        Assert.True(Vector3.Dot(shot.Forward, toTarget) > 0.999f, "the bullet looks at the chosen enemy");
    }

    [Theory]
    [InlineData("enemy", HeroRig.EnemyLayer, 7.5f, false)] // beyond the rays' reach
    [InlineData("enemy", 0, 4f, false)] // not on an aimed layer
    [InlineData("Untagged", HeroRig.EnemyLayer, 4f, false)] // on the layer but no enemy
    [InlineData("enemy", HeroRig.EnemyLayer, 6.5f, true)]
    public void Only_tagged_enemies_on_the_aimed_layers_within_reach_are_shot(string tag, int layer, float distance, bool shot)
    {
        var rig = new HeroRig();
        // The box is 0.4 deep, so its near face is 0.2 closer than the distance: the rows place
        // the rays' reach between 6.3 and 7.3.
        rig.AddTarget(0f, distance, tag, layer);
        rig.Settle();

        rig.Steps(1);

        Assert.Equal(shot ? 1 : 0, rig.Shots);
    }

    [Fact]
    public void Something_else_on_the_aimed_layer_hides_the_enemy_behind_it()
    {
        var rig = new HeroRig();
        // Wider and closer than the enemy, this box covers a larger angle as seen from the hero,
        // so no ray can slip past its side and still hit the enemy.
        rig.AddTarget(0f, 3f, tag: "Untagged", size: 1f);
        rig.AddTarget(0f, 6f);
        rig.Settle();

        rig.Steps(5);

        Assert.Equal(0, rig.Shots);
    }

    [Fact]
    public void The_cool_down_runs_only_in_steps_that_see_an_enemy()
    {
        var rig = new HeroRig(fireSpeed: 0.25f);
        var enemy = rig.AddTarget(0f, 5f);
        rig.Settle();

        rig.Steps(1);
        Assert.Equal(1, rig.Shots); // the first enemy seen is shot at once
        // 0.25 s is 12.5 steps, so the timer is still above zero after 12 steps and below it after
        // 13; the 14th step fires.
        rig.Steps(13);
        Assert.Equal(1, rig.Shots);
        rig.Steps(1);
        Assert.Equal(2, rig.Shots); // the first step that starts with the timer run out

        rig.Steps(5); // 0.1 s of the cool-down
        Vector3 seen = enemy.Position;
        enemy.Position = seen + new Vector3(0f, 0f, 50f);
        rig.Steps(100); // out of sight: nothing counts down
        enemy.Position = seen;
        // The 5 steps before the gap and these 8 make the same 13 as above, so the third shot is
        // due within the next two.
        rig.Steps(8);
        Assert.Equal(2, rig.Shots);
        rig.Steps(2);
        Assert.Equal(3, rig.Shots);
    }

    [Fact]
    public void With_no_cool_down_every_step_that_sees_an_enemy_shoots_until_the_stock_is_empty()
    {
        var rig = new HeroRig(stock: 4, cartridge: 10);
        rig.AddTarget(0f, 5f);
        rig.Settle();

        rig.Steps(10);

        Assert.Equal(4, rig.Shots);
        Assert.Equal(0, rig.Ammo.bullets_count);
        Assert.Equal(4, rig.World.Heard(rig.FireSound.Name));
    }

    [Fact]
    public void An_empty_cartridge_stops_the_fire_until_the_refill()
    {
        var rig = new HeroRig(stock: 30, cartridge: 3);
        rig.AddTarget(0f, 5f);
        rig.Settle();

        // 20 steps are 0.4 s, less than the rig's reload time of 1 s, so no refill can add shots
        // yet.
        rig.Steps(20);
        Assert.Equal(3, rig.Shots);

        rig.Steps(60); // a second after the last shot the cartridge is full again
        Assert.True(rig.Shots > 3);
    }

    [Fact]
    public void The_bullet_is_thrown_harder_at_a_farther_target()
    {
        var rig = new HeroRig();
        var enemy = rig.AddTarget(0f, 6f);
        rig.Settle();

        rig.Steps(1);

        var body = rig.Bullets[0].GetComponent<Engine.Physics.Rigidbody>()!;
        Vector3 d = enemy.Position - rig.Muzzle.Position;
        // The throw is an impulse of 5 * d plus 7 upwards, divided by the bullet's mass of 2: with
        // d about (0, 0, 5.2) the velocity is near (0, 3.5, 13).
        Vector3 expected = ((5f * d) + new Vector3(0f, 7f, 0f)) / 2f;
        Assert.True(Vector3.Distance(expected, body.Velocity) < 0.1f, $"expected {expected}, was {body.Velocity}");
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 2f, 3f)] // a gun held off the model's axis
    public void Rapid_shots_push_the_gun_further_back_and_it_comes_home_when_the_fire_stops(float x, float y, float z)
    {
        var rest = new Vector3(x, y, z);
        var rig = new HeroRig(gunRest: rest);
        var enemy = rig.AddTarget(0f, 5f);
        rig.Settle();

        rig.Steps(1);
        Vector3 once = rig.Gun.LocalPosition;
        Assert.InRange(once.Z - z, -0.06f, -0.03f);
        // Compared exactly, because the recoil may move the gun along z but must leave x and y at
        // their rest values.
        Assert.Equal((x, y), (once.X, once.Y));
        Assert.True(rig.Gun.LocalScale.X > 1.1f, "the gun swells");
        rig.Steps(1);
        Assert.True(rig.Gun.LocalPosition.Z < once.Z, "the second recoil starts from where the first left it");
        Assert.Equal((x, y), (rig.Gun.LocalPosition.X, rig.Gun.LocalPosition.Y));

        enemy.Position += new Vector3(0f, 0f, 50f);
        rig.Steps(15);
        Assert.True(Vector3.Distance(rest, rig.Gun.LocalPosition) < 1e-4f, $"the gun came home to {rig.Gun.LocalPosition}");
        Assert.Equal(1f, rig.Gun.LocalScale.X, 4);
    }

    [Fact]
    public void Shots_and_kills_show_in_the_counters_from_the_start()
    {
        var rig = new HeroRig();
        rig.Steps(1);

        Assert.Contains(rig.World.Counters.All, kv => kv.Key == "shots");
        Assert.Contains(rig.World.Counters.All, kv => kv.Key == "kills");
    }
}

public class HeroControllerContentTests
{
    [Fact]
    public void A_hero_without_the_parts_of_his_model_is_refused_where_he_was_authored()
    {
        using var content = new LevelFlow.ContentFolder();
        content.Write("scenes/Zone.yaml", """
            objects:
              - name: Player
                components:
                  - type: HeroController
                    speed: 5
            """);

        // Assert.Single also demands that the five unset references arrive as one error, not five.
        ContentError error = Assert.Single(content.Open().ValidateAll(), e => !e.IsWarning);

        Assert.Equal(("scenes/Zone.yaml", 4), (error.Mark.File, error.Mark.Line));
        Assert.Contains("body, bullet, pa, muzzle, gunMesh", error.Message, StringComparison.Ordinal);
    }
}
