using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RMaterial = Raylib_cs.Material;

namespace Breadcrumb.Desktop.Drawing;

/// <summary>
/// Draws a mesh as raylib's DrawMesh and DrawMeshInstanced do, with the same uniforms worked out
/// the same way, but leaves the shader, the texture and the mesh's vertex array bound after the
/// draw. Raylib unbinds them after every draw, and software GL validates a program or a texture
/// that is bound again from scratch: that costs several times as much as drawing a small mesh
/// (about 50 µs against 6 µs for a box under llvmpipe). <see cref="Finish"/> unbinds them once,
/// before raylib's own drawing goes on. Only the albedo map is bound: it is the one map the
/// scene's materials use. Instance transforms go into one buffer kept for the window's life, each
/// draw's after the last one's in the frame, where raylib makes and deletes a buffer per draw.
/// </summary>
internal sealed unsafe class MeshDrawer : IDisposable
{
    private bool bound;
    private uint instanceBuffer;
    private int instanceCapacity;
    private int instanceUsed;
    private Matrix4x4[] columns = new Matrix4x4[256];

    /// <summary>Starts a frame: its instance transforms are written from the start of the buffer again.</summary>
    public void BeginFrame() => instanceUsed = 0;

    /// <summary>Draws <paramref name="mesh"/> with <paramref name="material"/> at <paramref name="transform"/> (raylib's layout).</summary>
    public void Draw(Mesh mesh, in RMaterial material, Matrix4x4 transform)
    {
        int* locs = Bind(material);
        Matrix4x4 view = Rlgl.GetMatrixModelview();
        Matrix4x4 projection = Rlgl.GetMatrixProjection();
        if (locs[(int)ShaderLocationIndex.MatrixModel] != -1)
        {
            Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixModel], transform);
        }
        Matrix4x4 model = Raymath.MatrixMultiply(transform, Rlgl.GetMatrixTransform());
        if (locs[(int)ShaderLocationIndex.MatrixNormal] != -1)
        {
            Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixNormal], Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
        }
        if (!Rlgl.EnableVertexArray(mesh.VaoId))
        {
            // No vertex arrays (not on the GL 3.3 this game asks for): raylib binds the buffers itself.
            Finish();
            DrawMesh(mesh, material, transform);
            return;
        }
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(Raymath.MatrixMultiply(model, view), projection));
        if (mesh.Indices is not null)
        {
            Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        }
        else
        {
            Rlgl.DrawVertexArray(0, mesh.VertexCount);
        }
    }

    /// <summary>
    /// Draws <paramref name="transforms"/> (raylib's layout) of <paramref name="mesh"/> with
    /// <paramref name="material"/>, whose shader reads each instance's transform at its model
    /// matrix's place.
    /// </summary>
    public void DrawInstanced(Mesh mesh, in RMaterial material, ReadOnlySpan<Matrix4x4> transforms)
    {
        if (transforms.IsEmpty)
        {
            return;
        }
        int* locs = Bind(material);
        int offset = Store(transforms);
        if (!Rlgl.EnableVertexArray(mesh.VaoId))
        {
            Finish();
            fixed (Matrix4x4* t = transforms)
            {
                DrawMeshInstanced(mesh, material, t, transforms.Length);
            }
            return;
        }
        Rlgl.EnableVertexBuffer(instanceBuffer);
        uint at = (uint)locs[(int)ShaderLocationIndex.MatrixModel];
        for (uint i = 0; i < 4; i++)
        {
            Rlgl.EnableVertexAttribute(at + i);
            Rlgl.SetVertexAttribute(at + i, 4, Rlgl.FLOAT, false, sizeof(Matrix4x4), offset + (int)(i * sizeof(Vector4)));
            Rlgl.SetVertexAttributeDivisor(at + i, 1);
        }
        Matrix4x4 view = Rlgl.GetMatrixModelview();
        Matrix4x4 projection = Rlgl.GetMatrixProjection();
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), view), projection));
        if (mesh.Indices is not null)
        {
            Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, transforms.Length);
        }
        else
        {
            Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, transforms.Length);
        }
    }

    /// <summary>Binds a material's shader and albedo texture and sets its colour; returns the shader's uniform places.</summary>
    private int* Bind(in RMaterial material)
    {
        Shader shader = material.Shader;
        int* locs = shader.Locs;
        Rlgl.EnableShader(shader.Id);
        bound = true;
        Color c = material.Maps[(int)MaterialMapIndex.Albedo].Color;
        if (locs[(int)ShaderLocationIndex.ColorDiffuse] != -1)
        {
            Vector4 diffuse = new Vector4(c.R, c.G, c.B, c.A) / 255f;
            Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &diffuse, (int)ShaderUniformDataType.Vec4, 1);
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(material.Maps[(int)MaterialMapIndex.Albedo].Texture.Id);
        if (locs[(int)ShaderLocationIndex.MapAlbedo] != -1)
        {
            int unit = 0;
            Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &unit, (int)ShaderUniformDataType.Int, 1);
        }
        return locs;
    }

    /// <summary>Writes a draw's transforms after the frame's earlier ones; returns their byte offset in the buffer.</summary>
    private int Store(ReadOnlySpan<Matrix4x4> transforms)
    {
        if (instanceUsed + transforms.Length > instanceCapacity)
        {
            // Draws already made keep the old buffer: GL holds it until they are done with it.
            if (instanceBuffer != 0)
            {
                Rlgl.UnloadVertexBuffer(instanceBuffer);
            }
            instanceCapacity = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(1024, (instanceUsed + transforms.Length) * 2));
            instanceBuffer = Rlgl.LoadVertexBuffer(null, instanceCapacity * sizeof(Matrix4x4), true);
            instanceUsed = 0;
        }
        int offset = instanceUsed * sizeof(Matrix4x4);
        // Raylib's matrices list their fields row by row; GL reads a matrix attribute column by column.
        if (columns.Length < transforms.Length)
        {
            columns = new Matrix4x4[transforms.Length * 2];
        }
        for (int i = 0; i < transforms.Length; i++)
        {
            columns[i] = Matrix4x4.Transpose(transforms[i]);
        }
        fixed (Matrix4x4* t = columns)
        {
            Rlgl.UpdateVertexBuffer(instanceBuffer, t, transforms.Length * sizeof(Matrix4x4), offset);
        }
        instanceUsed += transforms.Length;
        return offset;
    }

    /// <summary>Unbinds what the draws left bound, as raylib expects to find it.</summary>
    public void Finish()
    {
        if (!bound)
        {
            return;
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        bound = false;
    }

    public void Dispose()
    {
        if (instanceBuffer != 0)
        {
            Rlgl.UnloadVertexBuffer(instanceBuffer);
            instanceBuffer = 0;
        }
    }
}
