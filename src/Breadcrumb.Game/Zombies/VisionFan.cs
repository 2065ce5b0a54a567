using System.Numerics;

namespace Breadcrumb.Game.Zombies;

/// <summary>
/// The geometry of a zombie's vision cone: a flat fan in the cone object's local space (x right,
/// y up, z forward). Vertex 0 is the centre; edge k is vertex k, at angles −h, −h + s, −h + 2s, …
/// while they stay within +h, h being half the view angle rounded to the nearest integer (halves to
/// even) and s the view angle over the precision, kept within [0.01, h]. The angles are summed step
/// by step in single precision, so the last edge may fall short of +h.
/// </summary>
public static class VisionFan
{
    /// <summary>The smallest step between two edges, in degrees.</summary>
    public const float MinStep = 0.01f;

    /// <summary>Degrees to radians as the fan has always converted them.</summary>
    public const float DegreesToRadians = 0.017453292f;

    /// <summary>Half the view angle as a whole number of degrees (45 gives 22, 90 gives 45).</summary>
    public static int HalfAngle(float visionAngle) => (int)MathF.Round(visionAngle * 0.5f, MidpointRounding.ToEven);

    /// <summary>Degrees between two edges: the angle over the precision, kept within [0.01, half angle].</summary>
    public static float Step(float visionAngle, int precision)
    {
        int half = HalfAngle(visionAngle);
        float step = visionAngle / precision;
        if (step < MinStep)
        {
            step = MinStep;
        }
        else if (step > half)
        {
            step = half;
        }
        return step;
    }

    /// <summary>How many edges the fan has.</summary>
    public static int EdgeCount(float visionAngle, int precision)
    {
        int half = HalfAngle(visionAngle);
        float step = Step(visionAngle, precision);
        int count = 0;
        for (float b = -half; b <= half; b = Next(b, step))
        {
            count++;
        }
        return count;
    }

    /// <summary>
    /// Writes the full-length edge vectors, in edge order, into <paramref name="edges"/> (which must
    /// hold <see cref="EdgeCount"/> of them) and returns how many were written.
    /// </summary>
    public static int FillEdges(float visionAngle, int precision, float range, Span<Vector3> edges)
    {
        int half = HalfAngle(visionAngle);
        float step = Step(visionAngle, precision);
        int count = 0;
        for (float b = -half; b <= half; b = Next(b, step))
        {
            edges[count++] = Edge(b, range);
        }
        return count;
    }

    /// <summary>The full-length edge at angle <paramref name="degrees"/>: 0 points forward, negative angles to the right.</summary>
    public static Vector3 Edge(float degrees, float range)
    {
        float theta = (degrees + 90f) * DegreesToRadians;
        return new Vector3(MathF.Cos(theta) * range, 0f, MathF.Sin(theta) * range);
    }

    /// <summary>Index count of the fan's triangles: one per pair of neighbouring edges.</summary>
    public static int TriangleIndexCount(int edgeCount) => Math.Max(0, edgeCount - 1) * 3;

    /// <summary>Writes the triangles (0, k, k − 1) for every edge vertex k from 2 on.</summary>
    public static void FillTriangles(int edgeCount, Span<int> triangles)
    {
        int t = 0;
        for (int k = 2; k <= edgeCount; k++)
        {
            triangles[t++] = 0;
            triangles[t++] = k;
            triangles[t++] = k - 1;
        }
    }

    /// <summary>
    /// The next edge angle. A view angle of 1 degree or less has a half angle and a step of 0, and
    /// a step too small to change a large angle in single precision adds nothing either: in both
    /// cases the fan ends here instead of repeating the same edge for ever.
    /// </summary>
    private static float Next(float b, float step)
    {
        float next = b + step;
        return next > b ? next : float.PositiveInfinity;
    }
}
