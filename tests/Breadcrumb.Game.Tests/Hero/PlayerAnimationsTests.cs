using Breadcrumb.Engine.Animation;
using Breadcrumb.Engine.Core;
using Breadcrumb.Game.Hero;

namespace Breadcrumb.Game.Tests.Hero;

public class PlayerAnimationsTests
{
    private sealed class Gate
    {
        public readonly World World = HeroTestKit.NewWorld();
        public readonly Animator Animator;
        public readonly PlayerAnimations Pa;

        public Gate(string authored = "")
        {
            var o = World.CreateObject("Zombie");
            Animator = o.AddAnimator();
            Pa = o.AddTo<PlayerAnimations>(p =>
            {
                p.animator = Animator;
                p.currentAnimation = authored;
            });
            World.RunSteps(1);
        }

        /// <summary>Runs a script: "Walk" requests, "=Walk" sets through the clip relay, "3" runs steps.</summary>
        public void Run(string script)
        {
            foreach (string word in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (int.TryParse(word, out int steps))
                {
                    World.RunSteps(steps);
                }
                else if (word.StartsWith('='))
                {
                    Pa.SetAnimation(word[1..]);
                }
                else
                {
                    Pa.AnimatorPlay(word);
                }
            }
        }
    }

    // The lock lasts 0.3 s of physics steps: 20 steps always clear it, 1 step never does.
    [Theory]
    [InlineData("", "Walk", "Walk", "Walk")] // a new gate plays its first request at once
    [InlineData("", "Walk 1 Run", "Walk", "Walk")] // locked right after a change
    [InlineData("", "Walk Run", "Run", "Run")] // two requests before the gate's next step both play
    [InlineData("", "Walk 20 Run", "Run", "Run")] // free again once the lock ran out
    [InlineData("", "Reload 20 Walk", "Reload", "Reload")] // held by a one-shot state
    [InlineData("", "Attack 20 Stop", "Attack", "Attack")]
    [InlineData("", "Knife_Attack 20 Stop", "Knife_Attack", "Knife_Attack")]
    [InlineData("", "Reload Hit", "Hit", "Reload")] // "Hit" always plays and is never recorded
    [InlineData("", "Walk 1 Hit Hit", "Hit", "Walk")] // ... even locked, and repeatedly
    [InlineData("", "Walk 20 Hit 20 Walk", "Hit", "Walk")] // the record still says Walk: a repeat, refused
    [InlineData("", "Reload 20 =Walk", "Walk", "Walk")] // the clip relay releases the hold
    [InlineData("", "Reload 1 =Walk", "Reload", "null")] // ... but not the lock: its state is refused
    [InlineData("", "Reload 1 =Walk 20 Walk", "Walk", "Walk")] // the next request after the lock plays
    [InlineData("Hit", "Walk", "Idle", "Hit")] // an authored "Hit" holds the gate
    [InlineData("Reload", "Walk", "Idle", "Reload")]
    [InlineData("", "reload 20 Walk", "Walk", "Walk")] // names are case-sensitive: "reload" is no one-shot
    public void Requests_follow_the_gate_rules(string authored, string script, string shown, string recorded)
    {
        var gate = new Gate(authored);

        gate.Run(script);

        Assert.Equal(shown, gate.Animator.CurrentState);
        Assert.Equal(recorded, gate.Pa.currentAnimation);
    }

    [Fact]
    public void A_repeat_is_never_replayed_but_the_relay_replays_the_recorded_state()
    {
        var gate = new Gate();
        gate.Run("Walk 20");

        gate.Run("Walk");
        Assert.True(gate.Pa.stopChangeAtimations <= 0f, "a repeat must not restart the state or the lock");

        gate.Run("=Walk");
        Assert.Equal("Walk", gate.Pa.currentAnimation);
        Assert.Equal(PlayerAnimations.ChangeLock, gate.Pa.stopChangeAtimations);
    }

    [Fact]
    public void The_lock_holds_a_little_more_than_its_time_and_opens_in_the_gate_s_own_step()
    {
        var gate = new Gate();
        gate.Run("Walk");

        gate.Run("14 Run");
        Assert.Equal("Walk", gate.Animator.CurrentState);
        gate.Run("2 Run");
        Assert.Equal("Walk", gate.Animator.CurrentState);
        gate.Run("1 Run");
        Assert.Equal("Run", gate.Animator.CurrentState);
    }
}
