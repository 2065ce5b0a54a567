using System.Numerics;

namespace Breadcrumb.Engine.Navigation;

/// <summary>How a path search ended.</summary>
public enum PathResult
{
    /// <summary>No path: the start or the goal is off the walkable area, or nothing of the goal's side is reachable.</summary>
    None,

    /// <summary>The path ends at the goal.</summary>
    Complete,

    /// <summary>The goal cannot be reached; the path ends at the reachable cell nearest to it.</summary>
    Partial,
}

/// <summary>
/// A* over the walkable grid: octile distance as the heuristic, a binary heap as the open list,
/// diagonal steps only where both straight steps beside them are open. Buffers are kept between
/// searches and reset by a search stamp, so a search allocates nothing once they have grown.
/// The cell path is then pulled tight into corners: a corner is kept only where the straight line
/// from the previous corner would leave the walkable cells.
/// </summary>
public sealed partial class PathSearch
{
    private const float Diagonal = 1.41421356f;

    // Slightly over one: among paths of equal length the search prefers cells nearer the goal,
    // which saves most of the expansions on open ground at a cost far below a cell.
    private const float HeuristicWeight = 1.0005f;

    private struct Node
    {
        public float Cost;
        public int Parent;
        public int Seen;
        public int Closed;
    }

    private NavGrid? grid;
    private Node[] nodes = [];
    private int stamp;

    // The open list: the key's bits (a positive float orders like its bits) above the cell index.
    private ulong[] heap = new ulong[256];
    private int heapCount;
    private readonly List<int> cellPath = [];
    private readonly List<int> turns = [];

    /// <summary>How far from an unreachable goal a reachable stand-in is looked for before the whole region is searched.</summary>
    public float PartialSearchRadius { get; set; } = 12f;

    /// <summary>Cells taken off the open list by the last search.</summary>
    public int LastExpanded { get; private set; }

    /// <summary>The length in cells of the last cell path found, before smoothing.</summary>
    internal float LastCost { get; private set; }

    /// <summary>Off: always the plain search (to check the jump point search against it).</summary>
    internal bool UseJumpPoints { get; set; } = true;

    private void Prepare(NavGrid g)
    {
        if (grid == g)
        {
            return;
        }
        grid = g;
        nodes = new Node[g.CellCount];
        stamp = 0;
    }

    /// <summary>
    /// Searches from the cell of <paramref name="from"/> to the cell of <paramref name="to"/> (both
    /// must be walkable cells of the mask) and fills <paramref name="corners"/> with the pulled
    /// path, from <paramref name="from"/> to <paramref name="to"/> (or to the nearest reachable point
    /// when <paramref name="allowPartial"/>).
    /// </summary>
    public PathResult Find(NavGrid g, Vector3 from, Vector3 to, int areaMask, bool allowPartial, List<Vector3> corners)
    {
        corners.Clear();
        int start = g.CellAt(from.X, from.Z);
        int goal = g.CellAt(to.X, to.Z);
        if (start < 0 || goal < 0 || !g.IsWalkable(start, areaMask) || !g.IsWalkable(goal, areaMask))
        {
            return PathResult.None;
        }
        if (start == goal)
        {
            corners.Add(from);
            corners.Add(to);
            return PathResult.Complete;
        }
        if (g.Regions[start] != g.Regions[goal])
        {
            if (!allowPartial)
            {
                return PathResult.None;
            }
            // The goal lies beyond reach: head for the nearest point of the start's own region
            // near it, which a quick search reaches, before searching the whole region for one.
            if (g.Nearest(to, PartialSearchRadius, areaMask, g.Regions[start], out Vector3 near, out _))
            {
                return Find(g, from, near, areaMask, allowPartial: false, corners) == PathResult.Complete ? PathResult.Partial : PathResult.None;
            }
        }
        if (g.Regions[start] == g.Regions[goal] && g.LineOfSight(from, to, areaMask))
        {
            LastExpanded = 0;
            corners.Add(from);
            corners.Add(to);
            return PathResult.Complete;
        }
        Prepare(g);
        if (UseJumpPoints && g.Regions[start] == g.Regions[goal] && g.UniformLinks)
        {
            // Same region, and every step between open cells allowed: jump point search finds the
            // same shortest paths as the plain search, touching only the cells where paths turn.
            int found = Jump(g, start, goal, areaMask);
            if (found == goal)
            {
                LastCost = nodes[goal].Cost;
                JumpTurns(start, goal);
                PullTurns(g, from, to, areaMask, corners);
                return PathResult.Complete;
            }
        }
        int reached = Search(g, start, goal, areaMask);
        if (reached < 0)
        {
            return PathResult.None;
        }
        Vector3 end = reached == goal ? to : g.CellCenter(reached);
        if (reached == start)
        {
            corners.Add(from);
            corners.Add(end);
            return PathResult.Partial;
        }
        LastCost = nodes[reached].Cost;
        BuildCellPath(reached);
        CellTurns();
        PullTurns(g, from, end, areaMask, corners);
        return reached == goal ? PathResult.Complete : PathResult.Partial;
    }

    /// <summary>The goal cell when it was reached, else the closed cell nearest to it (by the heuristic).</summary>
    private int Search(NavGrid g, int start, int goal, int areaMask)
    {
        int w = g.Width;
        int gx = goal % w;
        int gz = goal / w;
        uint mask = (uint)areaMask;
        // With every area of the grid in the mask, the links alone say where a step may go.
        bool linksOnly = (g.AreaBitsPresent & ~mask) == 0;
        uint[] areas = g.Areas;
        byte[] links = g.Links;
        int[] offsets = g.Offsets;
        Node[] n = nodes;
        int s = BeginSearch(start, Octile((start % w) - gx, (start / w) - gz) * HeuristicWeight);
        int best = start;
        float bestH = float.PositiveInfinity;
        int expanded = 0;
        while (heapCount > 0)
        {
            int c = Pop();
            if (n[c].Closed == s)
            {
                continue;
            }
            n[c].Closed = s;
            expanded++;
            if (c == goal)
            {
                LastExpanded = expanded;
                return goal;
            }
            int cx = c % w;
            int cz = c / w;
            float h = Octile(cx - gx, cz - gz);
            if (h < bestH)
            {
                bestH = h;
                best = c;
            }
            int l = links[c];
            if (!linksOnly)
            {
                l = MaskLinks(l, c, areas, offsets, mask);
            }
            float gc = n[c].Cost;
            while (l != 0)
            {
                int k = System.Numerics.BitOperations.TrailingZeroCount(l);
                l &= l - 1;
                int nc = c + offsets[k];
                ref Node next = ref n[nc];
                if (next.Closed == s)
                {
                    continue;
                }
                float ng = gc + (k < 4 ? 1f : Diagonal);
                if (next.Seen == s && next.Cost <= ng)
                {
                    continue;
                }
                next.Seen = s;
                next.Cost = ng;
                next.Parent = c;
                Push(ng + (Octile(cx + NavGrid.DirX[k] - gx, cz + NavGrid.DirZ[k] - gz) * HeuristicWeight), nc);
            }
        }
        LastExpanded = expanded;
        return best;
    }

    /// <summary>The links of a cell that lead onto cells of the mask (diagonals only beside two such straight steps).</summary>
    private static int MaskLinks(int l, int c, uint[] areas, int[] offsets, uint mask)
    {
        int open = 0;
        for (int k = 0; k < 4; k++)
        {
            if ((l & (1 << k)) != 0 && (areas[c + offsets[k]] & mask) != 0)
            {
                open |= 1 << k;
            }
        }
        for (int k = 4; k < 8; k++)
        {
            if ((l & (1 << k)) != 0 && (open & DiagonalNeeds[k]) == DiagonalNeeds[k] && (areas[c + offsets[k]] & mask) != 0)
            {
                open |= 1 << k;
            }
        }
        return open;
    }

    /// <summary>The straight steps a diagonal step needs open, by direction (0 for the straight ones).</summary>
    private static readonly int[] DiagonalNeeds = [0, 0, 0, 0, 1 | 4, 1 | 8, 2 | 4, 2 | 8];

    private static float Octile(int dx, int dz)
    {
        dx = Math.Abs(dx);
        dz = Math.Abs(dz);
        return dx > dz ? dx + ((Diagonal - 1f) * dz) : dz + ((Diagonal - 1f) * dx);
    }

    private void BuildCellPath(int end)
    {
        cellPath.Clear();
        for (int c = end; c >= 0; c = nodes[c].Parent)
        {
            cellPath.Add(c);
        }
        cellPath.Reverse();
    }

    /// <summary>The cells of the cell path where its direction changes.</summary>
    private void CellTurns()
    {
        turns.Clear();
        int n = cellPath.Count;
        for (int i = 1; i < n - 1; i++)
        {
            int d1 = cellPath[i] - cellPath[i - 1];
            int d2 = cellPath[i + 1] - cellPath[i];
            if (d1 != d2)
            {
                turns.Add(cellPath[i]);
            }
        }
    }

    /// <summary>
    /// Opens a search: a new stamp marks every node unseen and unclosed without clearing them (they
    /// are cleared once when the stamp runs out), and the start is the only open node.
    /// </summary>
    private int BeginSearch(int start, float priority)
    {
        if (++stamp == int.MaxValue)
        {
            Array.Clear(nodes);
            stamp = 1;
        }
        heapCount = 0;
        ref Node first = ref nodes[start];
        first.Cost = 0f;
        first.Parent = -1;
        first.Seen = stamp;
        Push(priority, start);
        return stamp;
    }

    /// <summary>String pulling over the turn cells: a turn stays a corner only where the line past it would leave the walkable cells.</summary>
    private void PullTurns(NavGrid g, Vector3 from, Vector3 to, int areaMask, List<Vector3> corners)
    {
        corners.Add(from);
        if (g.LineOfSight(from, to, areaMask))
        {
            corners.Add(to);
            return;
        }
        Vector3 anchor = from;
        Vector3 last = from;
        for (int i = 0; i <= turns.Count; i++)
        {
            Vector3 next = i < turns.Count ? g.CellCenter(turns[i]) : to;
            if (!g.LineOfSight(anchor, next, areaMask))
            {
                if (last != anchor)
                {
                    corners.Add(last);
                    anchor = last;
                }
                else
                {
                    // Even the last point was out of sight (grazing a corner): keep this one as a corner too.
                    corners.Add(next);
                    anchor = next;
                }
            }
            last = next;
        }
        if (corners[^1] != to)
        {
            corners.Add(to);
        }
    }

    private void Push(float key, int cell)
    {
        if (heapCount == heap.Length)
        {
            Array.Resize(ref heap, heap.Length * 2);
        }
        ulong item = ((ulong)BitConverter.SingleToUInt32Bits(key) << 32) | (uint)cell;
        ulong[] h = heap;
        int i = heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (h[p] <= item)
            {
                break;
            }
            h[i] = h[p];
            i = p;
        }
        h[i] = item;
    }

    private int Pop()
    {
        ulong[] h = heap;
        int top = (int)(uint)h[0];
        int count = --heapCount;
        if (count == 0)
        {
            return top;
        }
        ulong item = h[count];
        int i = 0;
        while (true)
        {
            int l = (2 * i) + 1;
            if (l >= count)
            {
                break;
            }
            int r = l + 1;
            int m = r < count && h[r] < h[l] ? r : l;
            if (h[m] >= item)
            {
                break;
            }
            h[i] = h[m];
            i = m;
        }
        h[i] = item;
        return top;
    }
}
