using System.Numerics;
using Breadcrumb.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Breadcrumb.Desktop.Drawing;

/// <summary>The built-in meshes, uploaded once when the window opens.</summary>
internal sealed class MeshLibrary : IDisposable
{
    private readonly Mesh[] meshes = new Mesh[Enum.GetValues<BuiltinMesh>().Length];

    public MeshLibrary()
    {
        meshes[(int)BuiltinMesh.Box] = GenMeshCube(1, 1, 1);
        meshes[(int)BuiltinMesh.Sphere] = GenMeshSphere(0.5f, 14, 20);
        meshes[(int)BuiltinMesh.Plane] = GenMeshPlane(1, 1, 1, 1);
        meshes[(int)BuiltinMesh.Cylinder] = Upload(MeshData.Tube(capsule: false));
        meshes[(int)BuiltinMesh.Capsule] = Upload(MeshData.Tube(capsule: true));
        meshes[(int)BuiltinMesh.Quad] = Upload(MeshData.Quad());
    }

    public Mesh this[BuiltinMesh kind] => meshes[(int)kind];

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

    public void Dispose()
    {
        foreach (Mesh m in meshes)
        {
            UnloadMesh(m);
        }
    }
}
