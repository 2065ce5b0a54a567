using System.Numerics;

namespace Breadcrumb.Engine.Navigation;

/// <summary>The kinds of solid the walkable area is baked from.</summary>
public enum NavShapeKind
{
    Box,
    Sphere,
    Capsule,
}

/// <summary>
/// One solid in world space that the bake stands agents on or keeps them out of: an oriented box
/// (centre, half extents, rotation), a sphere (centre, radius) or a capsule (the segment between
/// two points, swept by a radius). Colliders of the scene turn into these; tests build them directly.
/// </summary>
public readonly record struct NavBakeShape(NavShapeKind Kind, Vector3 Center, Vector3 HalfExtents, Quaternion Rotation, float Radius, Vector3 PointA, Vector3 PointB)
{
    public static NavBakeShape Box(Vector3 center, Vector3 size, Quaternion rotation) =>
        new(NavShapeKind.Box, center, Vector3.Abs(size) * 0.5f, Quaternion.Normalize(rotation), 0f, center, center);

    public static NavBakeShape Box(Vector3 center, Vector3 size) => Box(center, size, Quaternion.Identity);

    public static NavBakeShape Sphere(Vector3 center, float radius) =>
        new(NavShapeKind.Sphere, center, new Vector3(MathF.Abs(radius)), Quaternion.Identity, MathF.Abs(radius), center, center);

    public static NavBakeShape Capsule(Vector3 a, Vector3 b, float radius) =>
        new(NavShapeKind.Capsule, (a + b) * 0.5f, Vector3.Zero, Quaternion.Identity, MathF.Abs(radius), a, b);

    /// <summary>The world-space bounds in x and z (min x, min z, max x, max z).</summary>
    public Vector4 FootprintBounds()
    {
        switch (Kind)
        {
            case NavShapeKind.Box:
            {
                Matrix4x4 m = Matrix4x4.CreateFromQuaternion(Rotation);
                float ex = (MathF.Abs(m.M11) * HalfExtents.X) + (MathF.Abs(m.M21) * HalfExtents.Y) + (MathF.Abs(m.M31) * HalfExtents.Z);
                float ez = (MathF.Abs(m.M13) * HalfExtents.X) + (MathF.Abs(m.M23) * HalfExtents.Y) + (MathF.Abs(m.M33) * HalfExtents.Z);
                return new Vector4(Center.X - ex, Center.Z - ez, Center.X + ex, Center.Z + ez);
            }
            case NavShapeKind.Sphere:
                return new Vector4(Center.X - Radius, Center.Z - Radius, Center.X + Radius, Center.Z + Radius);
            default:
                return new Vector4(
                    MathF.Min(PointA.X, PointB.X) - Radius,
                    MathF.Min(PointA.Z, PointB.Z) - Radius,
                    MathF.Max(PointA.X, PointB.X) + Radius,
                    MathF.Max(PointA.Z, PointB.Z) + Radius);
        }
    }

    /// <summary>Where the vertical line through (x, z) runs inside the solid: false when it misses.</summary>
    public bool VerticalSpan(float x, float z, out float bottom, out float top) => Probe().Span(x, z, out bottom, out top);

    /// <summary>The solid ready for many vertical lines: a box's inverse rotation is worked out once, not per line.</summary>
    internal VerticalProbe Probe()
    {
        Quaternion inv = Quaternion.Conjugate(Rotation);
        return new VerticalProbe(this, inv, Vector3.Transform(Vector3.UnitY, inv));
    }

    /// <summary>
    /// A solid with what every vertical line through it shares. An unrotated box (most of a zone:
    /// the ground, roads, kerbs, walls) spans the same heights over its whole footprint, so its
    /// lines are only tested against the footprint: the same numbers the slab test gives it.
    /// </summary>
    internal readonly struct VerticalProbe(NavBakeShape shape, Quaternion inverse, Vector3 up)
    {
        private readonly bool upright = shape.Kind == NavShapeKind.Box && shape.Rotation == Quaternion.Identity;

        public bool Span(float x, float z, out float bottom, out float top)
        {
            if (!upright)
            {
                return shape.SpanAt(x, z, inverse, up, out bottom, out top);
            }
            float ox = x - shape.Center.X;
            float oz = z - shape.Center.Z;
            if (ox < -shape.HalfExtents.X || ox > shape.HalfExtents.X || oz < -shape.HalfExtents.Z || oz > shape.HalfExtents.Z)
            {
                bottom = top = 0f;
                return false;
            }
            bottom = shape.Center.Y + -shape.HalfExtents.Y;
            top = shape.Center.Y + shape.HalfExtents.Y;
            return true;
        }
    }

    private bool SpanAt(float x, float z, Quaternion inverse, Vector3 up, out float bottom, out float top)
    {
        switch (Kind)
        {
            case NavShapeKind.Box:
                return BoxSpan(x, z, inverse, up, out bottom, out top);
            case NavShapeKind.Sphere:
            {
                float dx = x - Center.X;
                float dz = z - Center.Z;
                float h2 = (Radius * Radius) - (dx * dx) - (dz * dz);
                if (h2 < 0f)
                {
                    bottom = top = 0f;
                    return false;
                }
                float h = MathF.Sqrt(h2);
                bottom = Center.Y - h;
                top = Center.Y + h;
                return true;
            }
            default:
                return CapsuleSpan(x, z, out bottom, out top);
        }
    }

    private bool BoxSpan(float x, float z, Quaternion inv, Vector3 d, out float bottom, out float top)
    {
        // A vertical line in the box's own frame: origin o, direction d; clip against the three slabs.
        Vector3 o = Vector3.Transform(new Vector3(x, Center.Y, z) - Center, inv);
        float tMin = float.NegativeInfinity;
        float tMax = float.PositiveInfinity;
        bottom = top = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float ha = axis == 0 ? HalfExtents.X : axis == 1 ? HalfExtents.Y : HalfExtents.Z;
            if (MathF.Abs(da) < 1e-7f)
            {
                if (oa < -ha || oa > ha)
                {
                    return false;
                }
                continue;
            }
            float t1 = (-ha - oa) / da;
            float t2 = (ha - oa) / da;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                return false;
            }
        }
        bottom = Center.Y + tMin;
        top = Center.Y + tMax;
        return true;
    }

    private bool CapsuleSpan(float x, float z, out float bottom, out float top)
    {
        // Sample the segment densely enough: the union of the spheres along it, exact for upright
        // and lying capsules alike within a small fraction of the radius.
        bottom = float.PositiveInfinity;
        top = float.NegativeInfinity;
        const int samples = 16;
        for (int i = 0; i <= samples; i++)
        {
            Vector3 c = Vector3.Lerp(PointA, PointB, i / (float)samples);
            float dx = x - c.X;
            float dz = z - c.Z;
            float h2 = (Radius * Radius) - (dx * dx) - (dz * dz);
            if (h2 < 0f)
            {
                continue;
            }
            float h = MathF.Sqrt(h2);
            bottom = MathF.Min(bottom, c.Y - h);
            top = MathF.Max(top, c.Y + h);
        }
        return top >= bottom;
    }
}
