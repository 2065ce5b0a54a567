using System.Numerics;
using System.Reflection;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Rendering;
using Breadcrumb.Engine.Scene;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Breadcrumb.Desktop.Drawing;

/// <summary>
/// The debug overlay's 3D part: the rays, lines, boxes and spheres that components recorded this
/// frame, and the outline of every enabled collider. Colliders are outlined by their authored
/// shape fields (a Vector3 "size" is a box, a float "radius" a sphere or, with "height", a capsule)
/// so that every collider type the physics service defines shows without this code naming them.
/// </summary>
internal sealed class DebugShapes
{
    private static readonly Raylib_cs.Color ColliderColor = new(80, 255, 120, 255);
    private static readonly Raylib_cs.Color TriggerColor = new(255, 200, 40, 255);

    /// <summary>Outlines sit a hair outside the surfaces they trace, or the depth test hides them in them.</summary>
    private const float Grow = 1.01f;
    private const float Margin = 0.01f;

    private sealed record Shape(FieldInfo? Size, FieldInfo? Radius, FieldInfo? Height);

    private readonly Dictionary<Type, Shape> shapes = [];
    private readonly List<Collider> colliders = [];

    public void Draw(World world)
    {
        DebugDraw d = world.Debug;
        foreach (DebugDraw.Line l in d.Lines)
        {
            DrawLine3D(l.From, l.To, l.Color.ToRaylib());
        }
        foreach (DebugDraw.Box b in d.Boxes)
        {
            WithTransform(b.Center, b.Rotation, () =>
            {
                if (b.Wire)
                {
                    DrawCubeWiresV(Vector3.Zero, b.Size, b.Color.ToRaylib());
                }
                else
                {
                    DrawCubeV(Vector3.Zero, b.Size, b.Color.ToRaylib());
                }
            });
        }
        foreach (DebugDraw.Sphere s in d.Spheres)
        {
            DrawSphereWires(s.Center, s.Radius, 6, 10, s.Color.ToRaylib());
        }
        foreach (SceneObject root in world.Roots)
        {
            colliders.Clear();
            root.GetComponentsInChildren(colliders);
            foreach (Collider c in colliders)
            {
                if (c.IsActiveAndEnabled)
                {
                    Outline(c);
                }
            }
        }
    }

    private void Outline(Collider c)
    {
        Type t = c.GetType();
        if (!shapes.TryGetValue(t, out Shape? shape))
        {
            shapes[t] = shape = new Shape(Field(t, "size", typeof(Vector3)), Field(t, "radius", typeof(float)), Field(t, "height", typeof(float)));
        }
        SceneObject o = c.Object;
        Raylib_cs.Color colour = c.isTrigger ? TriggerColor : ColliderColor;
        Vector3 scale = o.LossyScale;
        Vector3 centre = o.TransformPoint(c.center);
        if (shape.Size?.GetValue(c) is Vector3 size)
        {
            WithTransform(centre, o.Rotation, () => DrawCubeWiresV(Vector3.Zero, (Vector3.Abs(size * scale) * Grow) + new Vector3(2 * Margin), colour));
        }
        else if (shape.Radius?.GetValue(c) is float radius)
        {
            float r = (radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)) * Grow) + Margin;
            if (shape.Height?.GetValue(c) is float height && height > 2 * radius)
            {
                float half = (height * MathF.Abs(scale.Y) * 0.5f) - r;
                Vector3 up = o.Up * MathF.Max(0f, half);
                DrawCapsuleWires(centre - up, centre + up, r, 8, 4, colour);
            }
            else
            {
                DrawSphereWires(centre, r, 6, 10, colour);
            }
        }
    }

    private static FieldInfo? Field(Type t, string name, Type type) =>
        t.GetField(name, BindingFlags.Public | BindingFlags.Instance) is { } f && f.FieldType == type ? f : null;

    private static void WithTransform(Vector3 position, Quaternion rotation, Action draw)
    {
        Rlgl.PushMatrix();
        Rlgl.Translatef(position.X, position.Y, position.Z);
        Quaternion q = Quaternion.Normalize(rotation);
        float angle = 2f * MathF.Acos(Math.Clamp(q.W, -1f, 1f));
        float s = MathF.Sqrt(MathF.Max(0f, 1f - (q.W * q.W)));
        if (s > 1e-5f)
        {
            Rlgl.Rotatef(angle * (180f / MathF.PI), q.X / s, q.Y / s, q.Z / s);
        }
        draw();
        Rlgl.PopMatrix();
    }
}
