/*
 * Checks the ammunition display: firing, the automatic refill, the bar, the icons and the
 * agreement with the hero's cartridge size. Each test builds a Display, which sets up the objects
 * and runs one step so that the components have started, then fires shots and advances time. A
 * refill begins about a second after the last shot and restores the cartridge at once, while the
 * bar keeps emptying; the sound, and the stock figure in place of the word "reload", come only
 * when the bar is done. A step is 0.02 s, so 50 steps are one second.
 */
using Breadcrumb.Engine.Animation;
using Breadcrumb.Engine.Audio;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Rendering;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Game.Hero;

namespace Breadcrumb.Game.Tests.Hero;

public class BulletInformerTests
{
    private static readonly Sprite Loaded = new("ammo", 0);
    private static readonly Sprite Spare = new("ammo", 1);

    /// <summary>The display with its label, bar and icons; the hero, when wanted, is created before or after it.</summary>
    private sealed class Display
    {
        public readonly World World = HeroTestKit.NewWorld();
        public readonly BulletInformer Info;
        public readonly TextLabel Label;
        public readonly SceneObject Bar;
        public readonly SceneObject Icons;
        public readonly SoundClip ReloadSound = new("reload");
        public readonly AudioSource Speaker;
        public Animator? HeroAnimator;
        private HeroController? hero;

        /// <summary>
        /// A heroCapacity of zero builds no hero and leaves HeroAnimator null. Otherwise heroFirst
        /// decides whether hero or display is created first, and with it which of them starts
        /// first.
        /// </summary>
        public Display(int stock, int capacity, int icons, float reloadSpeed = 2f, int heroCapacity = 0, bool heroFirst = true)
        {
            if (heroCapacity > 0 && heroFirst)
            {
                AddHero(heroCapacity, reloadSpeed);
            }
            var hud = World.CreateObject("Hud");
            Speaker = hud.AddComponent<AudioSource>();
            Info = hud.AddAmmoDisplay(stock, capacity, icons, b =>
            {
                b.reload_speed = reloadSpeed;
                b.activeBullet = Loaded;
                b.pasiveBullet = Spare;
                b.reload = ReloadSound;
            });
            Label = Info.count!;
            Bar = Info.line!;
            Icons = Info.bulletContainer!;
            if (heroCapacity > 0 && !heroFirst)
            {
                AddHero(heroCapacity, reloadSpeed);
            }
            // The link is made after both exist but before the first step, so it is in place
            // whichever component starts first.
            if (hero is not null)
            {
                hero.bIbformer = Info;
            }
            World.RunSteps(1);
        }

        /// <summary>
        /// The local hero is the scene object and hides the field of the same name; the field
        /// receives the controller.
        /// </summary>
        private void AddHero(int capacity, float reloadSpeed)
        {
            var hero = World.CreateObject("Player");
            HeroAnimator = hero.AddAnimator();
            var pa = hero.AddTo<PlayerAnimations>(p => p.animator = HeroAnimator);
            this.hero = hero.AddTo<HeroController>(h =>
            {
                h.pa = pa;
                h.cartridge_count = capacity;
                h.reload_speed = reloadSpeed;
            });
        }

        public int ReloadsHeard => World.Heard(ReloadSound.Name);

        public bool[] Shown => [.. Icons.Children.Select(c => c.ActiveSelf)];

        /// <summary>
        /// No time passes between the shots, so a refill cannot slip in, and a refused shot fails
        /// the test at once.
        /// </summary>
        public void Fire(int shots)
        {
            for (int i = 0; i < shots; i++)
            {
                Assert.True(Info.FireBullets());
            }
        }
    }

    [Fact]
    public void Shots_empty_the_cartridge_icon_by_icon_and_grow_the_bar()
    {
        var d = new Display(stock: 10, capacity: 4, icons: 6);
        Assert.Equal("10", d.Label.text);
        Assert.Equal([true, true, true, true, true, true], d.Shown);
        Assert.Equal([Loaded, Loaded, Loaded, Loaded, Spare, Spare],
            d.Icons.Children.Select(c => c.GetComponent<SpriteRenderer>()!.sprite));

        // Three of four shots leave one in the cartridge and seven in stock, and the bar shows the
        // spent share, 3 / 4 = 0.75. Icons go out from the front of the container.
        d.Fire(3);

        Assert.Equal((7, 1), (d.Info.bullets_count, d.Info.cartrige_count_current));
        Assert.Equal("7", d.Label.text);
        Assert.Equal([false, false, false, true, true, true], d.Shown);
        Assert.Equal(0.75f, d.Bar.LocalScale.X, 4);

        d.Fire(1);
        Assert.Equal(1f, d.Bar.LocalScale.X, 4);
        // Six bullets remain in stock, so it is the empty cartridge that refuses the shot.
        Assert.False(d.Info.FireBullets(), "an empty cartridge gives no bullet");
        Assert.Equal(6, d.Info.bullets_count);
    }

    [Theory]
    [InlineData(1, 0.5f)] // one shot of four: a quarter of the reload time
    [InlineData(4, 2f)] // a wholly spent cartridge: the whole reload time
    public void One_second_after_the_last_shot_the_cartridge_refills_while_the_bar_empties(int shots, float barSeconds)
    {
        var d = new Display(stock: 10, capacity: 4, icons: 4, reloadSpeed: 2f, heroCapacity: 4);
        d.Fire(shots);

        // After 49 steps, 0.98 s, the refill must not have happened; after 52 it must have, but
        // still silently.
        d.World.RunSteps(49);
        Assert.NotEqual(4, d.Info.cartrige_count_current);
        d.World.RunSteps(3);
        Assert.Equal(4, d.Info.cartrige_count_current);
        Assert.Equal("reload", d.Label.text);
        Assert.Equal(0, d.ReloadsHeard);

        // The bar needs spent / capacity × reload time: 1 / 4 × 2 s is 25 steps and 4 / 4 × 2 s is
        // 100. The two runs below stop just before and just after that end, as the refill began
        // shortly before this point.
        int barSteps = (int)Math.Round(barSeconds / HeroTestKit.Step);
        d.World.RunSteps(barSteps - 3);
        Assert.Equal(0, d.ReloadsHeard);
        d.World.RunSteps(4);

        Assert.Equal(1, d.ReloadsHeard);
        Assert.Equal(0f, d.Bar.LocalScale.X, 4);
        Assert.Equal((10 - shots).ToString(System.Globalization.CultureInfo.InvariantCulture), d.Label.text);
        Assert.All(d.Shown, Assert.True);
        Assert.Equal("Reload", d.HeroAnimator!.CurrentState);
    }

    [Fact]
    public void The_icons_bob_back_to_where_they_were()
    {
        var d = new Display(stock: 10, capacity: 2, icons: 3);
        d.Fire(1);
        d.World.RunSteps(150);

        Assert.All(d.Icons.Children, c => Assert.Equal(0f, c.LocalPosition.Y, 4));
        Assert.Equal(1, d.ReloadsHeard);
    }

    [Fact]
    public void A_full_cartridge_never_refills()
    {
        var d = new Display(stock: 5, capacity: 3, icons: 5);
        d.World.RunSteps(300);
        Assert.Equal(0, d.ReloadsHeard);
        Assert.Equal("5", d.Label.text);
    }

    [Fact]
    public void A_refill_loads_the_whole_capacity_even_from_a_smaller_stock()
    {
        // The refill sets the cartridge to five without drawing on the stock, which stays at zero,
        // and with nothing in stock no icon is lit.
        var d = new Display(stock: 2, capacity: 5, icons: 5);
        d.Fire(2);
        Assert.False(d.Info.FireBullets());
        Assert.Equal("0", d.Label.text);

        d.World.RunSteps(300);

        Assert.Equal((0, 5), (d.Info.bullets_count, d.Info.cartrige_count_current));
        Assert.Equal("0", d.Label.text);
        Assert.All(d.Shown, Assert.False);
    }

    [Fact]
    public void A_shot_during_a_refill_lets_the_bar_tween_finish_and_starts_another_refill_a_second_later()
    {
        var d = new Display(stock: 20, capacity: 4, icons: 4, reloadSpeed: 4f);
        d.Fire(4);
        d.World.RunSteps(55); // the 4 s refill is running
        Assert.Equal("reload", d.Label.text);

        // This shot lands while the first bar tween runs, and the bar jumps to the new spent
        // share, 1 / 4. The first tween lasts 4 s and the second 1 s, so 60 steps later the second
        // refill has begun but neither tween has finished.
        d.Fire(1);
        Assert.Equal(0.25f, d.Bar.LocalScale.X, 4);
        Assert.Equal(3, d.Info.cartrige_count_current);

        d.World.RunSteps(60); // 1.2 s: the second refill started, the first tween still runs
        Assert.Equal(4, d.Info.cartrige_count_current);
        Assert.Equal(0, d.ReloadsHeard);

        d.World.RunSteps(200);
        Assert.Equal(2, d.ReloadsHeard); // each tween completes with its own reload
    }

    [Theory]
    [InlineData(true, 3)]  // the hero's start first
    [InlineData(false, 3)] // the display first, authored smaller than the hero's cartridge
    [InlineData(false, 8)] // the display first, authored larger
    public void The_zone_opens_with_a_full_cartridge_of_the_hero_s_capacity_in_either_start_order(bool heroFirst, int authored)
    {
        var d = new Display(stock: 10, capacity: authored, icons: 8, reloadSpeed: 2f, heroCapacity: 5, heroFirst: heroFirst);
        Assert.Equal((5, 5), (d.Info.cartrige_count, d.Info.cartrige_count_current));
        Assert.Equal([Loaded, Loaded, Loaded, Loaded, Loaded, Spare, Spare, Spare],
            d.Icons.Children.Select(c => c.GetComponent<SpriteRenderer>()!.sprite));

        // Three seconds exceed the one-second wait, so a cartridge wrongly taken as part-spent at
        // the start would have begun a refill and set off the hero's animation.
        d.World.RunSteps(150);

        Assert.Equal(0, d.ReloadsHeard);
        Assert.NotEqual("Reload", d.HeroAnimator!.CurrentState);
        Assert.Equal("10", d.Label.text);
        Assert.Equal(5, d.Info.cartrige_count_current);
    }

    [Fact]
    public void A_container_with_fewer_icons_than_the_cartridge_shows_and_bobs_what_it_has()
    {
        var d = new Display(stock: 10, capacity: 5, icons: 2);
        // Five shots against two icons run past the end of the container, which must not fail.
        d.Fire(5);
        Assert.Equal([false, false], d.Shown);

        d.World.RunSteps(200);
        Assert.Equal([true, true], d.Shown);
        Assert.Equal(1, d.ReloadsHeard);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(0)]
    public void A_cartridge_above_a_lowered_capacity_hides_no_icon_keeps_the_bar_in_range_and_refills(int lowered)
    {
        var d = new Display(stock: 10, capacity: 5, icons: 5);
        // After one shot the cartridge holds 4, more than its capacity. The spent share would be
        // (3 - 4) / 3, below zero, or a division by zero for a capacity of 0; the bar is expected
        // at 0 in both cases.
        d.Info.cartrige_count = lowered; // the hero lowered it before the refill check ran

        d.Fire(1);

        Assert.Equal([true, true, true, true, true], d.Shown);
        Assert.Equal(0f, d.Bar.LocalScale.X);
        d.World.RunSteps(60);
        // Here the refill brings the cartridge down, from 4 to the lowered capacity. The bar has
        // nothing to empty, so the sound already comes within these 60 steps.
        Assert.Equal(lowered, d.Info.cartrige_count_current);
        Assert.Equal(1, d.ReloadsHeard);
        Assert.Equal(0f, d.Bar.LocalScale.X);
    }
}
