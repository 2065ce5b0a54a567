using System.Numerics;
using Breadcrumb.Engine.Content;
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
/// is hidden (during a chase) or outside the main camera's view no rays are cast, and it is cut
/// again on the frame it shows.
/// </summary>
public sealed class EnemyVision : Component
{
    private static readonly Color DebugRayColor = new(1f, 1f, 0f, 1f);

    /// <summary>How many angular steps the view angle is divided into.</summary>
    [Range(0, 10_000)]
    public int precision = 60;

    /// <summary>Seconds between two obstacle refreshes (0: every frame).</summary>
    [Range(0, ContentLimits.MaxTime)]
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
        if (!IsSeen())
        {
            missedRefresh = true; // nobody sees this fan now: cut it again once it shows
            return;
        }
        Refresh();
    }

    protected override void LateUpdate()
    {
        // A fan that comes into view (or is shown again) between two refreshes is cut at once.
        if (missedRefresh && IsSeen())
        {
            Refresh();
        }
    }

    /// <summary>Shown, and within the view of the main camera (when there is one).</summary>
    internal bool IsSeen()
    {
        if (meshRener is not null && !meshRener.Enabled)
        {
            return false;
        }
        Camera? camera = World.Rendering.MainCamera;
        if (camera is null)
        {
            return true;
        }
        Vector3 scale = Object.LossyScale;
        float radius = (vision_range * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)))) + 0.5f;
        Vector3 local = Vector3.Transform(Object.Position - camera.Object.Position, Quaternion.Conjugate(camera.Object.Rotation));
        if (local.Z < -radius || local.Z - radius > camera.farClip)
        {
            return false;
        }
        Vector2 screen = World.Input.ScreenSize;
        float tanV = MathF.Tan(camera.fieldOfView * Angles.Deg2Rad * 0.5f);
        float tanH = screen.X > 0f && screen.Y > 0f ? tanV * screen.X / screen.Y : tanV * 4f;
        // Distance of the fan's bounding sphere beyond each side plane of the view.
        float side = 1f / MathF.Sqrt(1f + (tanH * tanH));
        float updown = 1f / MathF.Sqrt(1f + (tanV * tanV));
        return (MathF.Abs(local.X) - (local.Z * tanH)) * side <= radius
            && (MathF.Abs(local.Y) - (local.Z * tanV)) * updown <= radius;
    }

    /// <summary>Shows (true) or hides (false) the fan.</summary>
    public void HideMesh(bool viewHesh)
    {
        if (meshRener is null)
        {
            return;
        }
        meshRener.Enabled = viewHesh;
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
        missedRefresh = false;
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
