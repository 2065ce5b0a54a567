/*
 * Checks the shipped content in two ways: one test filters the library's validation errors down to
 * the hero's own files, and the others play the Range scene and read the outcome from counters,
 * sounds and which named objects are left. Each run starts through ShippedGame.Start and advances
 * by simulated time only, so no real waiting is involved. The base class resets the static level
 * counter around each test, and the collection keeps these tests from running beside others that
 * use it.
 */
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Core;
using Breadcrumb.Game.Hero;
using Breadcrumb.Game.Tests.LevelFlow;

namespace Breadcrumb.Game.Tests.Hero;

/// <summary>The hero's own content: templates, clips and sounds load, and the range plays by itself.</summary>
[Collection(GlobalParamsGroup.Name)]
public class RangeContentTests : GlobalParamsTest
{
    [Fact]
    public void The_hero_s_templates_clips_sounds_and_the_range_have_no_errors()
    {
        ContentLibrary library = ShippedGame.Content;
        // Case-sensitive fragments looked for anywhere in a problem's file path, so "Hero" does
        // not cover "hero_" and both are listed. A new content file needs an entry here unless a
        // fragment already matches it.
        string[] ours = ["Hero", "Bullet", "HitEffect", "PlusOne", "AmmoPack", "PackEffect", "GunPickup", "Hud", "Target", "Range", "hero_", "sounds/"];

        var problems = library.ValidateAll()
            .Where(p => !p.IsWarning && ours.Any(o => p.Mark.File.Contains(o, StringComparison.Ordinal)))
            .Select(p => p.ToString())
            .ToList();

        Assert.Empty(problems);
    }

    [Fact]
    public void Standing_still_on_the_range_the_hero_shoots_every_target_in_his_aim()
    {
        World world = ShippedGame.Start("Range");

        world.RunFor(20f);

        Assert.True(world.Counters.Get("shots") >= 9, $"shots={world.Counters.Get("shots")}");
        // Three kills must match the three targets gone below, while TargetFarLeft has to survive,
        // which pins the limit of his aim as well as its success.
        Assert.Equal(3, world.Counters.Get("kills"));
        Assert.Null(world.Find("TargetCentre"));
        Assert.Null(world.Find("TargetLeft"));
        Assert.Null(world.Find("TargetRight"));
        Assert.NotNull(world.Find("TargetFarLeft"));
        Assert.Empty(world.HandlerErrors);
    }

    [Fact]
    public void On_the_range_the_hero_walks_to_a_pack_and_his_stock_grows()
    {
        World world = ShippedGame.Start("Range");
        var ammo = world.Find("Camera/Hud/Ammo")!.GetComponent<BulletInformer>()!;
        int stock = ammo.bullets_count;

        // Left along -x to the western pack, past the targets' aim.
        for (int i = 0; i < 75; i++)
        {
            world.Input.Horizontal = -1f;
            world.Input.Vertical = 0f;
            world.RunSteps(1);
        }

        // The sum comes to stock + 1: shots fired on the way may use up to nine of the ten
        // bullets, so a stock of 20 must end at 21 or more.
        Assert.True(ammo.bullets_count >= stock + 10 - 9, $"stock {stock} -> {ammo.bullets_count}");
        Assert.Null(world.Find("PackWest"));
        Assert.True(world.Heard("step") >= 4, "the walk clip's steps sound through the hero");
        Assert.Equal(1, world.Heard("pack"));
    }

    [Fact]
    public void The_reload_clip_hands_the_hero_back_to_his_gun_stance()
    {
        World world = ShippedGame.Start("Range");
        var gate = world.Find("Player")!.GetComponent<PlayerAnimations>()!;

        int reloadFrame = -1;
        // Stops at the first frame that shows the reload, or gives up after 600 frames, which is
        // 10 s; reloadFrame is still -1 in that case.
        for (int frame = 0; frame < 600 && reloadFrame < 0; frame++)
        {
            world.RunFor(1f / 60f);
            if (gate.currentAnimation == "Reload")
            {
                reloadFrame = frame;
            }
        }
        Assert.True(reloadFrame >= 0, "the first refill asks for the reload");
        // Counted from the frame the reload was first seen, so the clip has to end and hand over
        // within 0.7 s.
        world.RunFor(0.7f);

        Assert.NotEqual("Reload", gate.currentAnimation);
        Assert.Equal(1, world.Heard("reload"));
    }
}
