using System.Numerics;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Breadcrumb.Engine.Physics;

/// <summary>
/// A collider made of a mesh in the object's local space: a triangle mesh for scenery, or the
/// convex hull of the vertices when <see cref="convex"/> is set. On a moving (dynamic) body the
/// hull is used either way, since a triangle mesh has no inside for contacts to push out of.
/// </summary>
public sealed class MeshCollider : Collider
{
    [Range(-ContentLimits.MaxSize, ContentLimits.MaxSize)]
    public List<Vector3> vertices = [];
    [Range(0, 1_000_000)]
    public List<int> triangles = [];
    public bool convex;

    internal override void BuildShapes(in ShapeFrame frame, bool dynamicBody, List<RigidBodyShape> into)
    {
        if (vertices.Count == 0)
        {
            return;
        }
        var placed = new JVector[vertices.Count];
        for (int i = 0; i < placed.Length; i++)
        {
            placed[i] = frame.ToBody(vertices[i] + center).ToJ();
        }
        if (convex || dynamicBody)
        {
            into.Add(new LinkedPointCloudShape(placed, this));
            return;
        }
        CheckTriangles();
        if (triangles.Count == 0)
        {
            return;
        }
        var mesh = new TriangleMesh(placed, triangles.ToArray(), ignoreDegenerated: true);
        for (int i = 0; i < mesh.Indices.Length; i++)
        {
            into.Add(new LinkedTriangleShape(mesh, i, this));
        }
    }

    private void CheckTriangles()
    {
        if (triangles.Count % 3 != 0)
        {
            throw new InvalidOperationException($"mesh collider on '{Object.Path}': {triangles.Count} triangle indices, not a multiple of 3");
        }
        for (int i = 0; i < triangles.Count; i++)
        {
            if ((uint)triangles[i] >= (uint)vertices.Count)
            {
                throw new InvalidOperationException($"mesh collider on '{Object.Path}': triangle index {triangles[i]} at {i} is outside the {vertices.Count} vertices");
            }
        }
    }

    internal override void AddWorldBounds(ref Vector3 min, ref Vector3 max)
    {
        foreach (Vector3 v in vertices)
        {
            Vector3 p = Object.TransformPoint(v + center);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
    }

    internal override void DrawOutline(DebugDraw draw, Color color)
    {
        (Vector3 min, Vector3 max) = WorldBounds;
        draw.DrawWireCube((min + max) * 0.5f, max - min, color);
    }
}
