using System.Numerics;
using Breadcrumb.Engine.Mathematics;

namespace Breadcrumb.Engine.Rendering;

/// <summary>
/// Debug shapes for the author's overlay: rays, lines, boxes and wire cubes, recorded during a
/// frame and drawn by the window when its overlay is on. Cleared at the start of every frame.
/// Recording is skipped entirely while the overlay is off.
/// </summary>
public sealed class DebugDraw
{
    public readonly record struct Line(Vector3 From, Vector3 To, Color Color);

    public readonly record struct Box(Vector3 Center, Vector3 Size, Quaternion Rotation, Color Color, bool Wire);

    public readonly record struct Sphere(Vector3 Center, float Radius, Color Color);

    private readonly List<Line> lines = [];
    private readonly List<Box> boxes = [];
    private readonly List<Sphere> spheres = [];

    /// <summary>On while the window shows its debug overlay (or a test wants the shapes).</summary>
    public bool Enabled { get; set; }

    public IReadOnlyList<Line> Lines => lines;

    public IReadOnlyList<Box> Boxes => boxes;

    public IReadOnlyList<Sphere> Spheres => spheres;

    public void DrawLine(Vector3 from, Vector3 to, Color color)
    {
        if (Enabled)
        {
            lines.Add(new Line(from, to, color));
        }
    }

    public void DrawRay(Vector3 origin, Vector3 direction, Color color) => DrawLine(origin, origin + direction, color);

    public void DrawBox(Vector3 center, Vector3 size, Color color) => AddBox(center, size, Quaternion.Identity, color, false);

    public void DrawWireCube(Vector3 center, Vector3 size, Color color) => AddBox(center, size, Quaternion.Identity, color, true);

    public void DrawWireBox(Vector3 center, Vector3 size, Quaternion rotation, Color color) => AddBox(center, size, rotation, color, true);

    public void DrawWireSphere(Vector3 center, float radius, Color color)
    {
        if (Enabled)
        {
            spheres.Add(new Sphere(center, radius, color));
        }
    }

    private void AddBox(Vector3 center, Vector3 size, Quaternion rotation, Color color, bool wire)
    {
        if (Enabled)
        {
            boxes.Add(new Box(center, size, rotation, color, wire));
        }
    }

    internal void BeginFrame()
    {
        lines.Clear();
        boxes.Clear();
        spheres.Clear();
    }
}
