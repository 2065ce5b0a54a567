using System.Numerics;
using Breadcrumb.Engine.Rendering;

namespace Breadcrumb.Desktop.Drawing;

/// <summary>
/// The tops of the static scenery on a 1 m grid, so that blob shadows find the surface under a
/// moving object without a physics query. Rebuilt when the static scenery changes.
/// Rotated scenery counts by its bounding box.
/// </summary>
internal sealed class GroundHeights
{
    private const int MaxCellsPerBox = 4096;

    /// <summary>The tops in each cell, keyed by <see cref="Cell"/> (a plain number hashes faster than a pair, and shadows look up every frame).</summary>
    private readonly Dictionary<long, List<float>> cells = [];
    private readonly List<(Vector3 Min, Vector3 Max)> large = [];

    /// <summary>Grows with every rebuild, so that a <see cref="CellHint"/> from an older one is not trusted.</summary>
    private int build;

    /// <summary>Whether <paramref name="r"/> is a solid piece of static scenery, whose top counts as ground.</summary>
    public static bool IsGround(MeshRenderer r) =>
        r.Object.IsStatic && r.IsActiveAndEnabled && r.runtimeMesh is null && !r.Material.Transparent;

    /// <summary>Builds the grid from the pieces of <paramref name="renderers"/> that are ground (<see cref="IsGround"/>).</summary>
    public void Rebuild(ReadOnlySpan<MeshRenderer> renderers)
    {
        build++;
        cells.Clear();
        large.Clear();
        foreach (MeshRenderer r in renderers)
        {
            if (!IsGround(r))
            {
                continue;
            }
            (Vector3 min, Vector3 max) = Bounds(r);
            int x0 = (int)MathF.Floor(min.X);
            int x1 = (int)MathF.Floor(max.X);
            int z0 = (int)MathF.Floor(min.Z);
            int z1 = (int)MathF.Floor(max.Z);
            if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerBox)
            {
                large.Add((min, max));
                continue;
            }
            for (int x = x0; x <= x1; x++)
            {
                for (int z = z0; z <= z1; z++)
                {
                    if (!cells.TryGetValue(Cell(x, z), out List<float>? tops))
                    {
                        cells[Cell(x, z)] = tops = [];
                    }
                    tops.Add(max.Y);
                }
            }
        }
    }

    /// <summary>
    /// The cell a caller last looked up, kept by the caller: a moving thing stays over one cell
    /// for many frames, and finding it again in the table is what a look-up costs most. It also
    /// keeps the cell's answer and the heights it holds for: the highest top at or below the last
    /// height asked (<see cref="Low"/>) and the lowest above it (<see cref="High"/>). Any height
    /// from the one to just short of the other finds the same tops below it, so the same answer,
    /// and the cell's tops (a list and its array, each a read of its own) are not read again.
    /// </summary>
    public struct CellHint
    {
        internal GroundHeights? Grid;
        internal int Build;
        internal long Key;
        internal List<float>? Tops;
        internal float Low;
        internal float High;
    }

    /// <summary>
    /// The highest static top under <paramref name="p"/> and not above it (by a small margin), or
    /// null; <paramref name="hint"/> is the cell the same caller found last time.
    /// </summary>
    public float? Below(Vector3 p, ref CellHint hint)
    {
        float limit = p.Y + 0.05f;
        long key = Cell((int)MathF.Floor(p.X), (int)MathF.Floor(p.Z));
        if (!ReferenceEquals(hint.Grid, this) || hint.Build != build || hint.Key != key)
        {
            hint.Grid = this;
            hint.Build = build;
            hint.Key = key;
            hint.Tops = cells.GetValueOrDefault(key);
            hint.Low = float.NaN;
        }
        // Compared so that an unknown answer (NaN) or height never passes.
        float best;
        if (limit >= hint.Low && limit < hint.High)
        {
            best = hint.Low;
        }
        else
        {
            best = float.NegativeInfinity;
            float above = float.PositiveInfinity;
            if (hint.Tops is { } tops)
            {
                foreach (float t in tops)
                {
                    if (t <= limit)
                    {
                        if (t > best)
                        {
                            best = t;
                        }
                    }
                    else if (t < above)
                    {
                        above = t;
                    }
                }
            }
            hint.Low = best;
            hint.High = above;
        }
        foreach ((Vector3 min, Vector3 max) in large)
        {
            if (p.X >= min.X && p.X <= max.X && p.Z >= min.Z && p.Z <= max.Z && max.Y <= limit && max.Y > best)
            {
                best = max.Y;
            }
        }
        return float.IsNegativeInfinity(best) ? null : best;
    }

    /// <summary>
    /// A cell's key: both coordinates in one number, multiplied by an odd constant (which keeps
    /// keys distinct) so that its hash, the two halves folded together, spreads a grid's cells
    /// evenly rather than piling every x ^ z alike into one bucket.
    /// </summary>
    private static long Cell(int x, int z) => unchecked((((long)x << 32) | (uint)z) * -7046029254386353131L);

    public static (Vector3 Min, Vector3 Max) Bounds(MeshRenderer r)
    {
        Vector3 half = MeshLibrary.HalfExtents(r.mesh) * r.Object.LossyScale;
        Matrix4x4 rot = Matrix4x4.CreateFromQuaternion(r.Object.Rotation);
        // The box's extent along each world axis is the sum of its rotated half-axes' absolute parts.
        var extent = new Vector3(
            (MathF.Abs(rot.M11) * half.X) + (MathF.Abs(rot.M21) * half.Y) + (MathF.Abs(rot.M31) * half.Z),
            (MathF.Abs(rot.M12) * half.X) + (MathF.Abs(rot.M22) * half.Y) + (MathF.Abs(rot.M32) * half.Z),
            (MathF.Abs(rot.M13) * half.X) + (MathF.Abs(rot.M23) * half.Y) + (MathF.Abs(rot.M33) * half.Z));
        Vector3 c = r.Object.Position;
        return (c - extent, c + extent);
    }
}
