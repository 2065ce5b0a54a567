using System.Numerics;

namespace Breadcrumb.Engine.Rendering;

/// <summary>
/// A mesh built by code from vertices, triangles (three vertex indices each, clockwise seen from
/// the front in the engine's left-handed frame), optional normals and texture coordinates. The
/// vertices can be replaced alone each frame: while their count stays the same the arrays are
/// reused and nothing is allocated. <see cref="Version"/> grows with every change so the window
/// knows when to upload again; <see cref="TopologyVersion"/> grows only when the counts or the
/// triangles change.
/// </summary>
public sealed class RuntimeMesh
{
    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Vector2[] uvs = [];
    private int[] triangles = [];
    private int vertexCount;
    private int triangleIndexCount;

    public int VertexCount => vertexCount;

    public int TriangleIndexCount => triangleIndexCount;

    public ReadOnlySpan<Vector3> Vertices => vertices.AsSpan(0, vertexCount);

    /// <summary>The normals given, or empty when none were (the window then computes flat ones).</summary>
    public ReadOnlySpan<Vector3> Normals => normals.Length == vertexCount ? normals.AsSpan(0, vertexCount) : [];

    public ReadOnlySpan<Vector2> UVs => uvs.Length == vertexCount ? uvs.AsSpan(0, vertexCount) : [];

    public ReadOnlySpan<int> Triangles => triangles.AsSpan(0, triangleIndexCount);

    public int Version { get; private set; }

    public int TopologyVersion { get; private set; }

    /// <summary>Replaces the vertices; keeps the triangles when the count is unchanged.</summary>
    public void SetVertices(ReadOnlySpan<Vector3> v)
    {
        if (v.Length != vertexCount)
        {
            vertices = v.ToArray();
            vertexCount = v.Length;
            TopologyVersion++;
        }
        else
        {
            v.CopyTo(vertices);
        }
        Version++;
    }

    /// <summary>Sets the triangles: a multiple of three indices, each naming an existing vertex.</summary>
    public void SetTriangles(ReadOnlySpan<int> t)
    {
        if (t.Length % 3 != 0)
        {
            throw new ArgumentException($"triangles need a multiple of 3 indices, got {t.Length}", nameof(t));
        }
        foreach (int i in t)
        {
            if ((uint)i >= (uint)vertexCount)
            {
                throw new ArgumentException($"triangle index {i} is outside the {vertexCount} vertices", nameof(t));
            }
        }
        if (triangles.Length != t.Length)
        {
            triangles = new int[t.Length];
        }
        t.CopyTo(triangles);
        triangleIndexCount = t.Length;
        TopologyVersion++;
        Version++;
    }

    public void SetNormals(ReadOnlySpan<Vector3> n)
    {
        if (n.Length != vertexCount)
        {
            throw new ArgumentException($"{n.Length} normals for {vertexCount} vertices", nameof(n));
        }
        if (normals.Length != n.Length)
        {
            normals = new Vector3[n.Length];
        }
        n.CopyTo(normals);
        Version++;
    }

    public void SetUVs(ReadOnlySpan<Vector2> uv)
    {
        if (uv.Length != vertexCount)
        {
            throw new ArgumentException($"{uv.Length} texture coordinates for {vertexCount} vertices", nameof(uv));
        }
        if (uvs.Length != uv.Length)
        {
            uvs = new Vector2[uv.Length];
        }
        uv.CopyTo(uvs);
        Version++;
    }

    /// <summary>Removes everything.</summary>
    public void Clear()
    {
        vertexCount = 0;
        triangleIndexCount = 0;
        vertices = [];
        normals = [];
        uvs = [];
        triangles = [];
        TopologyVersion++;
        Version++;
    }
}
