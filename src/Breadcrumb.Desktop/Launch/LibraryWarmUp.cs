using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Breadcrumb.Engine.Navigation;
using Breadcrumb.Engine.Scene;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Breadcrumb.Desktop.Launch;

/// <summary>
/// Runs the physics library and the walkable-area baker once on a small scene of their own, on a
/// worker thread, while the main thread reads the command line and the content: their first use
/// in a process is mostly the runtime loading their code (some 15 ms for the physics library's
/// first world and bodies, a third of the first bake), and that is done by the time the first
/// scene needs them. Only library code and the baker's pure arithmetic run here, on objects of
/// their own; the main thread waits for the worker before its first scene is built for real (its
/// trial build touches neither), so the two never run at once and every run gives the same game
/// with the warm-up or without it.
/// Then, while the first scene is read and built, the worker asks the runtime about every
/// component type the way the build will (its members, its fields' enum types, its constructor's
/// code): the runtime keeps those answers for any thread, and no game code runs.
/// </summary>
internal sealed class LibraryWarmUp
{
    private readonly object gate = new();
    private bool librariesWarm;

    private LibraryWarmUp()
    {
        new Thread(Run) { IsBackground = true, Name = "library warm-up" }.Start();
    }

    /// <summary>Starts the warm-up; null for the validate command, which builds no scene to play.</summary>
    public static LibraryWarmUp? Begin(IReadOnlyList<string> args) => args.Count > 0 && args[0] == "validate" ? null : new();

    /// <summary>Waits until the physics library and the baker are done with; call before the first scene is built for real.</summary>
    public void Wait()
    {
        lock (gate)
        {
            while (!librariesWarm)
            {
                Monitor.Wait(gate);
            }
        }
    }

    private void Run()
    {
        // Warming up only saves time: whatever goes wrong here, the game does it again itself.
        try
        {
            StepPhysics();
            BakeWalkableArea();
        }
        catch (Exception)
        {
        }
        finally
        {
            lock (gate)
            {
                librariesWarm = true;
                Monitor.PulseAll(gate);
            }
        }
        try
        {
            AskAboutComponentTypes();
        }
        catch (Exception)
        {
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

    /// <summary>
    /// What the scene build asks of each component type the first time it meets it: the handler
    /// methods it declares, its fields and their enum types' names, its constructor made ready to run.
    /// </summary>
    private static void AskAboutComponentTypes()
    {
        const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (Assembly assembly in new[] { typeof(Component).Assembly, Game.GameAssembly.Assembly })
        {
            foreach (Type t in assembly.GetExportedTypes())
            {
                if (t.IsAbstract || !t.IsSubclassOf(typeof(Component)))
                {
                    continue;
                }
                for (Type? b = t; b is not null && b != typeof(object); b = b.BaseType)
                {
                    b.GetMethods(Declared);
                }
                foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public))
                {
                    if (f.FieldType.IsEnum)
                    {
                        Enum.GetNames(f.FieldType);
                    }
                }
                if (t.GetConstructor(Type.EmptyTypes) is { } constructor)
                {
                    RuntimeHelpers.PrepareMethod(constructor.MethodHandle);
                }
            }
        }
    }
}
