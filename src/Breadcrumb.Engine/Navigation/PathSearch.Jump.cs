namespace Breadcrumb.Engine.Navigation;

/// <summary>
/// Jump point search for grids where any two neighbouring open cells are linked: from each
/// cell taken off the open list the search runs straight and diagonal lines until they meet the
/// goal or a cell beside an obstacle's end (where a shortest path may turn), and only those
/// cells enter the open list. Diagonal steps never cut a corner. Paths are as short as the plain
/// search's; the cells between two jump points lie on one straight or diagonal line.
/// </summary>
public sealed partial class PathSearch
{
    private uint jumpMask;
    private uint[] jumpAreas = [];
    private int jumpWidth;
    private int jumpGoal;
    private int jumpGoalX;
    private int jumpGoalZ;
    private bool jumpBits;
    private NavGrid jumpGrid = null!;

    private bool Open(int cell) => (jumpAreas[cell] & jumpMask) != 0;

    /// <summary>The goal when reached, else -1.</summary>
    private int Jump(NavGrid g, int start, int goal, int areaMask)
    {
        jumpMask = (uint)areaMask;
        jumpAreas = g.Areas;
        jumpWidth = g.Width;
        jumpGoal = goal;
        jumpGrid = g;
        int w = g.Width;
        int gx = goal % w;
        int gz = goal / w;
        jumpGoalX = gx;
        jumpGoalZ = gz;
        // With every area of the grid in the mask, whole rows and columns are scanned 64 cells at a time.
        jumpBits = (g.AreaBitsPresent & ~jumpMask) == 0;
        Node[] n = nodes;
        int s = BeginSearch(start, Octile((start % w) - gx, (start / w) - gz));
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
            int dirs = Directions(c, n[c].Parent, w);
            while (dirs != 0)
            {
                int k = System.Numerics.BitOperations.TrailingZeroCount(dirs);
                dirs &= dirs - 1;
                int dx = NavGrid.DirX[k];
                int dz = NavGrid.DirZ[k];
                int jp = k < 4 ? Straight(cx, cz, k) : JumpDiagonal(c, cx, cz, dx, dz);
                if (jp < 0 || n[jp].Closed == s)
                {
                    continue;
                }
                int jx = jp % w;
                int jz = jp / w;
                float ng = n[c].Cost + Octile(jx - cx, jz - cz);
                if (n[jp].Seen == s && n[jp].Cost <= ng)
                {
                    continue;
                }
                n[jp].Seen = s;
                n[jp].Cost = ng;
                n[jp].Parent = c;
                Push(ng + Octile(jx - gx, jz - gz), jp);
            }
        }
        LastExpanded = expanded;
        return -1;
    }

    /// <summary>The directions worth searching from a cell, given the direction it was reached in (bits as in <see cref="NavGrid.DirX"/>).</summary>
    private int Directions(int c, int parent, int w)
    {
        int e = c + 1, west = c - 1, north = c + w, south = c - w;
        bool oe = Open(e), ow = Open(west), on = Open(north), os = Open(south);
        if (parent < 0)
        {
            int all = (oe ? 1 : 0) | (ow ? 2 : 0) | (on ? 4 : 0) | (os ? 8 : 0);
            if (oe && on) { all |= 16; }
            if (oe && os) { all |= 32; }
            if (ow && on) { all |= 64; }
            if (ow && os) { all |= 128; }
            return all;
        }
        int px = parent % w, pz = parent / w, cx = c % w, cz = c / w;
        int dx = Math.Sign(cx - px);
        int dz = Math.Sign(cz - pz);
        int dirs = 0;
        if (dx != 0 && dz != 0)
        {
            bool ox = dx > 0 ? oe : ow;
            bool oz = dz > 0 ? on : os;
            if (ox) { dirs |= dx > 0 ? 1 : 2; }
            if (oz) { dirs |= dz > 0 ? 4 : 8; }
            if (ox && oz) { dirs |= DiagonalBit(dx, dz); }
            return dirs;
        }
        if (dx != 0)
        {
            bool ahead = dx > 0 ? oe : ow;
            if (ahead)
            {
                dirs |= dx > 0 ? 1 : 2;
                if (on) { dirs |= DiagonalBit(dx, 1); }
                if (os) { dirs |= DiagonalBit(dx, -1); }
            }
            if (on) { dirs |= 4; }
            if (os) { dirs |= 8; }
            return dirs;
        }
        bool forward = dz > 0 ? on : os;
        if (forward)
        {
            dirs |= dz > 0 ? 4 : 8;
            if (oe) { dirs |= DiagonalBit(1, dz); }
            if (ow) { dirs |= DiagonalBit(-1, dz); }
        }
        if (oe) { dirs |= 1; }
        if (ow) { dirs |= 2; }
        return dirs;
    }

    private static int DiagonalBit(int dx, int dz) => dx > 0 ? (dz > 0 ? 16 : 32) : (dz > 0 ? 64 : 128);

    /// <summary>Runs from <paramref name="c"/> by <paramref name="step"/> (±1 or ±width); <paramref name="side"/> is the offset to the cells beside the line.</summary>
    private int JumpStraight(int c, int step, int side)
    {
        uint[] areas = jumpAreas;
        uint mask = jumpMask;
        int goal = jumpGoal;
        bool leftBehind = (areas[c + side] & mask) != 0;
        bool rightBehind = (areas[c - side] & mask) != 0;
        while (true)
        {
            c += step;
            if ((areas[c] & mask) == 0)
            {
                return -1;
            }
            if (c == goal)
            {
                return c;
            }
            // A cell beside the line that opens up where the one behind it was closed: a path may turn here.
            bool left = (areas[c + side] & mask) != 0;
            bool right = (areas[c - side] & mask) != 0;
            if ((left && !leftBehind) || (right && !rightBehind))
            {
                return c;
            }
            leftBehind = left;
            rightBehind = right;
        }
    }

    /// <summary>A straight run from cell (x, z) in direction <paramref name="k"/> (0 +x, 1 −x, 2 +z, 3 −z).</summary>
    private int Straight(int x, int z, int k)
    {
        int w = jumpWidth;
        int c = x + (z * w);
        if (jumpBits)
        {
            return k switch
            {
                0 => ScanUp(jumpGrid.RowBits, jumpGrid.RowWords, z, x, jumpGoalZ == z ? jumpGoalX : -1) is int ex and >= 0 ? ex + (z * w) : -1,
                1 => ScanDown(jumpGrid.RowBits, jumpGrid.RowWords, z, x, jumpGoalZ == z ? jumpGoalX : -1) is int wx and >= 0 ? wx + (z * w) : -1,
                2 => ScanUp(jumpGrid.ColumnBits, jumpGrid.ColumnWords, x, z, jumpGoalX == x ? jumpGoalZ : -1) is int nz and >= 0 ? x + (nz * w) : -1,
                _ => ScanDown(jumpGrid.ColumnBits, jumpGrid.ColumnWords, x, z, jumpGoalX == x ? jumpGoalZ : -1) is int sz and >= 0 ? x + (sz * w) : -1,
            };
        }
        return k switch
        {
            0 => JumpStraight(c, 1, w),
            1 => JumpStraight(c, -1, w),
            2 => JumpStraight(c, w, 1),
            _ => JumpStraight(c, -w, 1),
        };
    }

    /// <summary>
    /// Along line <paramref name="line"/> of a bit grid, from position <paramref name="at"/> upward: the
    /// first position that is the goal or where a neighbouring line opens up, or -1 when a closed
    /// cell comes first. The lines beside it (line ± 1) exist, as open cells never lie on the border.
    /// </summary>
    private static int ScanUp(ulong[] bits, int words, int line, int at, int goal)
    {
        int start = at + 1;
        int first = start >> 6;
        int me = line * words;
        int left = (line + 1) * words;
        int right = (line - 1) * words;
        for (int i = first; i < words; i++)
        {
            ulong r = bits[me + i];
            ulong l = bits[left + i];
            ulong d = bits[right + i];
            ulong lBehind = (l << 1) | (i > 0 ? bits[left + i - 1] >> 63 : 0UL);
            ulong dBehind = (d << 1) | (i > 0 ? bits[right + i - 1] >> 63 : 0UL);
            ulong stop = ~r | (l & ~lBehind) | (d & ~dBehind);
            if (goal >= 0 && (goal >> 6) == i)
            {
                stop |= 1UL << (goal & 63);
            }
            if (i == first)
            {
                stop &= ~0UL << (start & 63);
            }
            if (stop != 0)
            {
                int bit = System.Numerics.BitOperations.TrailingZeroCount(stop);
                return ((r >> bit) & 1UL) == 0 ? -1 : (i << 6) + bit;
            }
        }
        return -1;
    }

    /// <summary>Like <see cref="ScanUp"/>, downward.</summary>
    private static int ScanDown(ulong[] bits, int words, int line, int at, int goal)
    {
        int start = at - 1;
        int first = start >> 6;
        int me = line * words;
        int left = (line + 1) * words;
        int right = (line - 1) * words;
        for (int i = first; i >= 0; i--)
        {
            ulong r = bits[me + i];
            ulong l = bits[left + i];
            ulong d = bits[right + i];
            ulong lBehind = (l >> 1) | (i + 1 < words ? bits[left + i + 1] << 63 : 0UL);
            ulong dBehind = (d >> 1) | (i + 1 < words ? bits[right + i + 1] << 63 : 0UL);
            ulong stop = ~r | (l & ~lBehind) | (d & ~dBehind);
            if (goal >= 0 && (goal >> 6) == i)
            {
                stop |= 1UL << (goal & 63);
            }
            if (i == first && (start & 63) != 63)
            {
                stop &= (1UL << ((start & 63) + 1)) - 1UL;
            }
            if (stop != 0)
            {
                int bit = 63 - System.Numerics.BitOperations.LeadingZeroCount(stop);
                return ((r >> bit) & 1UL) == 0 ? -1 : (i << 6) + bit;
            }
        }
        return -1;
    }

    private int JumpDiagonal(int c, int x, int z, int dx, int dz)
    {
        int w = jumpWidth;
        int sx = dx;
        int sz = dz * w;
        int kx = dx > 0 ? 0 : 1;
        int kz = dz > 0 ? 2 : 3;
        while (true)
        {
            // A diagonal step needs both straight cells beside it open.
            if (!Open(c + sx) || !Open(c + sz))
            {
                return -1;
            }
            c += sx + sz;
            x += dx;
            z += dz;
            if (!Open(c))
            {
                return -1;
            }
            if (c == jumpGoal || Straight(x, z, kx) >= 0 || Straight(x, z, kz) >= 0)
            {
                return c;
            }
        }
    }

    /// <summary>The jump points between start and goal, in order.</summary>
    private void JumpTurns(int start, int goal)
    {
        turns.Clear();
        for (int c = nodes[goal].Parent; c >= 0 && c != start; c = nodes[c].Parent)
        {
            turns.Add(c);
        }
        turns.Reverse();
    }
}
