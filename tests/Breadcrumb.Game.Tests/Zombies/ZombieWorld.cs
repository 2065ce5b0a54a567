using System.Numerics;
using Breadcrumb.Engine.Animation;
using Breadcrumb.Engine.Audio;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Navigation;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Rendering;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Game.Hero;
using Breadcrumb.Game.Rescue;
using Breadcrumb.Game.Tests.Hero;
using Breadcrumb.Game.Zombies;

namespace Breadcrumb.Game.Tests.Zombies;

/// <summary>
/// A flat walkable ground with zombies, people and a hero built in code, as the zones carry them.
/// Zombies and people stand with their origin half a unit above the ground, so their sight rays
/// run clear of it; walls are on the default layer, which blocks both sight and walking.
/// </summary>
internal sealed class ZombieWorld
{
    public const int EnemyLayer = 9;
    public const int PeopleLayer = 10;
    public const int PlayerLayer = 11;
    public const int PartsLayer = 1;
    public const float Height = 0.5f;

    /// <summary>What zombies see and (bit 0, the walkable area) where they wander.</summary>
    public static readonly LayerMask Sight = LayerMask.Of(0, PeopleLayer, PlayerLayer);

    public static readonly string[] States = ["Stop", "Walk", "Run", "Attack", "Hit", "Wait"];

    public static readonly string[] HeroStates =
        ["Walk", "Stop", "Run", "Wait", "Hit", "Attack", "Knife_Attack", "Reload", "Walk_Gun", "Walk_Knife", "Stop_Gun", "Stop_Knife"];

    public readonly World World;
    private readonly List<NavBakeShape> solids = [];
    public readonly SoundClip SeeSound = new("see");
    public readonly SoundClip AttackSound = new("attack");
    public readonly SoundClip ExplodeSound = new("explode");

    public ZombieWorld(float groundSize = 40f)
    {
        World = HeroTestKit.NewWorld();
        SceneObject ground = World.CreateObject("Ground");
        ground.IsStatic = true;
        ground.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddTo<BoxCollider>(b => b.size = new Vector3(groundSize, 1f, groundSize));
        solids.Add(NavBakeShape.Box(ground.Position, new Vector3(groundSize, 1f, groundSize)));
    }

    /// <summary>Bakes the walkable area from the ground and the walls once they are in place (with boxes of other areas painted on it).</summary>
    public ZombieWorld Bake(IReadOnlyList<NavAreaBox>? areas = null)
    {
        World.Navigation.Bake(solids, areas);
        return this;
    }

    public SceneObject AddWall(Vector3 center, Vector3 size)
    {
        SceneObject wall = World.CreateObject("Wall" + World.Roots.Count);
        wall.IsStatic = true;
        wall.Position = center;
        wall.AddTo<BoxCollider>(b => b.size = size);
        solids.Add(NavBakeShape.Box(center, size));
        return wall;
    }

    /// <summary>A hero who cannot shoot (no bullets), with lives and a body to push.</summary>
    public (HeroRig Rig, HeroLife Life) AddHero(Vector3 position)
    {
        var rig = new HeroRig(stock: 0, cartridge: 0, world: World);
        rig.Player.Position = position;
        rig.Player.Layer = PlayerLayer;
        rig.Animator.states = [.. HeroStates.Select(s => new AnimatorState { name = s })];
        HeroLife life = rig.Player.AddTo<HeroLife>(l => l.life = 3);
        return (rig, life);
    }

    public Zombie AddZombie(EnemyType mode, Vector3 position, float heading = 0f, Action<EnemySimple>? setUp = null)
    {
        SceneObject root = World.CreateObject("Zombie" + World.Roots.Count);
        root.Tag = "enemy";
        root.Layer = EnemyLayer;
        root.Position = position;
        root.Rotation = Angles.FromEuler(0f, heading, 0f);
        root.AddTo<SphereCollider>(s => s.radius = 0.5f);
        root.AddTo<Rigidbody>(r => r.isKinematic = true); // so that it sets trigger volumes off
        NavAgent agent = root.AddTo<NavAgent>(a =>
        {
            a.speed = 2f;
            a.baseOffset = Height;
            a.angularSpeed = 720f;
        });
        root.AddComponent<AudioSource>();
        Animator animator = root.AddTo<Animator>(a => a.states = [.. States.Select(s => new AnimatorState { name = s })]);
        PlayerAnimations pa = root.AddTo<PlayerAnimations>(p => p.animator = animator);

        SceneObject visionObject = World.CreateObject("Vision", root);
        visionObject.LocalPosition = new Vector3(0f, -0.45f, 0f);
        MeshRenderer fan = visionObject.AddTo<MeshRenderer>(m => m.transparent = true);
        EnemyVision vision = visionObject.AddTo<EnemyVision>(v => v.layerObstacle = LayerMask.Of(0));
        SceneObject see = World.CreateObject("See", root);
        see.SetActive(false);
        SceneObject stars = World.CreateObject("Stars", root);
        stars.SetActive(false);
        var parts = new List<SceneObject>();
        var flying = new List<Template?>();
        foreach (string name in new[] { "Head", "ArmL", "ArmR" })
        {
            SceneObject part = World.CreateObject(name, root);
            part.AddTo<MeshRenderer>();
            parts.Add(part);
            flying.Add(FlyingPart(name));
        }
        flying.Add(FlyingPart("Torso")); // thrown only at death

        LifeScript life = root.AddTo<LifeScript>(l =>
        {
            l.destroyPartsFunction.Add(root, nameof(EnemySimple.DestroyParts));
            l.playHitAnimation.Add(root, nameof(EnemySimple.PlayHitAnimation));
            l.playDestroyFinction.Add(root, nameof(EnemySimple.DestroyFunction));
        });
        EnemySimple enemy = root.AddTo<EnemySimple>(e =>
        {
            e.eType = mode;
            e.layers = Sight;
            e.see = see;
            e.stars = stars;
            e.enemyVisionGO = visionObject;
            e.enemyVision = vision;
            e.pa = pa;
            e.heroParts = parts;
            e.heroPartsFly = flying;
            e.hitDistance = 1f;
            e.hitStopDelay = 1f;
            e.see_sound = SeeSound;
            e.attack_sound = AttackSound;
            e.explode_sound = ExplodeSound;
            setUp?.Invoke(e);
        });
        return new Zombie(root, enemy, life, agent, vision, fan, pa, parts);
    }

    /// <summary>A flying piece: a small falling body that nothing sees.</summary>
    public static Template FlyingPart(string name) => new CodeTemplate(name, w =>
    {
        SceneObject piece = w.CreateObject(name);
        piece.Layer = PartsLayer;
        piece.AddComponent<Rigidbody>();
        piece.AddTo<BoxCollider>(b => b.size = new Vector3(0.3f));
        return piece;
    });

    /// <summary>Flying pieces of <paramref name="name"/> in the scene.</summary>
    public int Pieces(string name) => World.Roots.Count(r => r.Name == name && r.Exists() && r.GetComponent<Rigidbody>() is not null);

    /// <summary>A person: waiting (tag set on start, agent off) or already walking behind the hero.</summary>
    public People AddPerson(Vector3 position, string name = "Person", Action<People>? setUp = null)
    {
        SceneObject o = World.CreateObject(name);
        o.Layer = PeopleLayer;
        o.Position = position;
        o.AddTo<SphereCollider>(s => s.radius = 0.4f);
        o.AddTo<Rigidbody>(r => r.isKinematic = true);
        o.AddTo<NavAgent>(a =>
        {
            a.speed = 4f;
            a.baseOffset = Height;
            a.Enabled = false;
        });
        o.AddComponent<AudioSource>();
        Animator animator = o.AddTo<Animator>(a => a.states = [.. States.Select(s => new AnimatorState { name = s })]);
        PlayerAnimations pa = o.AddTo<PlayerAnimations>(p => p.animator = animator);
        SceneObject balloon = World.CreateObject("Balloon", o);
        balloon.LocalPosition = new Vector3(0.3f, 1.5f, 0f);
        return o.AddTo<People>(p =>
        {
            p.pa = pa;
            p.balloon = balloon;
            p.parts = [FlyingPart("PersonPart"), FlyingPart("PersonPart")];
            p.fxDie = new CodeTemplate("Poof", w => w.CreateObject("Poof"));
            p.fx = new CodeTemplate("Sparkle", w => w.CreateObject("Sparkle"));
            setUp?.Invoke(p);
        });
    }

    /// <summary>Makes a started person count as rescued, as a zombie's sight and strike look for it.</summary>
    public static void MarkRescued(People person) => person.Object.Tag = "People";

    public int Count(string rootName) => World.Roots.Count(r => r.Name == rootName && r.Exists());
}

internal sealed record Zombie(
    SceneObject Root,
    EnemySimple Enemy,
    LifeScript Life,
    NavAgent Agent,
    EnemyVision Vision,
    MeshRenderer Fan,
    PlayerAnimations Pa,
    List<SceneObject> Parts);
