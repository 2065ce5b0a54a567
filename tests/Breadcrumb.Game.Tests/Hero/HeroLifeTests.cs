/*
 * Tests what a blow does to the hero: lives lost, hearts shown, the red flash, and on death the
 * burst and the reload of the zone. The nested Zone registers its Build as a named scene, so the
 * reload after a death runs Build again and points the public fields at the new hero. A test that
 * needs the old object must therefore keep its own reference before the reload. LoadCount stands
 * at 1 after the constructor's own load, so 2 means one reload.
 */
using System.Numerics;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Rendering;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Game.Hero;

namespace Breadcrumb.Game.Tests.Hero;

public class HeroLifeTests
{
    /// <summary>A zone holding only the hero, loadable by name so that his death can reload it.</summary>
    private sealed class Zone
    {
        public readonly World World;
        public HeroLife Life = null!;
        public HeroController Controller = null!;
        public SceneObject Body = null!;
        public MeshRenderer Skin = null!;
        public readonly List<UIImage> Hearts = [];
        private readonly int hearts;
        private readonly int lives;

        public Zone(int lives = 3, int hearts = 3)
        {
            // Build reads both counts, so they must be set before the load below.
            this.lives = lives;
            this.hearts = hearts;
            var part = new CodeTemplate("Part", w =>
            {
                var p = w.CreateObject("HeroPart");
                p.AddComponent<Rigidbody>();
                return p;
            });
            World = HeroTestKit.NewWorld(new CodeSceneSource().Add("Zone_Test", w => Build(w, part)));
            Assert.True(World.LoadSceneNow("Zone_Test"));
            World.RunSteps(1);
        }

        private void Build(World w, Template part)
        {
            // Build runs again on a reload; without this the list would also keep the hearts of
            // the former load.
            Hearts.Clear();
            var hud = w.CreateObject("Hud");
            for (int i = 0; i < hearts; i++)
            {
                Hearts.Add(w.CreateObject("Heart" + i, hud).AddComponent<UIImage>());
            }
            var hero = w.CreateObject("Player");
            hero.Tag = "Player";
            hero.Position = new Vector3(2f, 0.5f, 3f);
            // Without gravity the hero stays at y 0.5, which puts the burst at 1.5, one unit above
            // him.
            hero.AddTo<Rigidbody>(r => r.useGravity = false);
            hero.AddComponent<SphereCollider>();
            Body = w.CreateObject("Body", hero);
            Skin = Body.AddComponent<MeshRenderer>();
            Controller = hero.AddComponent<HeroController>();
            Life = hero.AddTo<HeroLife>(l =>
            {
                l.life = lives;
                l.material = Skin;
                l.body = Body;
                l.parts = [part, part, part];
                l.heard = [.. Hearts];
            });
        }

        /// <summary>
        /// Parts are counted among the roots of the world, and one already marked for destruction
        /// no longer counts.
        /// </summary>
        public int PartsFlying => World.Roots.Count(r => r.Name == "HeroPart" && !r.IsDestroyRequested);

        public bool[] HeartsShown => [.. Hearts.Select(h => h.Enabled)];
    }

    /// <summary>
    /// Hearts show from the first one on: 3 - 1 lives leave two shown, while 5 - 1 = 4 exceed the
    /// three there are.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 1, new[] { true, true, false })]
    [InlineData(3, 3, 2, new[] { true, false, false })]
    [InlineData(5, 3, 1, new[] { true, true, true })] // more lives than hearts show every heart
    public void A_blow_that_leaves_lives_flashes_red_and_shows_that_many_hearts(int lives, int hearts, int power, bool[] shown)
    {
        var z = new Zone(lives, hearts);

        z.Life.Reduction(power);

        HeroTestKit.AssertColor(Color.Red, z.Skin.Material.Color);
        Assert.Equal(shown, z.HeartsShown);
        Assert.True(z.Body.ActiveSelf);
        Assert.Equal(0f, z.Controller.disableTimer);
        z.World.RunSteps(60);
        HeroTestKit.AssertColor(Color.White, z.Skin.Material.Color);
        Assert.Equal(0, z.PartsFlying);
    }

    [Fact]
    public void Death_freezes_hides_and_bursts_the_hero_and_reloads_the_zone_a_second_later()
    {
        var z = new Zone(lives: 3);
        z.World.RunSteps(10);
        var oldBody = z.Body;

        z.Life.Reduction(100);

        HeroTestKit.AssertColor(Color.Red, z.Skin.Material.Color);
        Assert.All(z.HeartsShown, Assert.False);
        Assert.False(oldBody.ActiveSelf);
        Assert.True(z.Controller.disableTimer > 999f);
        Assert.True(z.Life.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.False(z.Life.GetComponent<SphereCollider>()!.Enabled);
        Assert.Equal(3, z.PartsFlying);
        var partPosition = z.World.Roots.First(r => r.Name == "HeroPart").Position;
        Assert.Equal(new Vector3(2f, 1.5f, 3f), partPosition);

        // 48 steps are 0.96 s, just short of the reload; three more make 1.02 s, just past it.
        z.World.RunSteps(48);
        Assert.Equal(1, z.World.LoadCount);
        z.World.RunSteps(3);
        Assert.Equal(2, z.World.LoadCount);
        Assert.Equal("Zone_Test", z.World.ActiveSceneName);
        Assert.False(oldBody.Exists());
        // Life and Body now refer to the rebuilt hero, with full lives and a visible body.
        Assert.Equal(3, z.Life.life);
        Assert.True(z.Body.ActiveSelf);
    }

    [Theory]
    [InlineData(1)]   // a zombie's strike while the burst is in the air
    [InlineData(100)] // a kill volume under the dead hero
    public void A_blow_after_death_is_ignored_and_the_zone_reloads_once(int power)
    {
        var z = new Zone(lives: 1);
        z.Life.Reduction(1);
        z.World.RunSteps(20); // the red flash is fading back to white
        Color fading = z.Skin.Material.Color;

        z.Life.Reduction(power);

        Assert.Equal(0, z.Life.life);
        HeroTestKit.AssertColor(fading, z.Skin.Material.Color); // no second flash
        Assert.Equal(3, z.PartsFlying);
        Assert.All(z.HeartsShown, Assert.False);
        // 20 + 35 steps are 1.1 s after the death but 0.7 s after the late blow, so a restarted
        // delay would still show one load.
        z.World.RunSteps(35); // one second after the death, not after the late blow
        Assert.Equal(2, z.World.LoadCount);
        // Another 1.2 s gives a second reload, had the late blow queued one, time to show.
        z.World.RunSteps(60);
        Assert.Equal(2, z.World.LoadCount);
    }
}
