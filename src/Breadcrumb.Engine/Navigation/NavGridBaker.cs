using System.Numerics;
using System.Runtime.CompilerServices;

namespace Breadcrumb.Engine.Navigation;

/// <summary>A box painted with one navigation area bit at bake time.</summary>
public readonly record struct NavAreaBox(NavBakeShape Box, int AreaIndex);

/// <summary>How a walkable grid is baked.</summary>
public sealed record NavBakeSettings
{
    public float CellSize { get; init; } = 0.25f;

    /// <summary>How far agents keep their centres from obstacles and drops.</summary>
    public float AgentRadius { get; init; } = 0.4f;

    /// <summary>The free height above a surface that an agent needs to stand on it.</summary>
    public float AgentHeight { get; init; } = 1.8f;

    /// <summary>The largest step up or down between neighbouring cells.</summary>
    public float MaxClimb { get; init; } = 0.45f;

    /// <summary>The area index that paints cells as not walkable (-1: none).</summary>
    public int NotWalkableArea { get; init; } = 1;

    /// <summary>Grids larger than this many cells are baked with coarser cells, and a warning says so.</summary>
    public int MaxCells { get; init; } = 4_194_304;
}

/// <summary>
/// Bakes the walkable grid from solids: each cell takes the lowest solid top over its centre that
/// has an agent's height free above it; cells closer to an obstacle, a drop or a wall than the
/// agent radius are closed; area boxes paint their bit; neighbours are linked where the height
/// step is small; linked cells form regions. Pure arithmetic on the shapes: fast and repeatable.
/// </summary>
public static class NavGridBaker
{
    private struct Span
    {
        public int Cell;
        public float Bottom;
        public float Top;
    }

    /// <summary>The grid covers at most this far from the origin on each axis.</summary>
    private const float MaxExtent = 100_000f;

    public static NavGrid Bake(IReadOnlyList<NavBakeShape> solids, IReadOnlyList<NavAreaBox> areas, NavBakeSettings settings, List<string>? warnings = null)
    {
        float cs = settings.CellSize > 0f && float.IsFinite(settings.CellSize) ? settings.CellSize : 0.25f;
        if (solids.Count == 0)
        {
            return new NavGrid(0f, 0f, cs, 0, 0, settings.MaxClimb);
        }
        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity;
        float maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        foreach (NavBakeShape s in solids)
        {
            // Content keeps placements within the world's extent; a number gone wrong beyond it
            // would make a grid that cannot be counted in cells.
            Vector4 b = Vector4.Clamp(s.FootprintBounds(), new Vector4(-MaxExtent), new Vector4(MaxExtent));
            if (!float.IsFinite(b.X + b.Y + b.Z + b.W))
            {
                continue;
            }
            minX = MathF.Min(minX, b.X);
            minZ = MathF.Min(minZ, b.Y);
            maxX = MathF.Max(maxX, b.Z);
            maxZ = MathF.Max(maxZ, b.W);
        }
        if (minX > maxX || minZ > maxZ)
        {
            return new NavGrid(0f, 0f, cs, 0, 0, settings.MaxClimb);
        }
        int width, depth;
        while (true)
        {
            // One cell of margin on every side keeps the border cells closed.
            width = (int)MathF.Ceiling((maxX - minX) / cs) + 2;
            depth = (int)MathF.Ceiling((maxZ - minZ) / cs) + 2;
            if ((long)width * depth <= settings.MaxCells)
            {
                break;
            }
            cs *= 2f;
            warnings?.Add($"the walkable area is too large for cells of {cs / 2f} units: baked with cells of {cs}");
        }
        var grid = new NavGrid(minX - cs, minZ - cs, cs, width, depth, settings.MaxClimb);
        PickSurfaces(grid, solids, settings);
        PaintAreas(grid, areas, settings);
        Erode(grid, settings);
        CloseBorder(grid);
        Link(grid);
        FindRegions(grid);
        return grid;
    }

    /// <summary>The cells whose centres may lie within <paramref name="bounds"/> (min x, min z, max x, max z), clamped to the grid.</summary>
    private static (int X0, int Z0, int X1, int Z1) CellRange(NavGrid grid, Vector4 bounds)
    {
        float cs = grid.CellSize;
        return (
            Math.Max(0, (int)MathF.Floor(((bounds.X - grid.OriginX) / cs) - 0.5f)),
            Math.Max(0, (int)MathF.Floor(((bounds.Y - grid.OriginZ) / cs) - 0.5f)),
            Math.Min(grid.Width - 1, (int)MathF.Ceiling(((bounds.Z - grid.OriginX) / cs) - 0.5f)),
            Math.Min(grid.Depth - 1, (int)MathF.Ceiling(((bounds.W - grid.OriginZ) / cs) - 0.5f)));
    }

    private static void PickSurfaces(NavGrid grid, IReadOnlyList<NavBakeShape> solids, NavBakeSettings settings)
    {
        Span[] sorted = SpansByCell(grid, solids, out int[] firstOfCell);
        for (int cell = 0; cell < grid.CellCount; cell++)
        {
            int i = firstOfCell[cell];
            int end = firstOfCell[cell + 1];
            if (i == end)
            {
                continue;
            }
            // Merge touching spans bottom up; the first merged top with room above is the surface.
            float top = sorted[i].Top;
            int k = i + 1;
            bool chosen = false;
            while (!chosen)
            {
                while (k < end && sorted[k].Bottom <= top + 1e-4f)
                {
                    top = MathF.Max(top, sorted[k].Top);
                    k++;
                }
                float ceiling = k < end ? sorted[k].Bottom : float.PositiveInfinity;
                if (ceiling - top >= settings.AgentHeight)
                {
                    grid.Heights[cell] = top;
                    grid.Areas[cell] = 1u;
                    chosen = true;
                }
                else if (k < end)
                {
                    top = sorted[k].Top;
                    k++;
                }
                else
                {
                    break;
                }
            }
        }
    }

    /// <summary>
    /// Where the vertical line through each cell's centre runs inside each solid, grouped by cell
    /// (the spans of cell c are <c>[firstOfCell[c], firstOfCell[c + 1])</c>) and sorted bottom up
    /// within it. A ground plane alone gives a span for every cell, so the grouping is a count per
    /// cell rather than a sort of them all.
    /// </summary>
    private static Span[] SpansByCell(NavGrid grid, IReadOnlyList<NavBakeShape> solids, out int[] firstOfCell)
    {
        // A plain array, not a List<Span>: generic collection code over the baker's own struct
        // cannot be precompiled, and the first bake of a process would run it unoptimized.
        var spans = new Span[Math.Max(16, grid.CellCount)];
        int count = 0;
        float cs = grid.CellSize;
        foreach (NavBakeShape s in solids)
        {
            (int x0, int z0, int x1, int z1) = CellRange(grid, s.FootprintBounds());
            NavBakeShape.VerticalProbe probe = s.Probe();
            for (int z = z0; z <= z1; z++)
            {
                float wz = grid.OriginZ + ((z + 0.5f) * cs);
                for (int x = x0; x <= x1; x++)
                {
                    if (probe.Span(grid.OriginX + ((x + 0.5f) * cs), wz, out float bottom, out float top))
                    {
                        if (count == spans.Length)
                        {
                            Array.Resize(ref spans, spans.Length * 2);
                        }
                        spans[count++] = new Span { Cell = x + (z * grid.Width), Bottom = bottom, Top = top };
                    }
                }
            }
        }
        firstOfCell = new int[grid.CellCount + 1];
        for (int i = 0; i < count; i++)
        {
            firstOfCell[spans[i].Cell + 1]++;
        }
        for (int c = 0; c < grid.CellCount; c++)
        {
            firstOfCell[c + 1] += firstOfCell[c];
        }
        var sorted = new Span[count];
        int[] next = (int[])firstOfCell.Clone();
        for (int i = 0; i < count; i++)
        {
            sorted[next[spans[i].Cell]++] = spans[i];
        }
        for (int c = 0; c < grid.CellCount; c++)
        {
            // Few solids overlap one cell: an insertion sort by bottom is the quickest.
            for (int i = firstOfCell[c] + 1; i < firstOfCell[c + 1]; i++)
            {
                Span item = sorted[i];
                int j = i - 1;
                while (j >= firstOfCell[c] && sorted[j].Bottom.CompareTo(item.Bottom) > 0)
                {
                    sorted[j + 1] = sorted[j];
                    j--;
                }
                sorted[j + 1] = item;
            }
        }
        return sorted;
    }

    private static void PaintAreas(NavGrid grid, IReadOnlyList<NavAreaBox> areas, NavBakeSettings settings)
    {
        foreach (NavAreaBox a in areas)
        {
            if (a.AreaIndex is < 0 or > 31)
            {
                continue;
            }
            uint bits = a.AreaIndex == settings.NotWalkableArea ? 0u : 1u << a.AreaIndex;
            NavBakeShape.VerticalProbe box = a.Box.Probe();
            (int x0, int z0, int x1, int z1) = CellRange(grid, a.Box.FootprintBounds());
            float cs = grid.CellSize;
            for (int z = z0; z <= z1; z++)
            {
                float wz = grid.OriginZ + ((z + 0.5f) * cs);
                for (int x = x0; x <= x1; x++)
                {
                    int cell = x + (z * grid.Width);
                    if (grid.Areas[cell] == 0 || !box.Span(grid.OriginX + ((x + 0.5f) * cs), wz, out float bottom, out float top))
                    {
                        continue;
                    }
                    float h = grid.Heights[cell];
                    if (h >= bottom - settings.MaxClimb && h <= top + settings.MaxClimb)
                    {
                        grid.Areas[cell] = bits;
                    }
                }
            }
        }
    }

    /// <summary>Closes cells whose centre lies nearer than the agent radius to a closed cell or a drop.</summary>
    private static void Erode(NavGrid grid, NavBakeSettings settings)
    {
        int w = grid.Width;
        int d = grid.Depth;
        int n = w * d;
        var dist = new float[n];
        // The grid's arrays and the neighbour offsets are read through locals: precompiled code
        // reaches a static table through a lookup on every read, and the first bake of a start
        // runs precompiled code.
        uint[] areas = grid.Areas;
        float[] heights = grid.Heights;
        ReadOnlySpan<int> offsets = grid.Offsets;
        float maxClimb = settings.MaxClimb;
        for (int z = 0, c = 0; z < d; z++)
        {
            for (int x = 0; x < w; x++, c++)
            {
                if (areas[c] == 0 || x == 0 || z == 0 || x == w - 1 || z == d - 1)
                {
                    // Closed, or on the border, where a neighbour lies off the grid: as if closed.
                    dist[c] = 0f;
                    continue;
                }
                float v = float.PositiveInfinity;
                float h = heights[c];
                for (int k = 0; k < 8; k++)
                {
                    int nc = c + offsets[k];
                    if (areas[nc] != 0 && MathF.Abs(heights[nc] - h) > maxClimb)
                    {
                        // A wall or a drop between the two: as if the neighbour were closed.
                        v = MathF.Min(v, k < 4 ? 1f : 1.41421356f);
                    }
                }
                dist[c] = v;
            }
        }
        const float diag = 1.41421356f;
        for (int z = 0; z < d; z++)
        {
            for (int x = 0; x < w; x++)
            {
                int c = x + (z * w);
                float v = dist[c];
                if (v == 0f)
                {
                    continue;
                }
                if (x > 0)
                {
                    v = MathF.Min(v, dist[c - 1] + 1f);
                }
                if (z > 0)
                {
                    v = MathF.Min(v, dist[c - w] + 1f);
                    if (x > 0)
                    {
                        v = MathF.Min(v, dist[c - w - 1] + diag);
                    }
                    if (x < w - 1)
                    {
                        v = MathF.Min(v, dist[c - w + 1] + diag);
                    }
                }
                dist[c] = v;
            }
        }
        for (int z = d - 1; z >= 0; z--)
        {
            for (int x = w - 1; x >= 0; x--)
            {
                int c = x + (z * w);
                float v = dist[c];
                if (v == 0f)
                {
                    continue;
                }
                if (x < w - 1)
                {
                    v = MathF.Min(v, dist[c + 1] + 1f);
                }
                if (z < d - 1)
                {
                    v = MathF.Min(v, dist[c + w] + 1f);
                    if (x < w - 1)
                    {
                        v = MathF.Min(v, dist[c + w + 1] + diag);
                    }
                    if (x > 0)
                    {
                        v = MathF.Min(v, dist[c + w - 1] + diag);
                    }
                }
                dist[c] = v;
            }
        }
        // The distance runs between cell centres; the obstacle's edge lies half a cell nearer. Cells
        // are sampled at their centres, so half a cell of overlap is allowed: a gap as wide as an
        // agent stays open whatever its place on the grid.
        float need = ((settings.AgentRadius - (0.5f * grid.CellSize)) / grid.CellSize) + 0.5f - 1e-4f;
        for (int c = 0; c < n; c++)
        {
            if (grid.Areas[c] != 0 && dist[c] < need)
            {
                grid.Areas[c] = 0;
            }
        }
    }

    /// <summary>The outermost cells stay closed, so that walks over the grid never leave it.</summary>
    private static void CloseBorder(NavGrid grid)
    {
        int w = grid.Width;
        int d = grid.Depth;
        for (int x = 0; x < w; x++)
        {
            grid.Areas[x] = 0;
            grid.Areas[x + ((d - 1) * w)] = 0;
        }
        for (int z = 0; z < d; z++)
        {
            grid.Areas[z * w] = 0;
            grid.Areas[(w - 1) + (z * w)] = 0;
        }
    }

    /// <summary>
    /// Links each open cell to the neighbours a step can reach. It runs after <see cref="CloseBorder"/>,
    /// so no open cell lies on the border and every open cell's neighbours lie on the grid.
    /// </summary>
    private static void Link(NavGrid grid)
    {
        bool uniform = true;
        uint[] areas = grid.Areas;
        float[] heights = grid.Heights;
        ReadOnlySpan<int> offsets = grid.Offsets;
        ReadOnlySpan<int> dirX = NavGrid.DirX;
        ReadOnlySpan<int> dirZ = NavGrid.DirZ;
        float maxClimb = grid.MaxClimb;
        for (int c = 0; c < grid.CellCount; c++)
        {
            if (areas[c] == 0)
            {
                continue;
            }
            float h = heights[c];
            int links = 0;
            for (int k = 0; k < 4; k++)
            {
                int nc = c + offsets[k];
                if (Open(areas, heights, nc, h, maxClimb))
                {
                    links |= 1 << k;
                }
                else if (areas[nc] != 0)
                {
                    uniform = false;
                }
            }
            for (int k = 4; k < 8; k++)
            {
                // A diagonal step needs both straight steps beside it: no cutting of corners.
                int a = dirX[k] > 0 ? 0 : 1;
                int b = dirZ[k] > 0 ? 2 : 3;
                if ((links & (1 << a)) != 0 && (links & (1 << b)) != 0 && Open(areas, heights, c + offsets[k], h, maxClimb))
                {
                    links |= 1 << k;
                }
            }
            grid.Links[c] = (byte)links;
        }
        grid.UniformLinks = uniform;
    }

    /// <summary>Whether a step from a cell at height <paramref name="h"/> reaches cell <paramref name="nc"/>: it is open and within a climb.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Open(uint[] areas, float[] heights, int nc, float h, float maxClimb) =>
        areas[nc] != 0 && MathF.Abs(heights[nc] - h) <= maxClimb;

    private static void FindRegions(NavGrid grid)
    {
        int n = grid.CellCount;
        Array.Fill(grid.Regions, -1);
        var queue = new int[n];
        int regions = 0;
        for (int start = 0; start < n; start++)
        {
            if (grid.Areas[start] == 0 || grid.Regions[start] >= 0)
            {
                continue;
            }
            int head = 0, tail = 0;
            queue[tail++] = start;
            grid.Regions[start] = regions;
            while (head < tail)
            {
                int c = queue[head++];
                int links = grid.Links[c];
                for (int k = 0; k < 4; k++)
                {
                    if ((links & (1 << k)) != 0)
                    {
                        int nc = c + grid.Offsets[k];
                        if (grid.Regions[nc] < 0)
                        {
                            grid.Regions[nc] = regions;
                            queue[tail++] = nc;
                        }
                    }
                }
            }
            regions++;
        }
        grid.RegionCount = regions;
        uint present = 0;
        foreach (uint a in grid.Areas)
        {
            present |= a;
        }
        grid.AreaBitsPresent = present;
        grid.BuildBits();
    }
}
