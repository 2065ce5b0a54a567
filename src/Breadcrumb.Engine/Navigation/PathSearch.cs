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
public sealed class PathSearch
{
    private const float Diagonal = 1.41421356f;

    // Slightly over one: among paths of equal length the search prefers cells nearer the goal,
    // which saves most of the expansions on open ground at a cost far below a cell.
    private const float HeuristicWeight = 1.0005f;

    private NavGrid? grid;
    private float[] cost = [];
    private int[] parent = [];
    private int[] seenStamp = [];
    private int[] closedStamp = [];
    private int stamp;
    private float[] heapKey = new float[256];
    private int[] heapCell = new int[256];
    private int heapCount;
    private readonly List<int> cellPath = [];
    private readonly List<int> turns = [];

    /// <summary>Cells taken off the open list by the last search.</summary>
    public int LastExpanded { get; private set; }

    private void Prepare(NavGrid g)
    {
        if (grid == g)
        {
            return;
        }
        grid = g;
        int n = g.CellCount;
        cost = new float[n];
        parent = new int[n];
        seenStamp = new int[n];
        closedStamp = new int[n];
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
        if (g.Regions[start] != g.Regions[goal] && !allowPartial)
        {
            return PathResult.None;
        }
        Prepare(g);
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
        BuildCellPath(reached);
        Pull(g, from, end, areaMask, corners);
        return reached == goal ? PathResult.Complete : PathResult.Partial;
    }

    /// <summary>The goal cell when it was reached, else the closed cell nearest to it (by the heuristic).</summary>
    private int Search(NavGrid g, int start, int goal, int areaMask)
    {
        if (++stamp == int.MaxValue)
        {
            Array.Clear(seenStamp);
            Array.Clear(closedStamp);
            stamp = 1;
        }
        int w = g.Width;
        int gx = goal % w;
        int gz = goal / w;
        uint mask = (uint)areaMask;
        uint[] areas = g.Areas;
        byte[] links = g.Links;
        int[] offsets = g.Offsets;
        heapCount = 0;
        cost[start] = 0f;
        parent[start] = -1;
        seenStamp[start] = stamp;
        Push(Heuristic(start, w, gx, gz) * HeuristicWeight, start);
        int best = start;
        float bestH = float.PositiveInfinity;
        int expanded = 0;
        while (heapCount > 0)
        {
            int c = Pop();
            if (closedStamp[c] == stamp)
            {
                continue;
            }
            closedStamp[c] = stamp;
            expanded++;
            if (c == goal)
            {
                LastExpanded = expanded;
                return goal;
            }
            float h = Heuristic(c, w, gx, gz);
            if (h < bestH)
            {
                bestH = h;
                best = c;
            }
            int l = links[c];
            float gc = cost[c];
            // Straight steps open the diagonal ones: a diagonal needs both neighbours in the mask too.
            int open = 0;
            for (int k = 0; k < 4; k++)
            {
                if ((l & (1 << k)) != 0 && (areas[c + offsets[k]] & mask) != 0)
                {
                    open |= 1 << k;
                }
            }
            for (int k = 0; k < 8; k++)
            {
                if ((l & (1 << k)) == 0)
                {
                    continue;
                }
                float step;
                if (k < 4)
                {
                    if ((open & (1 << k)) == 0)
                    {
                        continue;
                    }
                    step = 1f;
                }
                else
                {
                    int a = NavGrid.DirX[k] > 0 ? 1 : 2;
                    int b = NavGrid.DirZ[k] > 0 ? 4 : 8;
                    if ((open & a) == 0 || (open & b) == 0)
                    {
                        continue;
                    }
                    step = Diagonal;
                }
                int nc = c + offsets[k];
                if (closedStamp[nc] == stamp || (k >= 4 && (areas[nc] & mask) == 0))
                {
                    continue;
                }
                float ng = gc + step;
                if (seenStamp[nc] == stamp && cost[nc] <= ng)
                {
                    continue;
                }
                seenStamp[nc] = stamp;
                cost[nc] = ng;
                parent[nc] = c;
                Push(ng + (Heuristic(nc, w, gx, gz) * HeuristicWeight), nc);
            }
        }
        LastExpanded = expanded;
        return best;
    }

    private static float Heuristic(int c, int w, int gx, int gz)
    {
        int dx = Math.Abs((c % w) - gx);
        int dz = Math.Abs((c / w) - gz);
        return dx > dz ? dx + ((Diagonal - 1f) * dz) : dz + ((Diagonal - 1f) * dx);
    }

    private void BuildCellPath(int end)
    {
        cellPath.Clear();
        for (int c = end; c >= 0; c = parent[c])
        {
            cellPath.Add(c);
        }
        cellPath.Reverse();
    }

    /// <summary>String pulling over the cells where the path turns.</summary>
    private void Pull(NavGrid g, Vector3 from, Vector3 to, int areaMask, List<Vector3> corners)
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
        corners.Add(from);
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
        if (heapCount == heapKey.Length)
        {
            Array.Resize(ref heapKey, heapKey.Length * 2);
            Array.Resize(ref heapCell, heapCell.Length * 2);
        }
        int i = heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (heapKey[p] <= key)
            {
                break;
            }
            heapKey[i] = heapKey[p];
            heapCell[i] = heapCell[p];
            i = p;
        }
        heapKey[i] = key;
        heapCell[i] = cell;
    }

    private int Pop()
    {
        int top = heapCell[0];
        int count = --heapCount;
        if (count == 0)
        {
            return top;
        }
        float key = heapKey[count];
        int cell = heapCell[count];
        int i = 0;
        while (true)
        {
            int l = (2 * i) + 1;
            if (l >= count)
            {
                break;
            }
            int r = l + 1;
            int m = r < count && heapKey[r] < heapKey[l] ? r : l;
            if (heapKey[m] >= key)
            {
                break;
            }
            heapKey[i] = heapKey[m];
            heapCell[i] = heapCell[m];
            i = m;
        }
        heapKey[i] = key;
        heapCell[i] = cell;
        return top;
    }
}
