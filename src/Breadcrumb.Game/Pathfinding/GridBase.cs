using System.Globalization;
using System.Numerics;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Rendering;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Game.Pathfinding;

/// <summary>
/// The walkability grid of an open stretch of ground: a rectangle centred on this object, cut into
/// square cells, each blocked when an obstacle collider on <see cref="m_Layer"/> touches the
/// sphere of the cell's radius around its centre. It is built once, on start; later changes to
/// the obstacles do not reach it. Every runner of the scene searches these same cells, and finds
/// the grid by its object's name, "GridBase". The debug overlay shows the outline, the cells
/// (white walkable, red blocked) and the last path found (green).
/// </summary>
public sealed class GridBase : Component, IContentCheck
{
    /// <summary>The most cells a grid may hold: beyond it the build would stall the load for seconds.</summary>
    internal const int MaxCells = 1_000_000;

    /// <summary>Draw the cells and the last path in the debug overlay, not just the outline.</summary>
    public bool drawGizmos = true;

    /// <summary>The cells, indexed [column, row].</summary>
    public Node[,] m_Grid = new Node[0, 0];

    /// <summary>Extent of the grid: x along world x, y along world z.</summary>
    public Vector2 m_GridSize;

    /// <summary>Half the edge of a cell.</summary>
    public float m_NodeRadius;

    /// <summary>Layers whose colliders block a cell.</summary>
    public LayerMask m_Layer;

    /// <summary>The last path any search found, its first step on top; for the debug drawing.</summary>
    public Stack<Node> m_Path = new();

    /// <summary>The free cells: walkable, outside column 0 and row 0; column by column.</summary>
    public List<Node> emptyNode = [];

    public float m_NodeDiameter;

    public int m_GridCountX;

    public int m_GridCountY;

    private Node[] cells = [];
    private GridPlaces places = new(0, 0);
    private GridSearch? search;

    /// <summary>The cells in one flat array, column by column.</summary>
    internal Node[] Cells => cells;

    /// <summary>The cells laid out for the search, with the costs and parents the searches leave in them.</summary>
    internal GridPlaces Places => places;

    /// <summary>The one search workspace that every runner on this grid uses in turn.</summary>
    internal GridSearch Search => search ??= new GridSearch(this);

    protected override void Start()
    {
        Size();
        CreateGrid();
    }

    /// <summary>Cells across an extent: the nearest whole number, halves to the even neighbour.</summary>
    internal static int CellsAcross(float extent, float diameter) =>
        (int)MathF.Round(extent / diameter, MidpointRounding.ToEven);

    /// <summary>What makes the authored size unusable, or null when it gives at least one cell each way.</summary>
    internal static string? SizingProblem(Vector2 size, float radius)
    {
        if (!float.IsFinite(radius) || radius <= 0f)
        {
            return string.Create(CultureInfo.InvariantCulture, $"GridBase.m_NodeRadius must be above 0, got {radius}");
        }
        if (!float.IsFinite(size.X) || !float.IsFinite(size.Y))
        {
            return string.Create(CultureInfo.InvariantCulture, $"GridBase.m_GridSize must be finite, got [{size.X}, {size.Y}]");
        }
        float diameter = radius * 2f;
        double columns = Math.Round(size.X / diameter, MidpointRounding.ToEven);
        double rows = Math.Round(size.Y / diameter, MidpointRounding.ToEven);
        if (columns < 1 || rows < 1)
        {
            return string.Create(CultureInfo.InvariantCulture,
                $"GridBase.m_GridSize [{size.X}, {size.Y}] with cells of {diameter} gives {columns} columns and {rows} rows: it needs at least one of each");
        }
        if (columns * rows > MaxCells)
        {
            return string.Create(CultureInfo.InvariantCulture,
                $"GridBase.m_GridSize [{size.X}, {size.Y}] with cells of {diameter} gives {columns * rows} cells, more than {MaxCells}: use larger cells");
        }
        return null;
    }

    /// <summary>The cell edge and the column and row counts; an unusable size gets no cells at all.</summary>
    internal void Size()
    {
        m_NodeDiameter = m_NodeRadius * 2f;
        bool usable = SizingProblem(m_GridSize, m_NodeRadius) is null;
        m_GridCountX = usable ? CellsAcross(m_GridSize.X, m_NodeDiameter) : 0;
        m_GridCountY = usable ? CellsAcross(m_GridSize.Y, m_NodeDiameter) : 0;
        m_Grid = new Node[m_GridCountX, m_GridCountY];
    }

    /// <summary>Builds every cell, blocked where an obstacle touches it, then lists the free ones.</summary>
    public void CreateGrid() =>
        CreateGrid(Object.Position, centre => World.Physics.CheckSphere(centre, m_NodeRadius, m_Layer));

    /// <summary>Builds the cells around <paramref name="origin"/> with <paramref name="blocked"/> deciding each centre.</summary>
    internal void CreateGrid(Vector3 origin, Func<Vector3, bool> blocked)
    {
        cells = new Node[m_GridCountX * m_GridCountY];
        places = new GridPlaces(m_GridCountX, m_GridCountY);
        search = null;
        float r = m_NodeRadius;
        for (int x = 0; x < m_GridCountX; x++)
        {
            for (int y = 0; y < m_GridCountY; y++)
            {
                var centre = new Vector3(
                    origin.X - (m_GridSize.X * 0.5f) + (m_NodeDiameter * x) + r,
                    origin.Y,
                    origin.Z - (m_GridSize.Y * 0.5f) + (m_NodeDiameter * y) + r);
                var node = new Node(!blocked(centre), centre, x, y, places);
                m_Grid[x, y] = node;
                cells[(x * m_GridCountY) + y] = node;
            }
        }
        CreateEmptyNodeSpace();
    }

    /// <summary>Appends every free cell to <see cref="emptyNode"/>, column by column.</summary>
    public void CreateEmptyNodeSpace() => AppendFreeCells(emptyNode);

    /// <summary>Appends the free cells, column outer and row inner: walkable, and neither in column 0 nor in row 0.</summary>
    internal void AppendFreeCells(List<Node> list)
    {
        for (int x = 1; x < m_GridCountX; x++)
        {
            for (int y = 1; y < m_GridCountY; y++)
            {
                Node n = m_Grid[x, y];
                if (n.m_CanWalk)
                {
                    list.Add(n);
                }
            }
        }
    }

    /// <summary>
    /// The cell for a world position, clamped to the grid; pos.y is ignored. The position is
    /// measured from the world origin, not from this object, so the cells match only for a grid
    /// standing at x 0 and z 0 (the content check warns of any other). Null only for a grid with no cells.
    /// </summary>
    public Node? GetFromPosition(Vector3 pos)
    {
        if (cells.Length == 0)
        {
            return null;
        }
        int column = Lookup(pos.X, m_GridSize.X, m_GridCountX);
        int row = Lookup(pos.Z, m_GridSize.Y, m_GridCountY);
        return m_Grid[column, row];
    }

    private static int Lookup(float coordinate, float extent, int count)
    {
        float f = Math.Clamp((coordinate + (extent * 0.5f)) / extent, 0f, 1f);
        if (float.IsNaN(f))
        {
            f = 0f;
        }
        return (int)MathF.Round(f * (count - 1), MidpointRounding.ToEven);
    }

    /// <summary>
    /// A new list of the cell's neighbours, blocked ones included: column offset −1, 0, +1 outer,
    /// row offset −1, 0, +1 inner, without the cell itself and without column 0 and row 0.
    /// </summary>
    public List<Node> GetNeighor(Node node)
    {
        var list = new List<Node>(8);
        for (int dx = -1; dx <= 1; dx++)
        {
            for (int dy = -1; dy <= 1; dy++)
            {
                if (dx == 0 && dy == 0)
                {
                    continue;
                }
                int x = node.m_GridX + dx;
                int y = node.m_GridY + dy;
                if (x >= 1 && y >= 1 && x < m_GridCountX && y < m_GridCountY)
                {
                    list.Add(m_Grid[x, y]);
                }
            }
        }
        return list;
    }

    protected override void OnDebugDraw(DebugDraw draw)
    {
        Vector3 centre = Object.Position;
        draw.DrawWireCube(centre, new Vector3(m_GridSize.X, 1f, m_GridSize.Y), DebugColors.Outline);
        if (!drawGizmos || cells.Length == 0)
        {
            return;
        }
        // Flat tiles rather than cubes: the cells lie over the ground the runners cross, and solid
        // cubes a cell high would hide the runners, their markers and the hero among them.
        var tile = new Vector3(m_NodeDiameter - 0.1f, DebugColors.TileHeight, m_NodeDiameter - 0.1f);
        foreach (Node n in cells)
        {
            draw.DrawBox(n.m_WorldPos, tile, n.m_CanWalk ? DebugColors.Walkable : DebugColors.Blocked);
        }
        Vector3 lift = new(0f, DebugColors.TileHeight, 0f);
        foreach (Node n in m_Path)
        {
            draw.DrawBox(n.m_WorldPos + lift, tile, DebugColors.Path);
        }
    }

    void IContentCheck.Check(ContentCheckContext context)
    {
        if (SizingProblem(m_GridSize, m_NodeRadius) is string problem)
        {
            context.Error(context.ComponentMark, problem);
        }
        Vector3 at = Object.Position;
        if (at.X != 0f || at.Z != 0f)
        {
            context.Warning(context.ComponentMark, string.Create(CultureInfo.InvariantCulture,
                $"GridBase stands at x {at.X}, z {at.Z}: positions are looked up from the world origin, so runners would find the wrong cells; place the grid at x 0, z 0"));
        }
    }

    private static class DebugColors
    {
        public const float TileHeight = 0.04f;
        public static readonly Color Outline = new(1f, 1f, 1f);
        public static readonly Color Walkable = new(1f, 1f, 1f, 0.35f);
        public static readonly Color Blocked = new(1f, 0.1f, 0.1f, 0.55f);
        public static readonly Color Path = new(0.1f, 1f, 0.2f, 0.9f);
    }
}
