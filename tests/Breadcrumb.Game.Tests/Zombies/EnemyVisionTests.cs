/*
 * Checks the view cone as a mesh and as a consumer of rays. The mesh is a fan with the zombie at
 * vertex 0 and one vertex at the end of each edge, shortened where a wall stands. Further tests
 * count rays to show that obstacles are looked for only at the refresh rate and only while the
 * camera sees the cone. The last one validates a written scene and checks that a view angle that
 * is too small is reported at its own line.
 */
using System.Numerics;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Rendering;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Game.Tests.LevelFlow;
using Breadcrumb.Game.Zombies;

namespace Breadcrumb.Game.Tests.Zombies;

public class EnemyVisionTests
{
    private static Vector3 At(float x, float z) => new(x, ZombieWorld.Height, z);

    [Theory]
    [InlineData(90f, 60, 61)]
    [InlineData(45f, 60, 59)]
    [InlineData(100f, 60, 60)]
    [InlineData(90f, 0, 3)]
    [InlineData(1f, 60, 1)]
    public void The_cone_is_built_from_the_zombies_angle_and_a_wall_cuts_the_edges_that_meet_it(float angle, int precision, int edges)
    {
        var zw = new ZombieWorld();
        zw.AddWall(At(0f, 3.1f), new Vector3(1f, 2f, 0.2f)); // its near face 3 units ahead
        zw.Bake();
        Zombie z = zw.AddZombie(EnemyType.stay, At(0f, 0f), setUp: e =>
        {
            e.vision_angle = angle;
            e.enemyVision!.precision = precision;
        });
        zw.World.RunSteps(1);
        RuntimeMesh mesh = z.Vision.mesh!;
        Assert.Equal(edges + 1, mesh.VertexCount);
        // Each pair of neighbouring edges makes one triangle: 3 edges give 4 vertices and 6
        // indices, a single edge gives 2 vertices and no triangle.
        Assert.Equal((edges - 1) * 3, mesh.TriangleIndexCount);
        Assert.All(mesh.Normals.ToArray(), n => Assert.Equal(Vector3.UnitY, n));

        // The lengths are read only after this second step.
        zw.World.RunSteps(1);

        Vector3[] v = mesh.Vertices.ToArray();
        Assert.Equal(Vector3.Zero, v[0]);
        int cut = 0;
        for (int k = 1; k < v.Length; k++)
        {
            // An edge that crosses the wall's near face within its width stops there.
            float across = v[k].X / v[k].Z * 3f;
            // Edges that point sideways or backwards never meet the wall. A Z of zero makes the
            // division above infinite or NaN, not an exception, and is ruled out here.
            bool blocked = v[k].Z > 0f && MathF.Abs(across) < 0.5f;
            // Z over length is the cosine of the edge's angle, so a face 3 ahead is met at 3 /
            // cos. An edge crossing it 0.4 to the side has length 3.03; a free edge has the full
            // 7.
            float expected = blocked ? 3f / (v[k].Z / v[k].Length()) : 7f;
            Assert.Equal(expected, v[k].Length(), 2);
            cut += blocked ? 1 : 0;
        }
        // Without one cut edge the loop would have compared full lengths only.
        Assert.True(cut > 0);
    }

    [Fact]
    public void Obstacles_are_only_looked_for_at_the_refresh_rate()
    {
        var zw = new ZombieWorld().Bake();
        Zombie z = zw.AddZombie(EnemyType.stay, At(0f, 0f), setUp: e => e.enemyVision!.refresh_rate = 0.1f);

        // 60 frames hold ten refreshes, and each casts one ray for every one of the 61 edges.
        zw.World.RunSteps(60);

        // A refresh comes on the first frame past 0.1 s, every sixth frame of 0.02 s.
        Assert.Equal(10 * 61, z.Vision.RaysCast);
    }

    [Fact]
    public void A_cone_out_of_the_cameras_view_casts_no_rays_and_is_cut_on_the_frame_it_comes_into_view()
    {
        var zw = new ZombieWorld(groundSize: 200f).Bake();
        SceneObject eye = zw.World.CreateObject("Camera");
        eye.Position = new Vector3(0f, 12f, -10f);
        // From a height of 12, looking down at 50 degrees, the middle of the view meets the ground
        // about 10 units ahead, which is where the first zombie stands.
        eye.Rotation = Angles.FromEuler(50f, 0f, 0f);
        eye.AddComponent<Camera>();
        Zombie inView = zw.AddZombie(EnemyType.stay, At(0f, 0f));
        Zombie behind = zw.AddZombie(EnemyType.stay, At(0f, -60f));
        Zombie aside = zw.AddZombie(EnemyType.stay, At(60f, 0f));

        zw.World.RunSteps(10);

        Assert.True(inView.Vision.RaysCast > 0);
        Assert.Equal(0, behind.Vision.RaysCast);
        Assert.Equal(0, aside.Vision.RaysCast);

        eye.Position = new Vector3(60f, 12f, -10f);
        zw.World.RunSteps(1);
        // Exactly one full sweep of 61 rays, so the cone is cut on the first frame in view and
        // does not wait for a later refresh.
        Assert.Equal(61, aside.Vision.RaysCast);
        Assert.Equal(0, behind.Vision.RaysCast);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0.5f, true)]
    [InlineData(-30f, true)]
    [InlineData(1.5f, false)]
    public void A_view_angle_of_one_degree_or_less_is_refused_where_it_was_authored(float angle, bool refused)
    {
        using var content = new ContentFolder();
        // The Mark check below counts on vision_angle being the fifth line of this text.
        content.Write("scenes/Zone.yaml", $"""
            objects:
              - name: Zombie
                components:
                  - type: EnemySimple
                    vision_angle: {angle}
            """);
        IReadOnlyList<ContentError> problems = content.Open().ValidateAll();
        // Looks only for errors that name the field, so other findings about this bare scene do
        // not affect the result.
        ContentError? error = problems.FirstOrDefault(p => !p.IsWarning && p.Message.Contains("vision_angle", StringComparison.Ordinal));
        Assert.Equal(refused, error is not null);
        if (error is not null)
        {
            Assert.Equal("scenes/Zone.yaml", error.Mark.File);
            Assert.Equal(5, error.Mark.Line); // the line of the value, not of the component
            Assert.True(error.Mark.Column > 0);
        }
    }
}
