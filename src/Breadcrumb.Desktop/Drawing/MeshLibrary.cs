using System.Numerics;
using Breadcrumb.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Breadcrumb.Desktop.Drawing;

/// <summary>
/// The built-in meshes, uploaded once when the window opens. The round ones (sphere, cylinder,
/// capsule) come in four levels of detail: a head twenty pixels across looks the same with a
/// third of the triangles, a limb a few pixels thick the same with six sides, and a software
/// renderer pays for every vertex and triangle it is handed.
/// </summary>
internal sealed class MeshLibrary : IDisposable
{
    /// <summary>Levels of detail: 0 is the full mesh, <see cref="Details"/> − 1 the coarsest.</summary>
    public const int Details = 4;

    /// <summary>How far, in pixels, the polygon's edge may come inside the true outline before a finer level is used.</summary>
    public const float OutlineTolerancePixels = 0.75f;

    /// <summary>Segments around the round meshes at each level of detail.</summary>
    private static readonly int[] Slices = [20, 12, 8, 6];

    private static readonly int[] SphereRings = [14, 8, 6, 4];

    private static readonly int[] CapRings = [6, 3, 2, 2];

    private readonly Mesh[,] meshes = new Mesh[Enum.GetValues<BuiltinMesh>().Length, Details];

    public MeshLibrary()
    {
        for (int d = 0; d < Details; d++)
        {
            meshes[(int)BuiltinMesh.Sphere, d] = Upload(Welded(GenMeshSphere(0.5f, SphereRings[d], Slices[d])));
            meshes[(int)BuiltinMesh.Cylinder, d] = Upload(MeshData.Tube(capsule: false, Slices[d]));
            meshes[(int)BuiltinMesh.Capsule, d] = Upload(MeshData.Tube(capsule: true, Slices[d], CapRings[d]));
        }
        Fill(BuiltinMesh.Box, GenMeshCube(1, 1, 1));
        Fill(BuiltinMesh.Plane, GenMeshPlane(1, 1, 1, 1));
        Fill(BuiltinMesh.Quad, Upload(MeshData.Quad()));
    }

    /// <summary>The full-detail mesh.</summary>
    public Mesh this[BuiltinMesh kind] => meshes[(int)kind, 0];

    /// <summary>The mesh at a level of detail (the same mesh at every level for the flat-sided ones).</summary>
    public Mesh this[BuiltinMesh kind, int detail] => meshes[(int)kind, detail];

    /// <summary>Whether a mesh has coarser levels to choose from.</summary>
    public static bool IsRound(BuiltinMesh kind) => kind is BuiltinMesh.Sphere or BuiltinMesh.Cylinder or BuiltinMesh.Capsule;

    /// <summary>
    /// The coarsest level whose outline stays within <see cref="OutlineTolerancePixels"/> of the
    /// true circle for a round part <paramref name="radiusPixels"/> in radius on screen.
    /// </summary>
    public static int DetailFor(BuiltinMesh kind, float radiusPixels)
    {
        if (!IsRound(kind))
        {
            return 0;
        }
        for (int d = Details - 1; d > 0; d--)
        {
            // The gap between a circle and the polygon inscribed in it, at the middle of an edge.
            if (radiusPixels * (1f - MathF.Cos(MathF.PI / Slices[d])) <= OutlineTolerancePixels)
            {
                return d;
            }
        }
        return 0;
    }

    /// <summary>The half size of a built-in mesh's bounds at scale 1.</summary>
    public static Vector3 HalfExtents(BuiltinMesh kind) => kind switch
    {
        BuiltinMesh.Cylinder or BuiltinMesh.Capsule => new(0.5f, 1f, 0.5f),
        BuiltinMesh.Plane => new(0.5f, 0f, 0.5f),
        BuiltinMesh.Quad => new(0.5f, 0.5f, 0f),
        _ => new(0.5f, 0.5f, 0.5f),
    };

    public static unsafe Mesh Upload(MeshData data, bool dynamic = false)
    {
        var mesh = new Mesh(data.Positions.Count, data.Indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        data.Positions.ToArray().AsSpan().CopyTo(mesh.VerticesAs<Vector3>());
        data.Normals.ToArray().AsSpan().CopyTo(mesh.NormalsAs<Vector3>());
        data.UVs.ToArray().AsSpan().CopyTo(mesh.TexCoordsAs<Vector2>());
        data.Indices.ToArray().AsSpan().CopyTo(mesh.IndicesAs<ushort>());
        UploadMesh(ref mesh, dynamic);
        return mesh;
    }

    /// <summary>
    /// A generated mesh that lists every triangle's corners apart, turned into shared corners and
    /// indices: the same triangles, but the renderer shades each corner once instead of up to six times.
    /// </summary>
    private static MeshData Welded(Mesh generated)
    {
        ReadOnlySpan<Vector3> positions = generated.VerticesAs<Vector3>();
        ReadOnlySpan<Vector3> normals = generated.NormalsAs<Vector3>();
        ReadOnlySpan<Vector2> uvs = generated.TexCoordsAs<Vector2>();
        var data = new MeshData();
        var seen = new Dictionary<(Vector3, Vector3, Vector2), int>();
        var corner = new int[3];
        for (int i = 0; i + 2 < generated.VertexCount; i += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                var key = (positions[i + k], normals[i + k], uvs[i + k]);
                if (!seen.TryGetValue(key, out corner[k]))
                {
                    seen[key] = corner[k] = data.Add(key.Item1, key.Item2, key.Item3);
                }
            }
            data.Triangle(corner[0], corner[1], corner[2]);
        }
        UnloadMesh(generated);
        return data;
    }

    private void Fill(BuiltinMesh kind, Mesh mesh)
    {
        for (int d = 0; d < Details; d++)
        {
            meshes[(int)kind, d] = mesh;
        }
    }

    public void Dispose()
    {
        foreach (BuiltinMesh kind in Enum.GetValues<BuiltinMesh>())
        {
            for (int d = 0; d < (IsRound(kind) ? Details : 1); d++)
            {
                UnloadMesh(meshes[(int)kind, d]);
            }
        }
    }
}
