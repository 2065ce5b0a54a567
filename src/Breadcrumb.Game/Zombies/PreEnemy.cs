using System.Numerics;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Game.Zombies;

/// <summary>
/// A marker that turns into one enemy <see cref="delay"/> seconds after the zone starts: the enemy
/// appears at the marker, under the marker's parent, facing the world's forward, and the marker goes.
/// </summary>
public sealed class PreEnemy : Component, IContentCheck
{
    /// <summary>The enemy to create.</summary>
    public Template? enemy;

    /// <summary>Seconds until the enemy is created.</summary>
    public float delay;

    protected override void Start() => Invoke(nameof(CreateEnemy), delay);

    public void CreateEnemy()
    {
        if (enemy is not null)
        {
            SceneObject created = Instantiate(enemy, Vector3.Zero, Quaternion.Identity);
            created.SetParent(Object.Parent, keepWorldPlacement: true);
            created.Position = Object.Position;
        }
        Object.Destroy();
    }

    void IContentCheck.Check(ContentCheckContext context)
    {
        if (enemy is null)
        {
            context.Error(context.ComponentMark, "PreEnemy needs the template of the enemy it turns into: 'enemy'");
        }
    }
}
