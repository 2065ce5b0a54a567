using System.Numerics;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Rendering;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Game.Zombies;

/// <summary>
/// A zombie's vision cone: a flat fan on the ground from the zombie out to its view range, across
/// its view angle. Built at full length when the zombie starts; then every <see cref="refresh_rate"/>
/// seconds one ray per edge shortens that edge to the first obstacle, so walls cut the fan. Only a
/// display: the zombie's own sight is its front check. The mesh is rebuilt in place; while the fan
/// is hidden (during a chase) no rays are cast, and it is refreshed as soon as it shows again.
/// </summary>
public sealed class EnemyVision : Component
{
    private static readonly Color DebugRayColor = new(1f, 1f, 0f, 1f);

    /// <summary>How many angular steps the view angle is divided into.</summary>
    public int precision = 60;

    /// <summary>Seconds between two obstacle refreshes (0: every frame).</summary>
    public float refresh_rate = 0f;

    /// <summary>Layers whose colliders cut the fan.</summary>
    public LayerMask layerObstacle;

    internal float vision_angle = 30f;
    internal float vision_range = 3f;
    internal RuntimeMesh? mesh;
    internal MeshRenderer? meshRener;
    internal float timer;

    // The fan as last built: full-length edges and their unit directions, in local space.
    private Vector3[] edges = [];
    private Vector3[] directions = [];
    private Vector3[] vertices = [];
    private int edgeCount = -1;
    private float builtAngle = float.NaN;
    private float builtRange = float.NaN;
    private int builtPrecision;
    private bool missedRefresh;

    /// <summary>How many obstacle rays this cone has cast (for the benchmarks).</summary>
    internal long RaysCast { get; private set; }

    /// <summary>How many edges the fan has now.</summary>
    internal int EdgeCount => Math.Max(0, edgeCount);

    protected override void OnCreated()
    {
        meshRener = GetComponent<MeshRenderer>();
        if (meshRener is not null)
        {
            mesh = meshRener.runtimeMesh ??= new RuntimeMesh();
        }
    }

    /// <summary>Sets the view angle and range and builds the whole fan at full length.</summary>
    public void StartView(float va, float vr)
    {
        vision_angle = va;
        vision_range = vr;
        Build();
    }

    protected override void Update()
    {
        timer += Time.DeltaTime;
        if (!(timer > refresh_rate))
        {
            return;
        }
        timer = 0f;
        if (meshRener is not null && !meshRener.Enabled)
        {
            missedRefresh = true; // nobody sees a hidden fan: cut it again once it shows
            return;
        }
        Refresh();
    }

    /// <summary>Shows (true) or hides (false) the fan.</summary>
    public void HideMesh(bool viewHesh)
    {
        if (meshRener is null)
        {
            return;
        }
        meshRener.Enabled = viewHesh;
        if (viewHesh && missedRefresh)
        {
            missedRefresh = false;
            Refresh();
        }
    }

    /// <summary>Sets the colour of the fan's material.</summary>
    public void SetColor(Color meshColor)
    {
        if (meshRener is not null)
        {
            meshRener.Material.Color = meshColor;
        }
    }

    /// <summary>Casts one ray along every edge and shortens the edges that meet an obstacle.</summary>
    internal void Refresh()
    {
        if (edgeCount < 0 || builtAngle != vision_angle || builtRange != vision_range || builtPrecision != precision)
        {
            Build();
        }
        Vector3 origin = Object.Position;
        Quaternion rotation = Object.Rotation;
        bool drawRays = World.Debug.Enabled;
        vertices[0] = Vector3.Zero;
        for (int i = 0; i < edgeCount; i++)
        {
            Vector3 worldDirection = Vector3.Transform(directions[i], rotation);
            Vector3 edge = edges[i];
            float length = vision_range;
            if (World.Physics.Raycast(origin, worldDirection, out RaycastHit hit, vision_range, layerObstacle))
            {
                length = hit.Distance;
                edge = directions[i] * length;
            }
            vertices[i + 1] = edge;
            if (drawRays)
            {
                World.Debug.DrawRay(origin, worldDirection * length, DebugRayColor);
            }
        }
        RaysCast += edgeCount;
        mesh?.SetVertices(vertices);
    }

    /// <summary>The full fan: vertices, triangles, normals and texture coordinates, in that order.</summary>
    private void Build()
    {
        int count = VisionFan.EdgeCount(vision_angle, precision);
        if (count != edgeCount)
        {
            edges = new Vector3[count];
            directions = new Vector3[count];
            vertices = new Vector3[count + 1];
        }
        edgeCount = count;
        builtAngle = vision_angle;
        builtRange = vision_range;
        builtPrecision = precision;
        VisionFan.FillEdges(vision_angle, precision, vision_range, edges);
        // Directions come from unit edges, so a range of 0 still gives them.
        VisionFan.FillEdges(vision_angle, precision, 1f, directions);
        edges.CopyTo(vertices, 1);
        vertices[0] = Vector3.Zero;
        if (mesh is null)
        {
            return;
        }
        var triangles = new int[VisionFan.TriangleIndexCount(count)];
        VisionFan.FillTriangles(count, triangles);
        var normals = new Vector3[count + 1];
        Array.Fill(normals, Vector3.UnitY);
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles);
        mesh.SetNormals(normals);
        mesh.SetUVs(new Vector2[count + 1]);
    }
}
