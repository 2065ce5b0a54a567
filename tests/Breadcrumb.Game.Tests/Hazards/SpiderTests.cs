/*
 * Checks the spider hazard by stepping a simulated world and reading the spider's public state
 * between steps. The patrol tests follow the point it aims at and how its body moves and turns,
 * the attack tests put it on a one-point web so that leaps alone move it, and the web tests look
 * at the strand drawn through the points. Tests that run the world build their own SpiderRig and
 * share nothing that changes. The disable flag rises at take-off and falls on return, and the
 * attack tests wait for those two edges in that order. A step lasts 0.02 s, so 25 steps make half
 * a second.
 */
using System.Numerics;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Rendering;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Game.Hazards;
using Breadcrumb.Game.Hero;
using Breadcrumb.Game.Tests.Hero;
using Breadcrumb.Game.Tests.LevelFlow;

namespace Breadcrumb.Game.Tests.Hazards;

public class SpiderPatrolTests
{
    /// <summary>The points the spider aims at, one entry per arrival (the last point is aimed at twice on the turn).</summary>
    private static List<int> AimedPoints(SpiderRig rig, int arrivals)
    {
        // The aim before the first step is the first entry. The direction flag is compared along
        // with the index because at the far end the index stays at 2 while the direction flips;
        // watching the index alone would lose the second 2 of 0, 1, 2, 2, 1.
        var order = new List<int> { rig.Spider.currentTarget };
        (int, bool) last = (rig.Spider.currentTarget, rig.Spider.roundUp);
        // The cap of 5000 steps ends the loop for a spider that never arrives; the list then comes
        // back short and the caller's comparison fails instead of hanging.
        for (int i = 0; i < 5000 && order.Count < arrivals; i++)
        {
            rig.World.RunSteps(1);
            (int, bool) now = (rig.Spider.currentTarget, rig.Spider.roundUp);
            if (now != last)
            {
                order.Add(now.Item1);
                last = now;
            }
        }
        return order;
    }

    [Fact]
    public void Along_three_points_the_spider_turns_back_at_the_last_and_walks_the_web_again()
    {
        var rig = new SpiderRig([new(0f, 0f, 0f), new(3f, 0f, 0f), new(3f, 0f, 4f)]);

        // Eleven entries cover a walk out, the way back and a second round. The near end is not
        // doubled like the far one: the order there reads 1, 0, 1.
        Assert.Equal([0, 1, 2, 2, 1, 0, 1, 2, 2, 1, 0], AimedPoints(rig, 11));
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(0f)] // no speed and no distance: nothing to divide
    public void On_a_single_point_the_spider_stays_put_keeping_its_heading(float speed)
    {
        var point = new Vector3(2f, 0f, 1f);
        var rig = new SpiderRig([point], speed, heading: 30f);

        rig.World.RunFor(3f);

        Assert.Equal(point, rig.Body.Position);
        Assert.Equal(30f, rig.Body.EulerAngles.Y, 3);
        Assert.Equal(0, rig.Spider.currentTarget);
        Assert.Equal(point, rig.Zona.Position);
    }

    [Fact]
    public void The_spider_closes_in_on_its_point_ever_faster_and_lands_on_it_turning_toward_it()
    {
        var point = new Vector3(4f, 0f, 0f);
        // The body starts at the origin with heading 0, facing +z, while its point lies on +x, so
        // it has 4 units to cover and 90 degrees to turn. The high speed keeps the approach within
        // a few dozen steps.
        var rig = new SpiderRig([point], speed: 40f, start: Vector3.Zero);

        var xs = new List<float>();
        var headings = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            rig.World.RunSteps(1);
            xs.Add(rig.Body.Position.X);
            headings.Add(rig.Body.EulerAngles.Y);
        }

        // Progress grows by step × speed / (distance × 20) and each step covers that fraction of the rest.
        Assert.Equal(0.04f, xs[0], 4);
        // The distance in the formula is the one still left. Step one adds 0.02 × 40 / (4 × 20) =
        // 0.01 and covers 0.01 of 4 units. Step two adds 0.8 / (3.96 × 20), making 0.0201, and
        // 0.0201 of 3.96 is 0.0796, which brings x to 0.1196.
        Assert.Equal(0.1196f, xs[1], 4);
        Assert.Equal(0.2376f, xs[2], 4);
        // From +z the heading blends a fifth of the way (normalised) toward the point on +x in one step.
        Assert.Equal(17.09f, headings[0], 1);
        Assert.True(headings[0] < headings[1] && headings[1] < headings[2]);
        // The count starts after the three steps already run above.
        int steps = rig.StepsUntil(() => Vector3.Distance(rig.Body.Position, point) < 1e-5f, 60);
        Assert.InRange(steps, 5, 30);
        rig.World.RunSteps(20);
        Assert.InRange(rig.Body.EulerAngles.Y, 88f, 90.01f); // facing the point it stands on, and no longer turning
        Assert.True(Vector3.Distance(rig.Body.Position, point) < 1e-5f);
    }

    [Fact]
    public void A_web_without_points_leaves_the_spider_where_it_stands()
    {
        // The start has to be given here, since there is no first point to place the body on. An
        // exception inside a step would not necessarily surface by itself, hence the look at
        // HandlerErrors.
        var rig = new SpiderRig([], start: new Vector3(1f, 0f, 1f));

        rig.World.RunFor(2f);

        Assert.Equal(new Vector3(1f, 0f, 1f), rig.Body.Position);
        Assert.Empty(rig.World.HandlerErrors);
    }

    [Fact]
    public void A_web_without_points_is_refused_where_the_spider_was_authored()
    {
        using var content = new ContentFolder();
        content.Write("scenes/Zone.yaml", """
            objects:
              - name: Web
              - name: Spider
                components:
                  - type: Spyder
                    targetsContainer: /Web
                    body: Body
                children:
                  - name: Body
            """);

        // Warnings are filtered out, so the content may raise them, but exactly one real error
        // must remain.
        ContentError error = Assert.Single(content.Open().ValidateAll(), e => !e.IsWarning);

        // Counting from one, the sixth line of the YAML is the targetsContainer entry, so adding
        // or removing a line above it changes the expected number.
        Assert.Equal(("scenes/Zone.yaml", 6), (error.Mark.File, error.Mark.Line));
        Assert.Contains("no patrol point", error.Message, StringComparison.Ordinal);
    }
}

public class SpiderAttackTests
{
    /// <summary>
    /// The hero stands about 3.04 units from the nest, inside the spider's reach of 4.5, and half a
    /// unit up, so a landing can be told from a return by position.
    /// </summary>
    private static readonly Vector3 Nest = Vector3.Zero;
    private static readonly Vector3 HeroSpot = new(3f, 0.5f, 0f);

    [Fact]
    public void An_attack_leaps_bites_pauses_and_leaps_back_and_the_next_look_comes_half_a_second_later()
    {
        var rig = SpiderRig.Sitting(Nest);
        HeroLife hero = rig.AddTarget(HeroSpot);

        int look = rig.StepsUntil(() => rig.Spider.disable);
        Assert.InRange(look, 25, 28); // the first look, about half a second in
        Assert.Equal(Nest, rig.Spider.savePosition);

        float peak = 0f;
        // The condition runs after each step, so it doubles as a sampler for the highest point of
        // the arc. Both ends of the leap lie at or below 0.5, so a peak above 5.5 can only come
        // from the jump itself.
        int landing = rig.StepsUntil(() =>
        {
            peak = MathF.Max(peak, rig.Body.Position.Y);
            return hero.life < 3;
        });
        Assert.InRange(landing, 23, 26); // half a second in the air
        Assert.Equal((1, 1), (rig.World.Heard("hiss"), rig.World.Heard("bite")));
        Assert.InRange(peak, 5.5f, 7f);
        Assert.True(Vector3.Distance(HeroSpot, rig.Body.Position) < 1e-3f);

        rig.World.RunSteps(2);
        Assert.Equal(rig.Body.Position, rig.Zona.Position); // the hit box rides on the body
        // The two steps run for the hit box check belong to the pause, so they are added back to
        // the count.
        int pause = 2 + rig.StepsUntil(() => Vector3.Distance(HeroSpot, rig.Body.Position) > 1e-3f);
        Assert.InRange(pause, 23, 27);
        int back = rig.StepsUntil(() => !rig.Spider.disable);
        Assert.InRange(back, 22, 26);
        Assert.True(Vector3.Distance(Nest, rig.Body.Position) < 1e-3f);
        Assert.Equal(2, hero.life);

        int next = rig.StepsUntil(() => rig.Spider.disable);
        Assert.InRange(next, 24, 28);
        Assert.Equal(2, rig.World.Counters.Get("leaps"));
    }

    [Fact]
    public void The_hero_who_steps_away_in_mid_leap_still_loses_a_heart_where_he_stood()
    {
        var rig = SpiderRig.Sitting(Nest);
        HeroLife hero = rig.AddTarget(HeroSpot);
        rig.StepsUntil(() => rig.Spider.disable);

        // The hero is moved far out of reach after take-off. The bite must still cost him a life,
        // and the body must land on the spot he left, so both target and landing place are settled
        // when the leap starts.
        hero.Object.Position = new Vector3(20f, 0.5f, 0f);
        rig.StepsUntil(() => hero.life < 3);

        Assert.True(Vector3.Distance(HeroSpot, rig.Body.Position) < 1e-3f);
        Assert.Equal(2, hero.life);
    }

    [Fact]
    public void Anything_else_within_reach_is_leapt_at_and_left_unharmed()
    {
        var rig = SpiderRig.Sitting(Nest);
        // The dummy carries a HeroLife as well, so its untouched three lives show that the tag
        // decides who is bitten, not the lack of something to hurt.
        HeroLife dummy = rig.AddTarget(HeroSpot, tag: "Untagged");

        rig.StepsUntil(() => rig.Spider.disable);
        rig.StepsUntil(() => Vector3.Distance(HeroSpot, rig.Body.Position) < 1e-3f);
        rig.StepsUntil(() => !rig.Spider.disable);

        Assert.Equal(3, dummy.life);
        Assert.True(Vector3.Distance(Nest, rig.Body.Position) < 1e-3f);
    }

    [Fact]
    public void A_hero_found_by_two_colliders_is_leapt_at_once_and_loses_one_heart()
    {
        var rig = SpiderRig.Sitting(Nest);
        HeroLife hero = rig.AddTarget(HeroSpot);
        // The child's collider sits on the target layer too, so one search can meet the same hero
        // twice. A leap per collider would show as a second tween or a second lost heart.
        SceneObject shield = rig.World.CreateObject("Shield", hero.Object);
        shield.Layer = SpiderRig.TargetLayer;
        shield.AddTo<BoxCollider>();

        rig.StepsUntil(() => rig.Spider.disable);
        Assert.Equal(1, rig.World.Tweens.Count);
        rig.StepsUntil(() => !rig.Spider.disable);

        Assert.Equal(2, hero.life);
    }

    [Fact]
    public void Killed_in_mid_leap_the_spider_bursts_where_it_is_and_never_lands()
    {
        var rig = SpiderRig.Sitting(Nest);
        HeroLife hero = rig.AddTarget(HeroSpot);
        rig.StepsUntil(() => rig.Spider.disable);
        rig.World.RunSteps(10);
        // The position is read before the burst because the body is gone afterwards. Ten steps are
        // 0.2 s, well inside the half second of flight.
        Vector3 inTheAir = rig.Body.Position;

        rig.Spider.CreatePart();
        rig.Spider.CreatePart(); // a second blow in the same frame throws nothing more
        rig.World.RunSteps(1);

        Assert.False(rig.Root.Exists());
        Assert.False(rig.Body.Exists());
        Assert.True(rig.Spider.myTween!.IsKilled);
        Assert.Equal(SpiderRig.PartCount, rig.PartsFlying);
        Assert.True(inTheAir.Y > 1f);
        // Two seconds reach far past the moment of landing, so a bite left pending by the killed
        // leap would have shown up by then.
        rig.World.RunFor(2f);
        Assert.Equal(3, hero.life);
    }

    [Fact]
    public void Nothing_within_reach_keeps_the_spider_on_its_patrol()
    {
        var rig = new SpiderRig([new(0f, 0f, 0f), new(4f, 0f, 0f)]);
        rig.AddTarget(new Vector3(2f, 0.5f, 7f)); // 7 units from the web's middle, never within 4.5 of it

        rig.World.RunFor(6f);

        Assert.False(rig.Spider.disable);
        Assert.Equal(0, rig.World.Tweens.Count);
    }
}

public class SpiderWebTests
{
    [Fact]
    public void The_web_strand_runs_through_the_patrol_points_every_frame_and_the_overlay_draws_it_in_red()
    {
        // The height of 0.05 also serves as a marker: the overlay check below picks out the web's
        // own lines by it. Three points make two segments, as the strand is not closed into a
        // loop.
        var rig = new SpiderRig([new(0f, 0.05f, 0f), new(3f, 0.05f, 0f), new(3f, 0.05f, 4f)]);
        LineRenderer strand = rig.Web.AddComponent<LineRenderer>();
        rig.Web.AddTo<SpiderTargets>(t => t.lr = strand);
        rig.World.Debug.Enabled = true;

        rig.World.RunSteps(1);
        Assert.Equal([new(0f, 0.05f, 0f), new(3f, 0.05f, 0f), new(3f, 0.05f, 4f)], strand.points);
        Assert.Equal(2, rig.World.Debug.Lines.Count(l => l.Color == Color.Red && l.From.Y == 0.05f));

        // Moving one point and appending another shows that the strand is rebuilt from the
        // children in their order, both in positions and in count.
        rig.Web.GetChild(2).Position = new Vector3(-2f, 0.05f, 4f);
        rig.World.CreateObject("Point3", rig.Web).Position = new Vector3(-2f, 0.05f, 0f);
        rig.World.RunSteps(1);
        Assert.Equal(4, strand.points.Count);
        Assert.Equal(new Vector3(-2f, 0.05f, 4f), strand.points[2]);
    }
}
