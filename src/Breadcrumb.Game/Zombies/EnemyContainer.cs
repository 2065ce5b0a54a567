using System.Numerics;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Rendering;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Game.Zombies;

/// <summary>
/// Keeps its object filled with up to <see cref="maxEnemy"/> children: while spawning is on and a
/// place is free, one enemy a frame is created from a random template at a random walkable point.
/// Every child counts, whatever it is. An enemy that dies leaves its place at the end of that
/// frame and is replaced on the next. Spawn points are drawn in a rectangle centred on the world
/// origin (not on the container) and moved to the nearest walkable point in the areas of
/// <see cref="layers"/>.
/// </summary>
public sealed class EnemyContainer : Component, IContentCheck
{
    /// <summary>The spawn rectangle's size: x along the world x axis, y along the world z axis.</summary>
    public Vector2 gridSize;

    /// <summary>Spawning is on.</summary>
    public bool createNew;

    /// <summary>How many children the container keeps.</summary>
    public int maxEnemy = 5;

    /// <summary>The enemy templates to choose from.</summary>
    public List<Template?> enemy = [];

    /// <summary>Its bits select the walkable areas searched for a spawn point.</summary>
    public LayerMask layers;

    /// <summary>How far from a drawn point the walkable area is looked for.</summary>
    private const float SearchRadius = 3f;

    protected override void Update()
    {
        if (createNew && Object.ChildCount < maxEnemy)
        {
            CreateEnemy();
        }
    }

    /// <summary>Creates one enemy from a random template at a random walkable point, as a child of the container.</summary>
    public void CreateEnemy()
    {
        // An empty list has nothing to create; content validation reports it where it was authored.
        if (enemy.Count == 0)
        {
            return;
        }
        Template? template = enemy[World.Random.Range(0, enemy.Count)];
        if (template is null)
        {
            return;
        }
        SceneObject created = Instantiate(template, Vector3.Zero, Quaternion.Identity);
        created.SetParent(Object, keepWorldPlacement: true);
        created.Position = RandomNavmeshLocation();
    }

    /// <summary>A random walkable point of the spawn rectangle around the world origin, or the origin when none is near.</summary>
    public Vector3 RandomNavmeshLocation()
    {
        float x = World.Random.Range(-0.5f * gridSize.X, 0.5f * gridSize.X);
        float z = World.Random.Range(-0.5f * gridSize.Y, 0.5f * gridSize.Y);
        return World.Navigation.SamplePosition(new Vector3(x, 0f, z), SearchRadius, layers.Value, out Vector3 hit) ? hit : Vector3.Zero;
    }

    protected override void OnDebugDraw(DebugDraw draw) =>
        draw.DrawWireCube(Object.Position, new Vector3(gridSize.X, 1f, gridSize.Y), Color.Yellow);

    void IContentCheck.Check(ContentCheckContext context)
    {
        if (createNew && enemy.Count == 0)
        {
            context.Error(context.FieldMark(nameof(createNew)), "EnemyContainer spawns but its 'enemy' list is empty: name at least one template");
        }
        if (layers.Value == 0)
        {
            context.Warning(context.FieldMark(nameof(layers)), "EnemyContainer.layers selects no walkable area: every enemy would stand at the world origin");
        }
        Vector3 at = Object.Position;
        if (MathF.Abs(at.X) > 0.01f || MathF.Abs(at.Z) > 0.01f)
        {
            context.Warning(context.ComponentMark,
                FormattableString.Invariant($"EnemyContainer stands at ({at.X}, {at.Z}) but spawns in a rectangle around the world origin: put it at the origin so that its debug box shows where enemies appear"));
        }
    }
}
