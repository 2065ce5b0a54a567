/*
 * Plays the RoofGun episode from start to finish: the marker that begins it, the zombies sent in,
 * the aiming and firing, and the return to normal play. The nested Rig builds the turret with the
 * hero, a follower, camera, music, zones and routes, and records the shells fired. Most tests call
 * EnableRoof directly, advance time with Rig.Frames, and then read the turret's public state,
 * SentIn or Bullets. A long timeGun with no zones keeps the episode open and free of new zombies,
 * so that a test can place its own.
 */
using System.Numerics;
using Breadcrumb.Engine.Animation;
using Breadcrumb.Engine.Audio;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Navigation;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Game.Autoplay;
using Breadcrumb.Game.CameraFx;
using Breadcrumb.Game.Hazards;
using Breadcrumb.Game.Hero;
using Breadcrumb.Game.Rescue;
using Breadcrumb.Game.Tests.Hero;
using Breadcrumb.Game.Tests.Zombies;
using Breadcrumb.Game.Zombies;

namespace Breadcrumb.Game.Tests.Hazards;

public class RoofGunTests
{
    private const float Frame = 1f / 60f;

    /// <summary>A turret on a 6-unit roof at the origin, looking along +z, with the hero, a follower, the zone camera and the music.</summary>
    private sealed class Rig
    {
        public readonly ZombieWorld Zw = new ZombieWorld(60f).Bake();
        public readonly RoofGun Gun;
        public readonly HeroRig Hero;
        public readonly People Follower;
        public readonly SceneObject Followers;
        public readonly CameraFollow Camera;
        public readonly SceneObject CamTarget;
        public readonly SceneObject[] Routes;
        public readonly List<SceneObject> Bullets = [];

        public Rig(float timeGun = 20f, int zones = 2, int routes = 2)
        {
            World w = Zw.World;
            (Hero, _) = Zw.AddHero(new Vector3(4f, ZombieWorld.Height, -6f));
            Followers = w.CreateObject("FollowContainer");
            Follower = Zw.AddPerson(new Vector3(5f, ZombieWorld.Height, -7f), setUp: p => p.follow = true);
            Follower.Object.SetParent(Followers);
            SceneObject camera = w.CreateObject("Camera");
            Camera = camera.AddTo<CameraFollow>(c =>
            {
                c.hero = Hero.Player;
                c.offsetY = 10f;
                c.offsetZ = -8f;
                c.angleX = 50f;
            });
            SceneObject music = w.CreateObject("Music");
            AudioSource source = music.AddTo<AudioSource>(a => a.loop = true);

            SceneObject turret = w.CreateObject("Turret");
            turret.Position = new Vector3(0f, 6f, 0f);
            SceneObject gun = w.CreateObject("Gun", turret);
            SceneObject barrel = w.CreateObject("Barrel", gun);
            barrel.LocalPosition = new Vector3(0f, 0f, 0.5f);
            SceneObject boy = w.CreateObject("Boy", turret);
            CamTarget = w.CreateObject("RoofCamTarget", turret);
            turret.AddComponent<AudioSource>();
            // The clips move nothing and last 10 s, long enough for StateTime to show whether a
            // state runs on or is restarted.
            Animator animator = turret.AddTo<Animator>(a => a.states =
            [
                new AnimatorState { name = "Stop", clip = new AnimationClip("gun_stop", [], length: 10f) },
                new AnimatorState { name = "Fire", clip = new AnimationClip("gun_fire", [], length: 10f) },
            ]);
            // Two routes lie at x = -10 and x = 10, each running from z = 15 to z = 5. A single
            // route gets x = -10.
            Routes = [.. Enumerable.Range(0, routes).Select(i => Route("Route" + i, -10f + (20f * i)))];
            var zoneList = new List<SceneObject?>();
            for (int i = 0; i < zones; i++)
            {
                SceneObject z = w.CreateObject("ZombieZone" + i);
                z.Position = new Vector3(-8f + (16f * i), ZombieWorld.Height, 20f);
                zoneList.Add(z);
            }
            Gun = turret.AddTo<RoofGun>(g =>
            {
                g.timeGun = timeGun;
                // The template builds its zombie at the origin; SentIn counts it only once it
                // stands beyond z = 1, toward the zones at z = 20.
                g.zombie = new CodeTemplate("Zombie", _ => Zw.AddZombie(EnemyType.stay, Vector3.Zero).Root);
                g.zombie_life = 4;
                g.roofCamTarget = CamTarget;
                g.boy = boy;
                g.gun = gun;
                g.barrel = barrel;
                // The factory notes each shell it builds, so the list's length is the number of
                // shots. Gravity is off so that a shell's velocity keeps the direction of its
                // push.
                g.bullet = new CodeTemplate("Shell", ww =>
                {
                    SceneObject b = ww.CreateObject("Shell");
                    b.AddTo<Rigidbody>(r => r.useGravity = false);
                    Bullets.Add(b);
                    return b;
                });
                g.zombieZones = zoneList;
                g.targetForZombies = [.. Routes];
                g.enemyLayer = LayerMask.Of(ZombieWorld.EnemyLayer);
                g.bgAudioSourse = source;
                g.bgNormal = new SoundClip("calm");
                g.bgActive = new SoundClip("tense");
                g.animator = animator;
                g.fire_sound = new SoundClip("turret_shot");
            });
            w.RunSteps(2);
        }

        private SceneObject Route(string name, float x)
        {
            SceneObject route = Zw.World.CreateObject(name);
            Zw.World.CreateObject("P0", route).Position = new Vector3(x, 0f, 15f);
            Zw.World.CreateObject("P1", route).Position = new Vector3(x, 0f, 5f);
            return route;
        }

        /// <summary>
        /// The stick is written before each tick, so a call without h and v also releases a stick
        /// held by an earlier call.
        /// </summary>
        public void Frames(int n, float h = 0f, float v = 0f)
        {
            for (int i = 0; i < n; i++)
            {
                Zw.World.Input.Horizontal = h;
                Zw.World.Input.Vertical = v;
                Zw.World.Tick(Frame);
            }
        }

        /// <summary>
        /// Looks the zombies up afresh on each call and skips destroyed ones, so a count that holds
        /// also means none has died.
        /// </summary>
        public List<EnemySimple> SentIn() =>
            [.. Zw.World.Roots.Where(r => r.Exists() && r.GetComponent<EnemySimple>() is not null && r.Position.Z > 1f).Select(r => r.GetComponent<EnemySimple>()!)];
    }

    [Fact]
    public void Only_the_hero_walking_onto_the_marker_starts_the_episode_and_only_once()
    {
        var rig = new Rig();
        World w = rig.Zw.World;
        SceneObject marker = w.CreateObject("Marker");
        marker.Position = new Vector3(4f, ZombieWorld.Height, -3f);
        marker.AddTo<BoxCollider>(b =>
        {
            b.isTrigger = true;
            b.size = new Vector3(1.5f, 2f, 1.5f);
        });
        marker.AddTo<RoofGunMarker>(m => m.roofGunScript = rig.Gun);
        SceneObject crate = w.CreateObject("Crate");
        crate.Position = new Vector3(4f, ZombieWorld.Height, -1f);
        crate.AddTo<SphereCollider>(s => s.radius = 0.3f);
        crate.AddTo<Rigidbody>(r => r.useGravity = false);
        // The crate starts at z = -1 with radius 0.3 and the marker's near face is at z = -2.25,
        // so it touches after 0.95 units, about a third of a second at this speed.
        crate.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, -3f);
        w.RunSteps(30); // a body that is not the hero crosses the marker
        Assert.False(rig.Gun.Running);
        Assert.True(marker.Exists());
        crate.Destroy();

        rig.Hero.Steps(60, 0f, 1f);
        Assert.True(rig.Gun.Running);
        Assert.False(marker.Exists());

        // 1300 frames are about 21.7 s, just past the 20 s the episode lasts.
        rig.Frames(1300);
        Assert.False(rig.Gun.Running);
        Assert.True(rig.Hero.Player.ActiveSelf);
        rig.Hero.Steps(60, 0f, -1f); // back over the marker's place
        Assert.False(rig.Gun.Running);
    }

    [Fact]
    public void Twenty_seconds_send_in_seventeen_zombies_running_one_of_the_two_routes_with_their_cones_hidden()
    {
        var rig = new Rig();
        rig.Gun.EnableRoof(rig.Hero.Player);
        var counts = new List<(float Left, int Count)>();
        SceneObject? newest = null;
        // No frame limit here: the loop relies on the episode ending itself when its time runs
        // out.
        while (rig.Gun.Running)
        {
            rig.Frames(1);
            counts.Add((rig.Gun.timer, rig.SentIn().Count));
            // A changed lastZombie marks the frame in which a zombie was sent in. The extra frame
            // run below is not entered in counts, which does no harm as later samples carry their
            // own time.
            if (rig.Gun.lastZombie != newest)
            {
                newest = rig.Gun.lastZombie!;
                // Asked to run before its own start, and still running once it has started.
                Assert.Equal("Run", newest.GetComponent<PlayerAnimations>()!.currentAnimation);
                rig.Frames(1);
                Assert.True(newest.GetComponent<NavAgent>()!.Enabled);
                Assert.Equal("Run", newest.GetComponent<PlayerAnimations>()!.currentAnimation);
            }
        }
        List<EnemySimple> sent = rig.SentIn();
        Assert.Equal(17, sent.Count);
        // None after a fifth of the time is left.
        Assert.All(counts.Where(c => c.Left <= 4f), c => Assert.Equal(17, c.Count));
        // Together with the check above, this puts the seventeenth zombie between 4.5 s and 4 s
        // left. The added frame allows for rounding in the countdown.
        Assert.Equal(16, counts.Last(c => c.Left > 4.5f + Frame).Count);
        Assert.All(sent, e =>
        {
            Assert.Equal(EnemyType.round, e.eType);
            Assert.Contains(e.roundTargets, rig.Routes);
            Assert.False(e.enemyVisionGO!.ActiveSelf);
            Assert.Equal(4, e.GetComponent<LifeScript>()!.life);
            Assert.InRange(e.saveSpeed, 2f, 3f);
        });
        // The route is picked per zombie, so both must turn up among the seventeen.
        Assert.Equal(2, sent.Select(e => e.roundTargets).Distinct().Count());
    }

    [Fact]
    public void The_episode_hides_the_hero_and_his_followers_shows_the_boy_swaps_camera_and_music_and_puts_it_all_back()
    {
        var rig = new Rig(timeGun: 2f);
        World w = rig.Zw.World;
        Vector3 heroAt = rig.Hero.Player.Position;
        Vector3 followerAt = rig.Follower.Object.Position;
        rig.Gun.EnableRoof(rig.Hero.Player);
        rig.Frames(30);
        Assert.False(rig.Hero.Player.ActiveInHierarchy);
        Assert.False(rig.Follower.Object.ActiveInHierarchy);
        Assert.True(rig.Gun.boy!.ActiveSelf);
        Assert.Same(rig.CamTarget, rig.Camera.hero);
        // The camera only has to be on its way after half a second: nearer to its place above the
        // roof target than its place above the hero is. The offset is the offsetY and offsetZ set
        // in Rig.
        Assert.True(Vector3.Distance(rig.Camera.Object.Position, rig.CamTarget.Position + new Vector3(0f, 10f, -8f))
            < Vector3.Distance(heroAt + new Vector3(0f, 10f, -8f), rig.CamTarget.Position + new Vector3(0f, 10f, -8f)));
        Assert.Equal(1, w.Heard("tense"));

        // With the 30 frames before, this makes 130, or about 2.17 s, just past the 2 s episode.
        rig.Frames(100);
        Assert.False(rig.Gun.Running);
        Assert.False(rig.Gun.boy.ActiveSelf);
        Assert.True(rig.Hero.Player.ActiveInHierarchy);
        Assert.True(rig.Follower.Object.ActiveInHierarchy);
        Assert.True(Vector3.Distance(heroAt, rig.Hero.Player.Position) < 0.05f, $"hero at {rig.Hero.Player.Position}");
        Assert.True(Vector3.Distance(followerAt, rig.Follower.Object.Position) < 0.05f);
        Assert.Same(rig.Hero.Player, rig.Camera.hero);
        Assert.Equal(1, w.Heard("calm"));
        Assert.Equal("calm", rig.Gun.bgAudioSourse!.clip!.Name);
    }

    [Fact]
    public void The_fan_fires_at_the_zombie_its_steepest_ray_meets_and_a_shot_leaves_every_fifth_frame_at_sixty_frames_a_second()
    {
        var rig = new Rig(timeGun: 100f, zones: 0);
        // Straight ahead, the near one 3 units out (about 63 degrees down) and a far one 9 units out.
        Zombie near = rig.Zw.AddZombie(EnemyType.stay, new Vector3(0f, ZombieWorld.Height, 3f));
        Zombie far = rig.Zw.AddZombie(EnemyType.stay, new Vector3(0f, ZombieWorld.Height, 9f));
        rig.Zw.World.RunSteps(1);
        rig.Gun.EnableRoof(rig.Hero.Player);
        rig.Gun.zombieZones.Clear();

        // One shot every fifth frame gives 60 / 5 = 12 in this second.
        rig.Frames(60);
        Assert.Equal(12, rig.Bullets.Count);
        Assert.Equal(12, rig.Zw.World.Heard("turret_shot"));
        Vector3 firstPush = rig.Bullets[0].GetComponent<Rigidbody>()!.Velocity;
        Vector3 towardNear = near.Root.Position - rig.Gun.barrel!.Position + new Vector3(0f, 1.5f, 0f);
        // Above 0.99 means within about 8 degrees. The far zombie lies some 30 degrees higher in
        // the fan, so a shot at it could not pass.
        Assert.True(Vector3.Dot(Vector3.Normalize(firstPush), Vector3.Normalize(towardNear)) > 0.99f, $"push {firstPush}");
        Assert.Equal("Fire", rig.Gun.currentAnimation);
        Assert.Equal("Fire", rig.Gun.animator!.CurrentState);
        Assert.True(rig.Gun.animator.StateTime > 0.9f, "the firing animation runs on instead of starting again every frame");
        Assert.True(far.Root.Exists());
    }

    [Fact]
    public void With_no_zombie_in_the_fan_the_gun_rests_and_its_cadence_does_not_gather()
    {
        var rig = new Rig(timeGun: 100f, zones: 0);
        rig.Zw.AddZombie(EnemyType.stay, new Vector3(0f, ZombieWorld.Height, -5f)); // behind the gun
        rig.Zw.World.RunSteps(1);
        rig.Gun.EnableRoof(rig.Hero.Player);
        rig.Frames(30);
        Assert.Empty(rig.Bullets);
        // If the timer ran on without a target, half a second of saved time could come out as a
        // burst at the first zombie to appear.
        Assert.Equal(0f, rig.Gun.fireTimer);
        Assert.Equal("Stop", rig.Gun.currentAnimation);
    }

    [Fact]
    public void The_stick_turns_the_gun_the_short_way_and_a_stick_at_rest_leaves_its_heading_and_still_casts_the_fan()
    {
        var rig = new Rig(timeGun: 100f, zones: 0);
        // From 350 degrees to 45 is 55 degrees through 0 but 305 the other way, so the first
        // frame's yaw tells the two apart.
        rig.Gun.gun!.Rotation = Angles.FromEuler(0f, 350f, 0f);
        rig.Gun.EnableRoof(rig.Hero.Player);
        rig.Zw.World.Debug.Enabled = true;
        rig.Frames(1, h: 0.5f, v: 0.5f); // toward 45 degrees: through 0, not back through 180
        float yaw = rig.Gun.gun.EulerAngles.Y;
        Assert.True(yaw is > 350f or < 45f, $"yaw {yaw}");
        rig.Frames(60, h: 0.5f, v: 0.5f);
        Assert.Equal(45f, rig.Gun.gun.EulerAngles.Y, 1);

        rig.Frames(30);
        Assert.Equal(45f, rig.Gun.gun.EulerAngles.Y, 1);
        // Debug drawing was on for 91 frames, so 17 lines are the fan of a single frame and not a
        // growing total. The 16 gaps across 80 degrees average 5 degrees.
        Assert.Equal(17, rig.Zw.World.Debug.Lines.Count(l => l.Color == Color.Yellow));
        // The fan runs from 80 degrees below the gun's heading up to level, steepest first.
        List<Vector3> fan = [.. rig.Zw.World.Debug.Lines.Where(l => l.Color == Color.Yellow).Select(l => Vector3.Normalize(l.To - l.From))];
        Assert.Equal(-MathF.Sin(80f * Angles.Deg2Rad), fan[0].Y, 3);
        Assert.Equal(0f, fan[^1].Y, 3);
        // A level ray at 45 degrees has x and z of about 0.707 each, so the fan follows the gun's
        // heading after the stick is let go.
        Assert.True(fan[^1].X > 0.7f && fan[^1].Z > 0.7f);
    }

    [Fact]
    public void Without_zones_or_with_one_route_the_turret_sends_no_one_instead_of_failing()
    {
        var noZones = new Rig(timeGun: 3f, zones: 0);
        noZones.Gun.EnableRoof(noZones.Hero.Player);
        // 200 frames are about 3.3 s, enough for the 3 s episode to run out.
        noZones.Frames(200);
        Assert.Empty(noZones.SentIn());

        var oneRoute = new Rig(timeGun: 3f, routes: 1);
        oneRoute.Gun.EnableRoof(oneRoute.Hero.Player);
        oneRoute.Frames(200);
        Assert.Empty(oneRoute.SentIn());
        Assert.True(oneRoute.Hero.Player.ActiveSelf); // the episode still ran out and gave the hero back
    }

    [Fact]
    public void A_zombie_sent_in_while_the_hero_was_hidden_chases_him_when_he_shoots_it_later()
    {
        // The episode is short but still sends in at least one zombie, which the lookup of
        // lastZombie below depends on.
        var rig = new Rig(timeGun: 1.5f);
        rig.Gun.EnableRoof(rig.Hero.Player);
        rig.Frames(120);
        Assert.False(rig.Gun.Running);
        EnemySimple sent = rig.Gun.lastZombie!.GetComponent<EnemySimple>()!;
        // The zombie came into being while the hero was inactive, so it has to find him by the
        // time it is hit, not only when it starts.
        sent.PlayHitAnimation();
        Assert.Same(rig.Hero.Player, sent.currentTarget);
    }

    [Fact]
    public void The_bot_turns_the_gun_at_a_zombie_off_its_heading_so_that_it_fires()
    {
        var rig = new Rig(timeGun: 100f, zones: 0);
        // The zombie stands about 113 degrees to the left of the gun's heading, so no ray of the
        // fan can meet it until the gun turns.
        rig.Zw.AddZombie(EnemyType.stay, new Vector3(-7f, ZombieWorld.Height, -3f));
        rig.Zw.World.RunSteps(1);
        rig.Gun.EnableRoof(rig.Hero.Player);
        rig.Frames(30);
        Assert.Empty(rig.Bullets); // the gun looks along +z, the zombie stands off to the west

        rig.Zw.World.InputSource = new AutoplayInput(rig.Zw.World, continueFromMenu: false);
        // The world is ticked directly because Frames would write a resting stick before each
        // tick, and here the bot is to supply the input.
        for (int i = 0; i < 60; i++)
        {
            rig.Zw.World.Tick(Frame);
        }
        Assert.NotEmpty(rig.Bullets);
    }
}
