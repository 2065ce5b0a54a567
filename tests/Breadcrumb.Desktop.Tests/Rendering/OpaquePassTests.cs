/*
 * Checks three decisions behind the opaque drawing pass: what the view frustum keeps, how coarse a
 * mesh is drawn at a given size, and in what order batches become draws. The tests share one fixed
 * camera and screen size, and the frustum is built from both. The first test holds the frustum
 * against the camera's own projection, and the last runs culling, detail and order together
 * through OpaquePass.Build.
 */
using System.Numerics;
using Breadcrumb.Desktop.Drawing;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Rendering;

namespace Breadcrumb.Desktop.Tests.Rendering;

public sealed class OpaquePassTests
{
    /// <summary>
    /// The bounds 1280 and 720 are written out again in the frustum test, so a change here must be
    /// made there too.
    /// </summary>
    private static readonly Vector2 Screen = new(1280, 720);

    /// <summary>Ten units above the origin, looking down at 50° toward +z, as the zones' cameras do.</summary>
    private static readonly CameraView View = CameraView.Default with
    {
        Position = new Vector3(0, 10, -8),
        Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 50f * Angles.Deg2Rad),
        FieldOfView = 60f,
    };

    private static ViewFrustum Frustum => new(View, Screen.X / Screen.Y);

    [Fact]
    public void What_the_frustum_keeps_is_what_lands_on_the_screen()
    {
        // The fixed seed gives the same 2000 points on each run, so a failure can be repeated.
        var random = new Random(5);
        int onScreen = 0;
        for (int i = 0; i < 2000; i++)
        {
            var p = new Vector3((random.NextSingle() * 80f) - 40f, (random.NextSingle() * 20f) - 5f, (random.NextSingle() * 80f) - 40f);
            Vector3 s = View.WorldToScreen(p, Screen);
            // Depth is held against the near plane alone, so the frustum must not drop any of
            // these points for being far away; they lie within about 65 units of the camera.
            bool seen = s.Z > View.Near && s.X is >= 0f and <= 1280f && s.Y is >= 0f and <= 720f;
            // A point a hair inside or outside an edge may go either way.
            bool nearEdge = s.Z > 0 && (MathF.Abs(s.X) < 2f || MathF.Abs(s.X - 1280f) < 2f || MathF.Abs(s.Y) < 2f || MathF.Abs(s.Y - 720f) < 2f);
            if (!nearEdge)
            {
                // Radius 0 makes the sphere a bare point, the only case where the frustum and the
                // projection must agree exactly.
                Assert.Equal(seen, Frustum.MaySee(p, 0f));
            }
            onScreen += seen ? 1 : 0;
        }
        // Both outcomes must occur often, or a frustum that gave one answer for everything could
        // pass the loop.
        Assert.InRange(onScreen, 100, 1900);
        // Out of view by less than its radius: a part of it shows.
        Vector3 right = Vector3.Transform(Vector3.UnitX, View.Rotation);
        // At depth 10 the view is 10 * tan(30°) * 16/9 = 10.26 units wide to each side, so 10.5
        // lies about 0.17 outside the slanted side plane: more than radius 0.1, less than radius
        // 3.
        Vector3 edge = View.Position + (Vector3.Transform(Vector3.UnitZ, View.Rotation) * 10f) + (right * 10.5f);
        Assert.False(Frustum.MaySee(edge, 0.1f));
        Assert.True(Frustum.MaySee(edge, 3f));
        Assert.False(Frustum.MaySee(View.Position - (Vector3.Transform(Vector3.UnitZ, View.Rotation) * 3f), 1f));
    }

    [Theory]
    [InlineData(BuiltinMesh.Sphere, 200f, 0)]
    [InlineData(BuiltinMesh.Sphere, 20f, 1)]
    [InlineData(BuiltinMesh.Sphere, 8f, 2)]
    [InlineData(BuiltinMesh.Capsule, 4f, 3)]
    [InlineData(BuiltinMesh.Cylinder, 0f, 3)]
    [InlineData(BuiltinMesh.Box, 1f, 0)]
    [InlineData(BuiltinMesh.Plane, 1f, 0)]
    public void Round_meshes_coarsen_as_they_shrink_on_screen_and_flat_ones_never(BuiltinMesh mesh, float radiusPixels, int detail) =>
        Assert.Equal(detail, MeshLibrary.DetailFor(mesh, radiusPixels));

    /// <summary>
    /// Draws come out as (batch index, detail, count). The sphere scaled by 6 is near enough in
    /// size to get detail 0, while the two small ones share detail 2 and so one draw; the one at x
    /// = 200 is culled.
    /// </summary>
    [Fact]
    public void Batches_go_last_first_without_what_is_out_of_view_and_each_round_size_its_own_draw()
    {
        var ground = new InstanceBatch();
        ground.Add(Matrix4x4.CreateScale(40, 1, 40), Color.White);
        var heads = new InstanceBatch();
        heads.Add(Matrix4x4.CreateScale(0.4f) * Matrix4x4.CreateTranslation(0, 1, 4), Color.White);
        heads.Add(Matrix4x4.CreateScale(0.4f) * Matrix4x4.CreateTranslation(200, 1, 4), Color.White);
        heads.Add(Matrix4x4.CreateScale(0.4f) * Matrix4x4.CreateTranslation(1, 1, 5), Color.White);
        heads.Add(Matrix4x4.CreateScale(6f) * Matrix4x4.CreateTranslation(2, 1, 6), Color.White);
        DrawList.BatchKey[] keys = [Key(BuiltinMesh.Box), Key(BuiltinMesh.Sphere)];
        var pass = new OpaquePass();

        pass.Build([ground, heads], keys, Frustum, View, Screen.Y);

        Assert.Equal(1, pass.Culled);
        Assert.Equal([(1, 0, 1), (1, 2, 2), (0, 0, 1)], pass.Draws.Select(d => (d.Batch, d.Detail, d.Count)));
        // The small heads last first, then the ground.
        float[] xs = [.. pass.Draws.SelectMany(d => Enumerable.Range(d.Start, d.Count)).Select(i => pass.Transforms[i].M14)];
        // System.Numerics keeps a translation's x in M41, so finding it in M14 shows that the pass
        // stores its matrices transposed.
        Assert.Equal([2f, 1f, 0f, 0f], xs);
    }

    private static DrawList.BatchKey Key(BuiltinMesh mesh) => new(mesh, "", Vector2.One, Vector2.Zero, false);
}
