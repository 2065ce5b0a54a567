using System.Numerics;
using Breadcrumb.Engine.Navigation;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Breadcrumb.Desktop.Launch;

/// <summary>
/// Runs the physics library and the walkable-area baker once on a small scene of their own, on a
/// worker thread, while the main thread reads the command line and the content: their first use
/// in a process is mostly the runtime loading their code (some 15 ms for the physics library's
/// first world and bodies, a third of the first bake), and that is done by the time the first
/// scene needs them. Only library code and the baker's pure arithmetic run here, on objects of
/// their own; the main thread waits for the worker before its first scene touches either, so the
/// two never run at once and every run gives the same game with the warm-up or without it.
/// </summary>
internal sealed class LibraryWarmUp
{
    private readonly Thread thread;

    private LibraryWarmUp()
    {
        thread = new Thread(Run) { IsBackground = true, Name = "library warm-up" };
        thread.Start();
    }

    /// <summary>Starts the warm-up; null for the validate command, which builds no scene to play.</summary>
    public static LibraryWarmUp? Begin(IReadOnlyList<string> args) => args.Count > 0 && args[0] == "validate" ? null : new();

    /// <summary>Waits for the warm-up to end; call before the first scene is built.</summary>
    public void Wait() => thread.Join();

    private static void Run()
    {
        try
        {
            StepPhysics();
            BakeWalkableArea();
        }
        catch (Exception)
        {
            // Warming up only saves time: whatever goes wrong here, the game does it again itself.
        }
    }

    /// <summary>A ball and a capsule dropped onto a box, for a few steps, in the solve mode the game uses.</summary>
    private static void StepPhysics()
    {
        using var world = new Jitter2.World { AllowDeactivation = true, SubstepCount = 1, SolveMode = Jitter2.SolveMode.Deterministic };
        Jitter2.Dynamics.RigidBody ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(new JVector(10f, 1f, 10f)));
        ground.MotionType = Jitter2.Dynamics.MotionType.Static;
        Jitter2.Dynamics.RigidBody ball = world.CreateRigidBody();
        ball.AddShape(new SphereShape(0.5f));
        ball.AddShape(new TransformedShape(new CapsuleShape(0.3f, 1f), new JVector(0f, 1f, 0f), JMatrix.Identity));
        ball.Position = new JVector(0f, 1.2f, 0f);
        for (int i = 0; i < 4; i++)
        {
            world.Step(1f / 60f, false);
        }
    }

    /// <summary>A ground with a block and a painted area on it.</summary>
    private static void BakeWalkableArea()
    {
        NavBakeShape[] solids = [NavBakeShape.Box(new Vector3(0f, -0.5f, 0f), new Vector3(8f, 1f, 8f)), NavBakeShape.Box(new Vector3(1f, 0.5f, 1f), new Vector3(1f, 1f, 1f), Quaternion.CreateFromYawPitchRoll(0.3f, 0f, 0f))];
        NavAreaBox[] areas = [new NavAreaBox(NavBakeShape.Box(new Vector3(-2f, 0f, -2f), new Vector3(2f, 2f, 2f)), 3)];
        NavGridBaker.Bake(solids, areas, new NavBakeSettings());
    }
}
