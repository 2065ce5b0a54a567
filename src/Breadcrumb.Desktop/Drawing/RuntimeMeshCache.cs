/*
 * Keeps one entry per run-time mesh and compares the version numbers stored there with the mesh's
 * own to decide between reuse, update and upload. The renderer calls TryGet for each mesh it is
 * about to draw, which stamps the entry with the current frame, then EndFrame once the scene is
 * done, which advances that counter and sweeps out old entries. The cache owns the GPU meshes it
 * hands out, so callers must not unload them or hold them across frames.
 */
using System.Numerics;
using Breadcrumb.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Breadcrumb.Desktop.Drawing;

/// <summary>
/// GPU copies of the meshes built at run time. A mesh whose vertices alone changed is updated in
/// place (no allocation); new counts or triangles upload it again. Copies unused for a few
/// seconds are freed.
/// </summary>
internal sealed unsafe class RuntimeMeshCache : IDisposable
{
    /// <summary>
    /// Indices are uploaded as 16-bit numbers, so 65535 vertices use indices 0 to 65534.
    /// </summary>
    private const int MaxVertices = ushort.MaxValue;
    private const long UnusedFrames = 180;

    private sealed class Entry
    {
        public Mesh Mesh;
        /// <summary>
        /// Starts at -1, as Topology does, so that a first non-negative version counts as a change.
        /// </summary>
        public int Version = -1;
        public int Topology = -1;
        public long LastUsed;
        public Vector3[] Normals = [];
        /// <summary>
        /// True once Mesh holds an upload; only then may it be unloaded.
        /// </summary>
        public bool Valid;
    }

    /// <summary>
    /// Keyed by identity: two meshes with equal contents keep separate copies.
    /// </summary>
    private readonly Dictionary<RuntimeMesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<RuntimeMesh> stale = [];
    private long frame;

    /// <summary>Messages about meshes that cannot be drawn, for the log (each mesh once).</summary>
    public List<string> Problems { get; } = [];

    /// <summary>The GPU mesh for <paramref name="m"/>, or false when it has nothing to draw.</summary>
    public bool TryGet(RuntimeMesh m, out Mesh mesh)
    {
        mesh = default;
        if (!entries.TryGetValue(m, out Entry? e))
        {
            entries[m] = e = new Entry();
        }
        // Stamped before the checks below, so an empty or oversized mesh that is still asked for
        // keeps its entry.
        e.LastUsed = frame;
        if (m.VertexCount == 0 || m.TriangleIndexCount == 0)
        {
            return false;
        }
        if (m.VertexCount > MaxVertices)
        {
            if (e.Topology != m.TopologyVersion)
            {
                // Recording the version here limits the message to one per topology version
                // instead of one per frame.
                e.Topology = m.TopologyVersion;
                Problems.Add($"a run-time mesh has {m.VertexCount} vertices; at most {MaxVertices} can be drawn");
            }
            return false;
        }
        if (e.Topology != m.TopologyVersion)
        {
            if (e.Valid)
            {
                UnloadMesh(e.Mesh);
            }
            e.Mesh = Build(m, e);
            e.Valid = true;
            e.Topology = m.TopologyVersion;
            e.Version = m.Version;
        }
        else if (e.Version != m.Version)
        {
            // Raylib numbers the buffers: 0 is positions, 1 texture coordinates, 2 normals.
            UpdateMeshBuffer(e.Mesh, 0, m.Vertices, 0);
            UpdateMeshBuffer(e.Mesh, 2, NormalsOf(m, e), 0);
            if (m.UVs.Length == m.VertexCount)
            {
                UpdateMeshBuffer(e.Mesh, 1, m.UVs, 0);
            }
            e.Version = m.Version;
        }
        mesh = e.Mesh;
        return true;
    }

    /// <summary>Once per frame: frees the copies of meshes no renderer drew for a while.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 60 != 0)
        {
            return;
        }
        foreach ((RuntimeMesh m, Entry e) in entries)
        {
            // With a sweep every 60 frames, a mesh last drawn at frame 10 survives frame 180 (170
            // unused) and goes at 240 (230 unused).
            if (frame - e.LastUsed > UnusedFrames)
            {
                stale.Add(m);
            }
        }
        foreach (RuntimeMesh m in stale)
        {
            if (entries.Remove(m, out Entry? e) && e.Valid)
            {
                UnloadMesh(e.Mesh);
            }
        }
        stale.Clear();
    }

    private static Mesh Build(RuntimeMesh m, Entry e)
    {
        var mesh = new Mesh(m.VertexCount, m.TriangleIndexCount / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        m.Vertices.CopyTo(mesh.VerticesAs<Vector3>());
        NormalsOf(m, e).CopyTo(mesh.NormalsAs<Vector3>());
        Span<Vector2> uv = mesh.TexCoordsAs<Vector2>();
        if (m.UVs.Length == m.VertexCount)
        {
            m.UVs.CopyTo(uv);
        }
        else
        {
            uv.Clear();
        }
        Span<ushort> idx = mesh.IndicesAs<ushort>();
        ReadOnlySpan<int> tris = m.Triangles;
        for (int i = 0; i < tris.Length; i++)
        {
            // The cast loses nothing for indices within the vertex count, which TryGet has already
            // capped.
            idx[i] = (ushort)tris[i];
        }
        UploadMesh(ref mesh, true);
        return mesh;
    }

    /// <summary>The mesh's own normals, or smooth ones from its triangles.</summary>
    private static ReadOnlySpan<Vector3> NormalsOf(RuntimeMesh m, Entry e)
    {
        if (m.Normals.Length == m.VertexCount)
        {
            return m.Normals;
        }
        if (e.Normals.Length != m.VertexCount)
        {
            e.Normals = new Vector3[m.VertexCount];
        }
        Span<Vector3> n = e.Normals;
        n.Clear();
        ReadOnlySpan<Vector3> v = m.Vertices;
        ReadOnlySpan<int> t = m.Triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            // Left unnormalised: its length is twice the triangle's area, so larger triangles
            // weigh more in the sum.
            Vector3 face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            n[t[i]] += face;
            n[t[i + 1]] += face;
            n[t[i + 2]] += face;
        }
        for (int i = 0; i < n.Length; i++)
        {
            float len = n[i].Length();
            // A vertex in no triangle, or only in degenerate ones, sums to about zero; pointing it
            // up avoids dividing by zero.
            n[i] = len > 1e-12f ? n[i] / len : Vector3.UnitY;
        }
        return n;
    }

    /// <summary>
    /// Unloading deletes GPU buffers, so this must run while the window's GL context still exists.
    /// </summary>
    public void Dispose()
    {
        foreach (Entry e in entries.Values)
        {
            if (e.Valid)
            {
                UnloadMesh(e.Mesh);
            }
        }
        entries.Clear();
    }
}
