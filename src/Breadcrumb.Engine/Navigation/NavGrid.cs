using System.Numerics;

namespace Breadcrumb.Engine.Navigation;

/// <summary>
/// The baked walkable area: square cells over the ground in x and z, each with the height of the
/// surface an agent stands on, the area bits painted on it (0: not walkable), links to the eight
/// neighbours an agent can step to, and the connected region it belongs to.
/// </summary>
public sealed class NavGrid
{
    /// <summary>Neighbour offsets in x and z: four straight ones, then four diagonal ones.</summary>
    internal static readonly int[] DirX = [1, -1, 0, 0, 1, 1, -1, -1];
    internal static readonly int[] DirZ = [0, 0, 1, -1, 1, -1, 1, -1];

    internal NavGrid(float originX, float originZ, float cellSize, int width, int depth, float maxClimb)
    {
        OriginX = originX;
        OriginZ = originZ;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        MaxClimb = maxClimb;
        int n = width * depth;
        Heights = new float[n];
        Areas = new uint[n];
        Links = new byte[n];
        Regions = new int[n];
        Offsets = new int[8];
        for (int k = 0; k < 8; k++)
        {
            Offsets[k] = DirX[k] + (DirZ[k] * width);
        }
    }

    /// <summary>World x of the grid's lower corner.</summary>
    public float OriginX { get; }

    /// <summary>World z of the grid's lower corner.</summary>
    public float OriginZ { get; }

    public float CellSize { get; }

    /// <summary>Cells along x.</summary>
    public int Width { get; }

    /// <summary>Cells along z.</summary>
    public int Depth { get; }

    public int CellCount => Width * Depth;

    /// <summary>The largest height step between neighbouring cells that an agent takes.</summary>
    public float MaxClimb { get; }

    /// <summary>How many connected regions the walkable cells form.</summary>
    public int RegionCount { get; internal set; }

    /// <summary>Open cells (of any area) as bits, row by row: bit x of row z.</summary>
    internal ulong[] RowBits { get; private set; } = [];

    internal int RowWords { get; private set; }

    /// <summary>Open cells as bits, column by column: bit z of column x.</summary>
    internal ulong[] ColumnBits { get; private set; } = [];

    internal int ColumnWords { get; private set; }

    internal void BuildBits()
    {
        RowWords = (Width + 63) >> 6;
        ColumnWords = (Depth + 63) >> 6;
        RowBits = new ulong[RowWords * Depth];
        ColumnBits = new ulong[ColumnWords * Width];
        for (int z = 0; z < Depth; z++)
        {
            for (int x = 0; x < Width; x++)
            {
                if (Areas[x + (z * Width)] != 0)
                {
                    RowBits[(z * RowWords) + (x >> 6)] |= 1UL << (x & 63);
                    ColumnBits[(x * ColumnWords) + (z >> 6)] |= 1UL << (z & 63);
                }
            }
        }
    }

    /// <summary>True when any two straight neighbours that are both open are linked (no steps too high between open cells).</summary>
    public bool UniformLinks { get; internal set; }

    /// <summary>Every area bit that some cell carries: a mask holding them all lets searches skip the area tests.</summary>
    public uint AreaBitsPresent { get; internal set; }

    internal float[] Heights { get; }

    internal uint[] Areas { get; }

    internal byte[] Links { get; }

    internal int[] Regions { get; }

    /// <summary>Index offsets of the eight neighbours, in the order of <see cref="DirX"/>.</summary>
    internal int[] Offsets { get; }

    /// <summary>The area bits of a cell; 0 where nobody walks.</summary>
    public uint AreaOf(int cell) => Areas[cell];

    /// <summary>The connected region of a cell, or -1 where nobody walks.</summary>
    public int RegionOf(int cell) => Regions[cell];

    public bool IsWalkable(int cell, int areaMask) => (Areas[cell] & (uint)areaMask) != 0;

    /// <summary>The cell under a world point, or -1 outside the grid.</summary>
    public int CellAt(float x, float z)
    {
        int cx = (int)MathF.Floor((x - OriginX) / CellSize);
        int cz = (int)MathF.Floor((z - OriginZ) / CellSize);
        if ((uint)cx >= (uint)Width || (uint)cz >= (uint)Depth)
        {
            return -1;
        }
        return cx + (cz * Width);
    }

    /// <summary>The centre of a cell on its surface.</summary>
    public Vector3 CellCenter(int cell)
    {
        int cx = cell % Width;
        int cz = cell / Width;
        return new Vector3(OriginX + ((cx + 0.5f) * CellSize), Heights[cell], OriginZ + ((cz + 0.5f) * CellSize));
    }

    /// <summary>
    /// The walkable point nearest to <paramref name="position"/> (straight-line distance, height
    /// included) in a cell whose area bits meet <paramref name="areaMask"/>, within
    /// <paramref name="maxDistance"/>. Rings of cells are searched outward, so a near hit ends early.
    /// </summary>
    public bool Nearest(Vector3 position, float maxDistance, int areaMask, out Vector3 hit, out int hitCell) =>
        Nearest(position, maxDistance, areaMask, -1, out hit, out hitCell);

    /// <summary>Like <see cref="Nearest(Vector3, float, int, out Vector3, out int)"/>, among the cells of one region (-1: any).</summary>
    public bool Nearest(Vector3 position, float maxDistance, int areaMask, int region, out Vector3 hit, out int hitCell)
    {
        hit = default;
        hitCell = -1;
        if (!(maxDistance >= 0f) || CellCount == 0 || !float.IsFinite(position.X) || !float.IsFinite(position.Z))
        {
            return false;
        }
        float fx = (position.X - OriginX) / CellSize;
        float fz = (position.Z - OriginZ) / CellSize;
        int cx = (int)MathF.Floor(fx);
        int cz = (int)MathF.Floor(fz);
        // How far outside the grid the point is, in whole cells: rings closer than that are empty.
        int outside = Math.Max(Math.Max(-cx, cx - (Width - 1)), Math.Max(-cz, cz - (Depth - 1)));
        int maxRing = (int)MathF.Ceiling(Math.Min(maxDistance / CellSize, Width + Depth + 2)) + 1;
        float best = maxDistance * maxDistance;
        bool found = false;
        float inset = CellSize * 1e-3f;
        for (int ring = Math.Max(0, outside); ring <= maxRing + Math.Max(0, outside); ring++)
        {
            float ringNear = (ring - 1) * CellSize;
            if (ring > 0 && ringNear > 0f && ringNear * ringNear > best)
            {
                break;
            }
            int zLo = Math.Max(cz - ring, 0);
            int zHi = Math.Min(cz + ring, Depth - 1);
            for (int z = zLo; z <= zHi; z++)
            {
                bool edgeRow = z == cz - ring || z == cz + ring;
                int step = edgeRow ? 1 : 2 * ring;
                for (int x = cx - ring; x <= cx + ring; x += Math.Max(step, 1))
                {
                    if ((uint)x >= (uint)Width)
                    {
                        continue;
                    }
                    int cell = x + (z * Width);
                    if ((Areas[cell] & (uint)areaMask) == 0 || (region >= 0 && Regions[cell] != region))
                    {
                        continue;
                    }
                    // A cell holds its lower edges but not its upper ones: the point found stays a hair
                    // below the upper edges, so that it lies in that very cell.
                    float minX = OriginX + (x * CellSize);
                    float minZ = OriginZ + (z * CellSize);
                    var p = new Vector3(
                        Math.Clamp(position.X, minX, minX + CellSize - inset),
                        Heights[cell],
                        Math.Clamp(position.Z, minZ, minZ + CellSize - inset));
                    float d2 = Vector3.DistanceSquared(p, position);
                    if (d2 <= best)
                    {
                        // Equal distances: keep the first found, so results do not depend on float noise.
                        if (found && d2 == best)
                        {
                            continue;
                        }
                        best = d2;
                        hit = p;
                        hitCell = cell;
                        found = true;
                    }
                }
            }
        }
        return found;
    }

    /// <summary>
    /// True when an agent walks the straight line from <paramref name="a"/> to <paramref name="b"/>
    /// over cells of the mask, stepping only where neighbouring cells are linked. The line is
    /// followed cell by cell; where it passes exactly through a corner, both side cells must be open.
    /// </summary>
    public bool LineOfSight(Vector3 a, Vector3 b, int areaMask)
    {
        int cell = CellAt(a.X, a.Z);
        int end = CellAt(b.X, b.Z);
        if (cell < 0 || end < 0 || !IsWalkable(cell, areaMask) || !IsWalkable(end, areaMask))
        {
            return false;
        }
        float fx = (a.X - OriginX) / CellSize;
        float fz = (a.Z - OriginZ) / CellSize;
        float dx = (b.X - a.X) / CellSize;
        float dz = (b.Z - a.Z) / CellSize;
        int x = cell % Width;
        int z = cell / Width;
        int sx = dx > 0 ? 1 : -1;
        int sz = dz > 0 ? 1 : -1;
        float tDeltaX = dx != 0f ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tDeltaZ = dz != 0f ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tMaxX = dx != 0f ? (sx > 0 ? (x + 1 - fx) : (fx - x)) * tDeltaX : float.PositiveInfinity;
        float tMaxZ = dz != 0f ? (sz > 0 ? (z + 1 - fz) : (fz - z)) * tDeltaZ : float.PositiveInfinity;
        int dirX = sx > 0 ? 0 : 1;
        int dirZ = sz > 0 ? 2 : 3;
        // Walk every cell boundary the segment crosses before its end (t = 1).
        const float endT = 1f - 1e-5f;
        while (MathF.Min(tMaxX, tMaxZ) < endT)
        {
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-5f)
            {
                // Through a corner: both cells beside it must be open, then the diagonal one.
                if (!Step(cell, dirX, areaMask) || !Step(cell, dirZ, areaMask))
                {
                    return false;
                }
                int diagonal = sx > 0 ? (sz > 0 ? 4 : 5) : (sz > 0 ? 6 : 7);
                if (!Step(cell, diagonal, areaMask))
                {
                    return false;
                }
                cell += Offsets[diagonal];
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                if (!Step(cell, dirX, areaMask))
                {
                    return false;
                }
                cell += Offsets[dirX];
                tMaxX += tDeltaX;
            }
            else
            {
                if (!Step(cell, dirZ, areaMask))
                {
                    return false;
                }
                cell += Offsets[dirZ];
                tMaxZ += tDeltaZ;
            }
        }
        return true;
    }

    private bool Step(int cell, int dir, int areaMask) =>
        (Links[cell] & (1 << dir)) != 0 && (Areas[cell + Offsets[dir]] & (uint)areaMask) != 0;
}
