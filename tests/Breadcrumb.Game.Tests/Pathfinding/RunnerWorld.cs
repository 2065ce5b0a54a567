using System.Numerics;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Rendering;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Game.Pathfinding;
using Breadcrumb.Game.Tests.Hero;

namespace Breadcrumb.Game.Tests.Pathfinding;

/// <summary>
/// A flat ground with a 10 × 10 grid of unit cells on it, centred on the origin at the ground's
/// height, obstacles on the scenery layer, and runners built in code as the runner template is.
/// </summary>
internal sealed class RunnerWorld
{
    public const int Scenery = 14;

    public static readonly Template Marker = new CodeTemplate("Marker", w =>
    {
        SceneObject m = w.CreateObject("Marker");
        m.AddComponent<MeshRenderer>();
        return m;
    });

    public readonly World World = HeroTestKit.NewWorld();

    public RunnerWorld()
    {
        SceneObject ground = World.CreateObject("Ground");
        ground.IsStatic = true;
        ground.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddTo<BoxCollider>(b => b.size = new Vector3(30f, 1f, 30f));
    }

    public GridBase Grid { get; private set; } = null!;

    /// <summary>A wall of blocked cells; add walls before <see cref="AddGrid"/>.</summary>
    public void AddWall(Vector3 centre, Vector3 size)
    {
        SceneObject wall = World.CreateObject("Wall" + World.Roots.Count);
        wall.IsStatic = true;
        wall.Layer = Scenery;
        wall.Position = centre;
        wall.AddTo<BoxCollider>(b => b.size = size);
    }

    /// <summary>The grid, built on its first step (after the obstacles have joined the physics).</summary>
    public GridBase AddGrid(float size = 10f)
    {
        World.RunSteps(1);
        SceneObject o = World.CreateObject("GridBase");
        Grid = o.AddTo<GridBase>(g =>
        {
            g.m_GridSize = new Vector2(size, size);
            g.m_NodeRadius = 0.5f;
            g.m_Layer = LayerMask.Of(Scenery);
        });
        World.RunSteps(1);
        return Grid;
    }

    /// <summary>The centre of cell [x, y] of the grid, on the ground.</summary>
    public Vector3 Cell(int x, int y) => Grid.m_Grid[x, y].m_WorldPos;

    /// <summary>A runner standing on cell [x, y]: a sphere body a little above the ground, its visible body a child.</summary>
    public (FindPath Path, EnemyRun Run) AddRunner(int x, int y, bool showPath = true, string name = "Runner", Template? marker = null)
    {
        SceneObject r = World.CreateObject(name);
        r.Position = Cell(x, y) + new Vector3(0f, 0.3f, 0f);
        r.AddTo<SphereCollider>(c => c.radius = 0.3f);
        r.AddTo<Rigidbody>(b => b.freezeRotation = true);
        SceneObject body = World.CreateObject("Body", r);
        FindPath path = r.AddTo<FindPath>(p =>
        {
            p.showPath = showPath;
            p.targetMarker = Marker;
            p.enemyPathMarker = marker ?? Marker;
        });
        EnemyRun run = r.AddTo<EnemyRun>(e =>
        {
            e.speed = 20f;
            e.speedMax = 3f;
            e.body = body;
        });
        World.RunSteps(1);
        return (path, run);
    }

    public static string Cells(IEnumerable<Node> nodes) => string.Join(" ", nodes);
}
