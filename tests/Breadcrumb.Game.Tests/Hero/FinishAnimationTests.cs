/*
 * Checks that the clip relay frees a gate held by a one-shot state and makes it play the state
 * named in the event.
 */
using Breadcrumb.Game.Hero;

namespace Breadcrumb.Game.Tests.Hero;

public class FinishAnimationTests
{
    [Fact]
    public void The_clip_event_releases_the_one_shot_and_asks_for_the_named_state()
    {
        var world = HeroTestKit.NewWorld();
        var hero = world.CreateObject("Player");
        var animator = hero.AddAnimator();
        var pa = hero.AddTo<PlayerAnimations>(p => p.animator = animator);
        var relay = hero.AddTo<FinishAnimation>(f => f.pa = pa);
        pa.AnimatorPlay("Reload");
        // 20 steps (0.4 s) outlast the 0.3 s change lock, so it is the one-shot hold that refuses
        // the walk.
        world.RunSteps(20);
        pa.AnimatorPlay("Walk_Gun");
        Assert.Equal("Reload", animator.CurrentState);

        relay.FinishAnimationEvent("Stop_Gun");

        Assert.Equal("Stop_Gun", animator.CurrentState);
        Assert.Equal("Stop_Gun", pa.currentAnimation);
    }
}
