/*
 * Sets off a bomb in a physics world built in code and checks who is hurt, what flies off and what
 * is cleaned up. A test builds a BombRig, adds fragments, enemies or walls, usually runs a step,
 * then moves an enemy onto the trigger with WalkOnto, which steps until the bomb is no longer
 * active. The blast and the fragments deal damage separately, each with its own power, so a test
 * can set the blast's to 0 and see the fragments' alone. The rig's sound and effects carry fixed
 * names, by which the tests count them.
 */
using System.Numerics;
using Breadcrumb.Engine.Audio;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Game.Hazards;
using Breadcrumb.Game.Tests.Hero;
using Breadcrumb.Game.Zombies;

namespace Breadcrumb.Game.Tests.Hazards;

/// <summary>
/// A bomb on open ground built in code as its template builds it: a trigger box with an audio
/// source, its fragments (children named "bullet", kinematic, collider off) and whatever other
/// children a test gives it; enemies are kinematic bodies tagged "enemy" with hit points.
/// </summary>
internal sealed class BombRig
{
    public const int EnemyLayer = 9;
    public const int FragmentLayer = 13;
    public const float FragmentMass = 5f;

    public readonly World World = HeroTestKit.NewWorld();
    public readonly SceneObject Bomb;
    public readonly bomb Trap;
    public readonly SoundClip Bang = new("bang");

    public BombRig(int power = 2)
    {
        SceneObject ground = World.CreateObject("Ground");
        ground.IsStatic = true;
        // Half the box's height below zero, so the ground's surface lies at y = 0.
        ground.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddTo<BoxCollider>(b => b.size = new Vector3(60f, 1f, 60f));

        Bomb = World.CreateObject("Bomb");
        Bomb.Position = new Vector3(0f, 0.5f, 0f);
        Bomb.AddTo<BoxCollider>(b =>
        {
            b.size = new Vector3(2f, 1f, 2f);
            b.isTrigger = true;
        });
        Bomb.AddComponent<AudioSource>();
        Trap = Bomb.AddTo<bomb>(b =>
        {
            b.power = power;
            b.bomb_sound = Bang;
            b.fx = new CodeTemplate("Blast", w => w.CreateObject("Blast"));
        });
    }

    /// <summary>A fragment one unit off the bomb's centre along <paramref name="heading"/>, facing outward, flying straight.</summary>
    public Bullet_bomb AddFragment(float heading, int power = 1)
    {
        SceneObject f = World.CreateObject("bullet", Bomb);
        f.Layer = FragmentLayer;
        f.Rotation = Angles.FromEuler(0f, heading, 0f);
        // Heading 90 starts at (1.2, 0.8, 0): beyond the trigger box, which reaches 1 unit out,
        // and clear of the ground.
        f.Position = Bomb.Position + (f.Forward * 1.2f) + new Vector3(0f, 0.3f, 0f);
        f.AddTo<Rigidbody>(r =>
        {
            // The fragment waits inert, kinematic and with its collider off; the blast has to
            // change both before it can fly and hit.
            r.isKinematic = true;
            r.useGravity = false;
            r.mass = FragmentMass;
        });
        f.AddTo<BoxCollider>(b =>
        {
            b.size = new Vector3(0.2f);
            b.isTrigger = true;
            b.Enabled = false;
        });
        return f.AddTo<Bullet_bomb>(b =>
        {
            b.power = power;
            b.fx = new CodeTemplate("Spark", w => w.CreateObject("Spark"));
        });
    }

    /// <summary>
    /// A body with another tag still gets hit points, so a test can show that the bomb leaves it
    /// unhurt.
    /// </summary>
    public LifeScript AddEnemy(Vector3 at, int life = 10, string tag = "enemy")
    {
        SceneObject o = World.CreateObject(tag == "enemy" ? "Zombie" : "Walker");
        o.Tag = tag;
        o.Layer = EnemyLayer;
        o.Position = at;
        o.AddTo<SphereCollider>(s => s.radius = 0.5f);
        o.AddTo<Rigidbody>(r => r.isKinematic = true);
        return o.AddTo<LifeScript>(l => l.life = life);
    }

    public SceneObject AddWall(Vector3 center, Vector3 size)
    {
        SceneObject wall = World.CreateObject("Wall");
        wall.IsStatic = true;
        wall.Position = center;
        wall.AddTo<BoxCollider>(b => b.size = size);
        return wall;
    }

    /// <summary>Walks <paramref name="o"/> onto the bomb and runs steps until it has gone off (or a second has passed).</summary>
    public void WalkOnto(SceneObject o)
    {
        o.Position = Bomb.Position;
        // An enemy normally ends the loop early, while for anyone else all 50 steps run. If the
        // bomb has already gone off, the object is only moved and no step runs, so the caller must
        // step the world itself.
        for (int i = 0; i < 50 && Trap.active; i++)
        {
            World.RunSteps(1);
        }
    }

    /// <summary>
    /// Looks only at root objects, so an effect parented to something would not be counted.
    /// </summary>
    public int Count(string name) => World.Roots.Count(r => r.Name == name && r.Exists());
}

public class BombTests
{
    [Fact]
    public void Only_an_enemy_sets_the_bomb_off_and_only_the_first_one()
    {
        var rig = new BombRig();
        LifeScript walker = rig.AddEnemy(new Vector3(-6f, 0.5f, 0f), tag: "Player");

        rig.WalkOnto(walker.Object);
        Assert.True(rig.Trap.active);
        Assert.Equal(0, rig.World.Heard("bang"));

        LifeScript first = rig.AddEnemy(new Vector3(6f, 0.5f, 0f));
        // 20 units away, out of the blast's reach, so any harm to it could only come from a second
        // blast.
        LifeScript second = rig.AddEnemy(new Vector3(0f, 0.5f, 20f));
        rig.World.RunSteps(1);
        rig.WalkOnto(first.Object);
        Assert.False(rig.Trap.active);
        Assert.False(rig.Bomb.GetComponent<BoxCollider>()!.Enabled);
        rig.WalkOnto(second.Object);
        rig.World.RunSteps(5);

        Assert.Equal(1, rig.World.Heard("bang"));
        Assert.Equal(1, rig.World.Counters.Get("blasts"));
        Assert.Equal(1, rig.Count("Blast"));
        Assert.Equal(rig.Bomb.Position, rig.World.Roots.First(r => r.Name == "Blast").Position);
        // The walker was still standing on the bomb when it went off, so its full life shows that
        // the blast goes by tag, not just by distance.
        Assert.Equal(10, walker.life);
        Assert.Equal(8, first.life);
        Assert.Equal(10, second.life);
    }

    [Fact]
    public void The_blast_hurts_every_enemy_within_eight_units_once()
    {
        var rig = new BombRig(power: 2);
        // With a radius of 0.5 this enemy spans 7 to 8 units from the centre, while the far one's
        // nearest point is at 8.5.
        LifeScript near = rig.AddEnemy(new Vector3(7.5f, 0.5f, 0f));
        LifeScript far = rig.AddEnemy(new Vector3(0f, 0.5f, -9f));
        LifeScript bulky = rig.AddEnemy(new Vector3(-5f, 0.5f, 0f));
        SceneObject arm = rig.World.CreateObject("Arm", bulky.Object);
        arm.LocalPosition = new Vector3(0.6f, 0f, 0f);
        arm.AddTo<BoxCollider>(b => b.size = new Vector3(0.3f));
        LifeScript trigger = rig.AddEnemy(new Vector3(0f, 0.5f, 30f));
        rig.World.RunSteps(1);

        rig.WalkOnto(trigger.Object);

        Assert.Equal(8, near.life);
        Assert.Equal(10, far.life);
        Assert.Equal(8, bulky.life); // two colliders in reach, one enemy: hurt once
        Assert.Equal(8, trigger.life);
    }

    [Fact]
    public void Fragments_fly_off_along_their_forward_and_two_seconds_later_every_child_is_gone()
    {
        var rig = new BombRig();
        Bullet_bomb east = rig.AddFragment(90f);
        Bullet_bomb south = rig.AddFragment(180f);
        SceneObject fuse = rig.World.CreateObject("Fuse", rig.Bomb);
        fuse.LocalPosition = new Vector3(0f, 0.6f, 0f);
        fuse.AddTo<Rigidbody>(r => r.isKinematic = true);
        // Only the exact name "bullet" marks a fragment; this near miss must be left alone by the
        // launch but still removed with the other children.
        SceneObject bulletLike = rig.World.CreateObject("bullet2", rig.Bomb);
        LifeScript zombie = rig.AddEnemy(new Vector3(0f, 0.5f, 15f));
        rig.World.RunSteps(1);

        rig.WalkOnto(zombie.Object);

        Rigidbody eastBody = east.GetComponent<Rigidbody>()!;
        Assert.False(eastBody.IsKinematic);
        Assert.True(east.GetComponent<BoxCollider>()!.Enabled);
        // A push of 50 on a mass of 5 gives 10 units per second.
        AssertNear(new Vector3(50f / BombRig.FragmentMass, 0f, 0f), eastBody.Velocity);
        AssertNear(new Vector3(0f, 0f, -50f / BombRig.FragmentMass), south.GetComponent<Rigidbody>()!.Velocity);
        Assert.True(fuse.GetComponent<Rigidbody>()!.IsKinematic);

        rig.World.RunFor(0.5f);
        // 0.5 s at 10 units per second from 1.2 puts it near 6.2.
        Assert.True(east.Object.Position.X > 5f);
        Assert.Equal(rig.Bomb, east.Object.Parent);
        Assert.Equal(new Vector3(0f, 1.1f, 0f), fuse.Position);
        rig.World.RunFor(1.3f);
        // 1.8 s after the blast all four children remain; the next 0.3 s crosses the two-second
        // mark.
        Assert.Equal(4, rig.Bomb.ChildCount);
        rig.World.RunFor(0.3f);

        Assert.Equal(0, rig.Bomb.ChildCount);
        Assert.False(bulletLike.Exists());
        Assert.True(rig.Bomb.Exists());
    }

    [Fact]
    public void A_fragment_hurts_only_when_its_first_contact_is_an_enemy()
    {
        // With a blast power of 0, any life lost below was taken by a fragment.
        var rig = new BombRig(power: 0);
        rig.AddFragment(90f);
        rig.AddFragment(270f, power: 3);
        rig.AddWall(new Vector3(5f, 1f, 0f), new Vector3(0.5f, 3f, 3f));
        // At y = 0.8, the height at which the fragments fly, so only the wall stands between this
        // enemy and a hit.
        LifeScript behindWall = rig.AddEnemy(new Vector3(12f, 0.8f, 0f));
        LifeScript inTheOpen = rig.AddEnemy(new Vector3(-12f, 0.8f, 0f));
        LifeScript trigger = rig.AddEnemy(new Vector3(0f, 0.5f, 30f));
        rig.World.RunSteps(1);

        rig.WalkOnto(trigger.Object);
        // Long enough to cover 12 units at 10 per second, yet short of the two seconds after which
        // the fragments are removed.
        rig.World.RunFor(1.9f);

        Assert.Equal(10, behindWall.life);
        Assert.Equal(7, inTheOpen.life);
        // Both fragments run into something, but only one of them leaves a spark.
        Assert.Equal(1, rig.Count("Spark"));
        Assert.Equal(10, trigger.life);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, was {actual}");
}
