using System.Numerics;
using Breadcrumb.Engine.Mathematics;

namespace Breadcrumb.Desktop.Drawing;

/// <summary>
/// The volume a camera view sees, for leaving out of the GPU's work what cannot show: a software
/// renderer shades, clips and bins every vertex it is handed, seen or not.
/// </summary>
internal readonly struct ViewFrustum
{
    private readonly Vector3 eye;
    private readonly Quaternion toView;
    private readonly float near;
    private readonly float far;
    private readonly Vector2 sideX;
    private readonly Vector2 sideY;

    public ViewFrustum(CameraView view, float aspect)
    {
        eye = view.Position;
        toView = Quaternion.Inverse(view.Rotation);
        near = view.Near;
        far = view.Far;
        float tanY = MathF.Tan(view.FieldOfView * Angles.Deg2Rad * 0.5f);
        float tanX = tanY * aspect;
        // The side planes' normals in view space, as (across, along the view) pairs, unit length.
        sideX = Vector2.Normalize(new Vector2(1f, -tanX));
        sideY = Vector2.Normalize(new Vector2(1f, -tanY));
    }

    /// <summary>Whether any of the sphere at <paramref name="centre"/> may be in view.</summary>
    public bool MaySee(Vector3 centre, float radius)
    {
        Vector3 p = Vector3.Transform(centre - eye, toView);
        if (p.Z < near - radius || p.Z > far + radius)
        {
            return false;
        }
        float zx = p.Z * sideX.Y;
        float zy = p.Z * sideY.Y;
        return (MathF.Abs(p.X) * sideX.X) + zx <= radius && (MathF.Abs(p.Y) * sideY.X) + zy <= radius;
    }
}
