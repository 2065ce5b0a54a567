using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Game.Hero;
using Breadcrumb.Game.Rescue;

namespace Breadcrumb.Game.Zombies;

/// <summary>
/// A kill volume (a canal, a pit, a busy road): an enemy that enters loses <see cref="power"/> hit
/// points, the hero dies and a rescued person is lost. Only entries count: what stays inside is
/// not hurt again until it leaves and comes back.
/// </summary>
public sealed class TriggerZombieDie : Component
{
    /// <summary>The hit points taken from an enemy that enters.</summary>
    public int power = 10;

    /// <summary>What the hero loses: all his hearts.</summary>
    private const int Deadly = 100;

    /// <summary>The run's count of the hero's and rescued people's falls into a kill volume.</summary>
    internal const string FallsCounter = "falls";

    protected override void Start() => World.Counters.Declare(FallsCounter);

    protected override void OnTriggerEnter(Collider other)
    {
        SceneObject o = other.Object;
        switch (o.Tag)
        {
            case "enemy":
                if (o.GetComponent<LifeScript>() is LifeScript life)
                {
                    life.life -= power;
                }
                break;
            case "Player":
                if (o.GetComponent<HeroLife>() is HeroLife hero)
                {
                    World.Counters.Add(FallsCounter);
                    hero.Reduction(Deadly);
                }
                break;
            case "People":
                if (o.GetComponent<People>() is People person)
                {
                    World.Counters.Add(FallsCounter);
                    person.DestroyGO();
                }
                break;
        }
    }
}
