/*
 * Tests the two things the hero picks up by walking into a trigger box: the bullet pack and the
 * gun marker. A test places one 3 units ahead of a HeroRig hero, drives him forward at 5 units a
 * second, that is 0.1 per step, and reads the ammunition or the gun flag afterwards. Both turn
 * while they wait, and both are gone some time after the hero takes them.
 */
using System.Numerics;
using Breadcrumb.Engine.Audio;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Rendering;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Game.Hero;

namespace Breadcrumb.Game.Tests.Hero;

public class PickupTests
{
    private static readonly Template Fx = new CodeTemplate("Fx", w => w.CreateObject("pack_fx"));

    private static (bullets_pack Pack, AudioSource Speaker, SoundClip Sound) AddPack(HeroRig rig, Vector3 at, int bullets)
    {
        var o = rig.World.CreateObject("Pack");
        o.Position = at;
        o.AddComponent<MeshRenderer>();
        // A trigger reports the overlap without blocking the hero, so he can walk on into the
        // pack.
        o.AddTo<BoxCollider>(b => b.isTrigger = true);
        var speaker = o.AddComponent<AudioSource>();
        var sound = new SoundClip("pack");
        var pack = o.AddTo<bullets_pack>(p =>
        {
            p.count_bullets = bullets;
            p.fx = Fx;
            p.audioSource = speaker;
            p.reload = sound;
        });
        return (pack, speaker, sound);
    }

    [Fact]
    public void A_pack_turns_in_place_until_the_hero_walks_in_then_gives_its_bullets_once_and_goes()
    {
        var rig = new HeroRig(stock: 3);
        var (pack, speaker, sound) = AddPack(rig, new Vector3(0f, 0.5f, 3f), bullets: 10);
        rig.Steps(1);
        Assert.Equal(5f, Angles.DeltaAngle(0f, pack.Object.EulerAngles.Y), 2);

        rig.Steps(25, 0f, 1f); // walks in, about 0.4 s from the start
        rig.Steps(5); // still inside it; the pack is there a moment longer, switched off

        // 3 in stock + 10 from the pack: still 13 after several steps inside, so the pack paid
        // once.
        Assert.Equal(13, rig.Ammo.bullets_count);
        Assert.Equal(1, rig.World.Roots.Count(r => r.Name == "pack_fx"));
        Assert.Equal(1, rig.World.Heard(sound.Name));
        Assert.Equal(0, rig.World.Heard(rig.PickupSound.Name)); // the hero's own pickup sound does not play
        Assert.False(pack.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(pack.GetComponent<BoxCollider>()!.Enabled);

        rig.Steps(30);
        Assert.False(pack.Object.Exists());
    }

    [Fact]
    public void A_pack_ignores_everything_but_the_hero()
    {
        var rig = new HeroRig(stock: 3);
        var (pack, _, _) = AddPack(rig, new Vector3(0f, 0.5f, 3f), bullets: 10);
        // The pack goes by the tag: the same hero, untagged, walks 40 * 0.1 = 4 units and gets
        // nothing from the pack at 3.
        rig.Player.Tag = "Untagged";

        rig.Steps(40, 0f, 1f);

        Assert.Equal(3, rig.Ammo.bullets_count);
        Assert.True(pack.GetComponent<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void The_gun_marker_turns_its_model_and_arms_the_hero_who_walks_in()
    {
        var rig = new HeroRig();
        var marker = rig.World.CreateObject("GunPickup");
        marker.Position = new Vector3(0f, 0.5f, 3f);
        marker.AddTo<BoxCollider>(b => b.isTrigger = true);
        var model = rig.World.CreateObject("Model", marker);
        marker.AddComponent<GunMarker>();

        rig.Steps(10);
        // Ten steps turn the child model by 10, one degree each.
        Assert.Equal(10f, Angles.DeltaAngle(0f, model.EulerAngles.Y), 2);
        Assert.False(rig.Hero.gunEnable);

        rig.Steps(40, 0f, 1f);

        Assert.True(rig.Hero.gunEnable);
        Assert.False(marker.Exists());
        // The stick is still held forward, so taking the gun switches the walk from the knife set
        // to the gun set.
        Assert.Equal("Walk_Gun", rig.Pa.currentAnimation);
    }
}
