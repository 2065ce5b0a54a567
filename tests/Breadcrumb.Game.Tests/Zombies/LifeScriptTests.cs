/*
 * Checks how LifeScript turns a changed life value into callbacks, label text, a flash and a kill
 * count. Each test builds the nested Enemy, whose constructor wires the script to a skin, a label
 * and three callback lists and runs one step, so the starting life is already taken in. The test
 * then writes life directly and runs more steps, because the reactions show only once the world
 * has stepped. Reactions logs which callbacks ran, and the tests compare that whole log, so order
 * and repeats both count.
 */
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Rendering;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Game.Tests.Hero;
using Breadcrumb.Game.Zombies;

namespace Breadcrumb.Game.Tests.Zombies;

public class LifeScriptTests
{
    /// <summary>Stands in for an enemy's behaviour: records which of its list operations ran, in order.</summary>
    private sealed class Reactions : Component
    {
        public readonly List<string> Calls = [];

        public void LoseAPart() => Calls.Add("parts");

        public void Flinch() => Calls.Add("hit");

        public void Die() => Calls.Add("die");
    }

    private sealed class Enemy
    {
        public readonly World World = HeroTestKit.NewWorld();
        public readonly SceneObject Root;
        public readonly LifeScript Life;
        public readonly Reactions Reactions;
        public readonly MeshRenderer Skin;
        public readonly TextLabel Label;
        public readonly SceneObject Hp;

        /// <summary>
        /// Fills in the references while the component is being added, then lets beforeStart touch
        /// the script before the single step that starts it.
        /// </summary>
        public Enemy(int life = 3, bool removeOnDeath = false, Action<LifeScript>? beforeStart = null)
        {
            Root = World.CreateObject("Zombie");
            Root.Tag = "enemy";
            Reactions = Root.AddComponent<Reactions>();
            Skin = World.CreateObject("Skin", Root).AddComponent<MeshRenderer>();
            Hp = World.CreateObject("Hp", Root);
            Label = Hp.AddComponent<TextLabel>();
            Life = Root.AddTo<LifeScript>(l =>
            {
                l.life = life;
                l.material = Skin;
                l.hp = Hp;
                l.hp_txt = Label;
                l.destroyPartsFunction.Add(Root, nameof(Reactions.LoseAPart));
                l.playHitAnimation.Add(Root, nameof(Reactions.Flinch));
                // Die only logs, so the enemy stays in the world and can die again on the next
                // frame; DestroyGameObject really removes the root and logs nothing.
                l.playDestroyFinction.Add(Root, removeOnDeath ? nameof(LifeScript.DestroyGameObject) : nameof(Reactions.Die));
            });
            beforeStart?.Invoke(Life);
            World.RunSteps(1);
        }

        public long Kills => World.Counters.Get("kills");
    }

    /// <summary>
    /// From 3, a loss of 1, a loss of 2 and a gain of 2 each give the same single pair of calls, so
    /// the size and sign of the change do not matter.
    /// </summary>
    [Theory]
    [InlineData(3, 2)] // a bullet
    [InlineData(3, 1)] // a bigger blow still leaves it alive
    [InlineData(3, 5)] // an increase counts as a change too
    public void Each_change_while_alive_updates_the_label_runs_both_hit_lists_and_flashes(int start, int after)
    {
        var e = new Enemy(start);
        Assert.Equal(start.ToString(System.Globalization.CultureInfo.InvariantCulture), e.Label.text);

        e.Life.life = after;
        e.World.RunSteps(1);

        Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture), e.Label.text);
        Assert.Equal(["parts", "hit"], e.Reactions.Calls);
        Assert.Equal(1f, e.Skin.Material.Color.R, 3);
        Assert.True(e.Skin.Material.Color.B < 0.1f, $"flashes yellow, was {e.Skin.Material.Color}");

        // Sixty further steps let the flash fade out and show that the calls belong to the change,
        // not to each frame.
        e.World.RunSteps(60);
        HeroTestKit.AssertColor(Color.White, e.Skin.Material.Color);
        Assert.Equal(["parts", "hit"], e.Reactions.Calls);
    }

    [Fact]
    public void A_coloured_body_fades_back_to_its_own_colour()
    {
        var e = new Enemy(3);
        var green = new Color(0.3f, 0.6f, 0.2f);
        // The skin turns green after the first step, so a fade back to a colour noted at the start
        // would end at white and fail.
        e.Skin.color = green;

        e.Life.life = 2;
        e.World.RunSteps(60);

        HeroTestKit.AssertColor(green, e.Skin.Material.Color);
    }

    [Fact]
    public void Several_blows_between_two_frames_count_as_one_change()
    {
        var e = new Enemy(5);

        // No step runs between the two blows, so the script sees only 5 become 3.
        e.Life.life -= 1;
        e.Life.life -= 1;
        e.World.RunSteps(1);

        Assert.Equal("3", e.Label.text);
        Assert.Equal(["parts", "hit"], e.Reactions.Calls);
    }

    [Fact]
    public void A_killing_blow_runs_only_the_destroy_list_every_frame_and_counts_one_kill()
    {
        var e = new Enemy(2);

        // Life goes from 2 to -3. The label stays at 2 and the skin stays white, and three steps
        // log three deaths but count one kill.
        e.Life.life -= 5;
        e.World.RunSteps(3);

        Assert.Equal(["die", "die", "die"], e.Reactions.Calls);
        Assert.Equal("2", e.Label.text);
        HeroTestKit.AssertColor(Color.White, e.Skin.Material.Color);
        Assert.Equal(1, e.Kills);
    }

    [Fact]
    public void A_destroy_list_that_removes_the_enemy_runs_once()
    {
        var e = new Enemy(1, removeOnDeath: true);

        e.Life.life = 0;
        e.World.RunSteps(3);

        Assert.False(e.Root.Exists());
        Assert.Equal(1, e.Kills);
    }

    [Fact]
    public void An_authored_life_of_zero_shows_zero_and_dies_on_the_first_frame()
    {
        var e = new Enemy(0);

        Assert.Equal("0", e.Label.text);
        Assert.Equal(["die"], e.Reactions.Calls);
    }

    [Fact]
    public void Life_set_before_the_start_is_no_hit()
    {
        // The 8 replaces the authored 3 before the first step, so it becomes the starting value
        // and not a change.
        var e = new Enemy(3, beforeStart: l => l.life = 8);
        e.World.RunSteps(2);

        Assert.Equal("8", e.Label.text);
        Assert.Empty(e.Reactions.Calls);
        Assert.Equal(0, e.Kills);
    }

    [Fact]
    public void The_label_keeps_its_orientation_however_the_enemy_turns()
    {
        var e = new Enemy(3);
        // The label's object is a child of the root and would turn by 120 degrees with it; the
        // next step must bring its world rotation back to identity.
        e.Root.Rotation = Angles.FromEuler(0f, 120f, 0f);

        e.World.RunSteps(1);

        Assert.True(Angles.AngleBetween(e.Hp.Rotation, System.Numerics.Quaternion.Identity) < 0.01f);
    }
}
