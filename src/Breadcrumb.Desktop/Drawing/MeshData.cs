/*
 * Builds indexed triangle meshes in memory as parallel lists of positions, normals and texture
 * coordinates plus a list of 16-bit indices. Shapes are made by static builders that append
 * vertices first and then join them by the numbers they were given. The upright tube is put
 * together in one shared instance: its side comes first, then two flat or domed ends, each finding
 * its own vertices from the count at the time it starts.
 */
using System.Numerics;

namespace Breadcrumb.Desktop.Drawing;

/// <summary>
/// Plain mesh arrays before upload. Triangles wind counter-clockwise seen from outside when the
/// coordinates are read right-handed, like raylib's own generated meshes; read in the engine's
/// left-handed frame that is clockwise, the usual front-face rule of left-handed engines.
/// </summary>
internal sealed class MeshData
{
    public List<Vector3> Positions { get; } = [];

    public List<Vector3> Normals { get; } = [];

    public List<Vector2> UVs { get; } = [];

    public List<ushort> Indices { get; } = [];

    /// <summary>
    /// The three vertex lists grow in step, so the returned number addresses the same vertex in
    /// each of them; adding to one list alone would break that.
    /// </summary>
    public int Add(Vector3 p, Vector3 n, Vector2 uv)
    {
        Positions.Add(p);
        Normals.Add(n);
        UVs.Add(uv);
        return Positions.Count - 1;
    }

    /// <summary>Adds a triangle given counter-clockwise as seen from outside in a right-handed view.</summary>
    public void Triangle(int a, int b, int c)
    {
        // Indices are stored in 16 bits, so a vertex number must lie in 0 to 65535 to survive the
        // cast.
        Indices.Add((ushort)a);
        Indices.Add((ushort)b);
        Indices.Add((ushort)c);
    }

    /// <summary>A unit quad in x/y facing −z.</summary>
    public static MeshData Quad()
    {
        var m = new MeshData();
        Vector3 n = -Vector3.UnitZ;
        int a = m.Add(new(-0.5f, -0.5f, 0), n, new(0, 1));
        int b = m.Add(new(0.5f, -0.5f, 0), n, new(1, 1));
        int c = m.Add(new(0.5f, 0.5f, 0), n, new(1, 0));
        int d = m.Add(new(-0.5f, 0.5f, 0), n, new(0, 0));
        m.Triangle(a, c, b);
        m.Triangle(a, d, c);
        return m;
    }

    /// <summary>A y-up cylinder (<paramref name="capsule"/>: with half-sphere ends) 2 high, 1 across.</summary>
    public static MeshData Tube(bool capsule, int slices = 20, int capRings = 6)
    {
        var m = new MeshData();
        const float r = 0.5f;
        // A capsule's side stops at ±0.5 because each dome adds its 0.5 radius, while a cylinder's
        // runs to ±1; both end up 2 high.
        float half = capsule ? 0.5f : 1f;
        // Side.
        for (int i = 0; i <= slices; i++)
        {
            // The loop runs to slices inclusive, so the seam has two columns at the same place,
            // one with u 0 and one with u 1.
            float a = i / (float)slices * MathF.Tau;
            var n = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            float u = i / (float)slices;
            m.Add((n * r) + new Vector3(0, -half, 0), n, new(u, 1));
            m.Add((n * r) + new Vector3(0, half, 0), n, new(u, 0));
        }
        for (int i = 0; i < slices; i++)
        {
            // Each column added its bottom vertex, then its top, so column 3 holds vertices 6 and
            // 7 and its neighbour 8 and 9.
            int b0 = i * 2;
            int t0 = b0 + 1;
            int b1 = b0 + 2;
            int t1 = b0 + 3;
            m.Triangle(b0, b1, t1);
            m.Triangle(b0, t1, t0);
        }
        if (capsule)
        {
            Dome(m, half, +1, slices, capRings);
            Dome(m, half, -1, slices, capRings);
        }
        else
        {
            Disc(m, half, +1, slices);
            Disc(m, half, -1, slices);
        }
        return m;
    }

    private static void Disc(MeshData m, float y, int sign, int slices)
    {
        // The rim gets its own vertices with a vertical normal; sharing the side's would shade the
        // edge as if it were rounded.
        var n = new Vector3(0, sign, 0);
        int centre = m.Add(new(0, y * sign, 0), n, new(0.5f, 0.5f));
        int first = m.Positions.Count;
        for (int i = 0; i <= slices; i++)
        {
            float a = i / (float)slices * MathF.Tau;
            m.Add(new(MathF.Sin(a) * 0.5f, y * sign, MathF.Cos(a) * 0.5f), n, new(0.5f + (MathF.Sin(a) * 0.5f), 0.5f + (MathF.Cos(a) * 0.5f)));
        }
        for (int i = 0; i < slices; i++)
        {
            if (sign > 0)
            {
                // Mirroring to the lower end reverses the winding, so the order flips with sign to
                // keep the face outward.
                m.Triangle(centre, first + i, first + i + 1);
            }
            else
            {
                m.Triangle(centre, first + i + 1, first + i);
            }
        }
    }

    private static void Dome(MeshData m, float y, int sign, int slices, int rings)
    {
        int first = m.Positions.Count;
        for (int ring = 0; ring <= rings; ring++)
        {
            float phi = ring / (float)rings * (MathF.PI / 2);
            float rr = MathF.Cos(phi) * 0.5f;
            float h = MathF.Sin(phi) * 0.5f;
            for (int i = 0; i <= slices; i++)
            {
                float a = i / (float)slices * MathF.Tau;
                // This has unit length, so it serves directly as the normal; at ring 0 it is
                // horizontal and matches the side's.
                var dir = new Vector3(MathF.Sin(a) * MathF.Cos(phi), MathF.Sin(phi) * sign, MathF.Cos(a) * MathF.Cos(phi));
                m.Add(new Vector3(MathF.Sin(a) * rr, (y + h) * sign, MathF.Cos(a) * rr), dir, new(i / (float)slices, ring / (float)rings));
            }
        }
        int row = slices + 1;
        for (int ring = 0; ring < rings; ring++)
        {
            for (int i = 0; i < slices; i++)
            {
                // With first 42, 20 slices, ring 1 and i 2, a is 42 + 21 + 2 = 65, b 66, c 86 and
                // d 87.
                int a = first + (ring * row) + i;
                int b = a + 1;
                int c = a + row;
                int d = c + 1;
                if (sign > 0)
                {
                    m.Triangle(a, b, d);
                    m.Triangle(a, d, c);
                }
                else
                {
                    m.Triangle(a, d, b);
                    m.Triangle(a, c, d);
                }
            }
        }
    }
}
