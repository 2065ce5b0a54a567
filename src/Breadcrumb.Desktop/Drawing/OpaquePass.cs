using System.Numerics;
using Breadcrumb.Engine.Rendering;

namespace Breadcrumb.Desktop.Drawing;

/// <summary>
/// What of the opaque batches goes to the GPU, and in what order. Instances out of view are left
/// out, and round meshes take the level of detail their size on screen needs. The draws run in the
/// reverse of the batches' order, each batch's instances last first: a scene is laid out ground
/// first and what stands on it after, so this draws what is on top first and the depth test spares
/// the hidden ground its shading. Drawn so with ties kept out (<see cref="GlState.DepthTiesReplace"/>),
/// the picture is the one the forward order draws with ties replacing, to the pixel, where two
/// surfaces lie in the same plane. Arrays are reused from frame to frame.
/// </summary>
internal sealed class OpaquePass
{
    /// <summary>One instanced draw: batch <see cref="Batch"/> at level <see cref="Detail"/>, instances <see cref="Start"/> on in <see cref="Transforms"/>.</summary>
    public readonly record struct Draw(int Batch, int Detail, int Start, int Count);

    private readonly List<Draw> draws = [];
    private readonly List<int>[] byDetail = [.. Enumerable.Range(0, MeshLibrary.Details).Select(_ => new List<int>())];
    private Matrix4x4[] transforms = new Matrix4x4[256];

    /// <summary>The draws of this frame, in the order to draw them.</summary>
    public IReadOnlyList<Draw> Draws => draws;

    /// <summary>The kept instances' transforms, grouped by draw.</summary>
    public Matrix4x4[] Transforms => transforms;

    /// <summary>Instances left out this frame as out of view.</summary>
    public int Culled { get; private set; }

    public void Build(IReadOnlyList<InstanceBatch> batches, IReadOnlyList<DrawList.BatchKey> keys, in ViewFrustum frustum, CameraView view, float screenHeight)
    {
        draws.Clear();
        Culled = 0;
        int total = 0;
        foreach (InstanceBatch b in batches)
        {
            total += b.Count;
        }
        if (transforms.Length < total)
        {
            transforms = new Matrix4x4[total * 2];
        }
        Vector3 eye = view.Position;
        Vector3 forward = view.Forward;
        float pixelsPerUnitAtOne = view.PixelsPerUnit(1f, screenHeight);
        int start = 0;
        for (int b = batches.Count - 1; b >= 0; b--)
        {
            InstanceBatch batch = batches[b];
            BuiltinMesh mesh = keys[b].Mesh;
            Vector3 half = MeshLibrary.HalfExtents(mesh);
            bool round = MeshLibrary.IsRound(mesh);
            for (int i = batch.Count - 1; i >= 0; i--)
            {
                // Raylib's layout: the columns hold the axes, the last column the position.
                ref readonly Matrix4x4 t = ref batch.Transforms[i];
                var centre = new Vector3(t.M14, t.M24, t.M34);
                float ax = new Vector3(t.M11, t.M21, t.M31).Length() * half.X;
                float ay = new Vector3(t.M12, t.M22, t.M32).Length() * half.Y;
                float az = new Vector3(t.M13, t.M23, t.M33).Length() * half.Z;
                float radius = ax + ay + az;
                if (!frustum.MaySee(centre, radius))
                {
                    Culled++;
                    continue;
                }
                int detail = 0;
                if (round)
                {
                    // The round part's radius: across x and z for the upright tubes, the largest axis for a sphere.
                    float across = mesh == BuiltinMesh.Sphere ? MathF.Max(ax, MathF.Max(ay, az)) : MathF.Max(ax, az);
                    float nearest = MathF.Max(Vector3.Dot(centre - eye, forward) - radius, view.Near);
                    detail = MeshLibrary.DetailFor(mesh, across * pixelsPerUnitAtOne / nearest);
                }
                byDetail[detail].Add(i);
            }
            for (int d = 0; d < MeshLibrary.Details; d++)
            {
                List<int> kept = byDetail[d];
                if (kept.Count == 0)
                {
                    continue;
                }
                draws.Add(new Draw(b, d, start, kept.Count));
                foreach (int i in kept)
                {
                    transforms[start++] = batch.Transforms[i];
                }
                kept.Clear();
            }
        }
    }
}
