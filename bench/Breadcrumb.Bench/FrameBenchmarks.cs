using BenchmarkDotNet.Attributes;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Bench;

/// <summary>The cost of the frame loop itself: 2,000 objects, each with three components doing trivial work.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private World world = null!;

    [Params(2000)]
    public int Objects { get; set; }

    public sealed class Spinner : Component
    {
        public float angle;

        protected internal override void Update() => angle += Time.DeltaTime;
    }

    public sealed class Stepper : Component
    {
        public int steps;

        protected internal override void FixedUpdate() => steps++;
    }

    public sealed class Follower : Component
    {
        public float height;

        protected internal override void LateUpdate() => height = Object.LocalPosition.Y;
    }

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        for (int i = 0; i < Objects; i++)
        {
            SceneObject o = world.CreateObject("o" + i);
            o.AddComponent<Spinner>();
            o.AddComponent<Stepper>();
            o.AddComponent<Follower>();
        }
        world.RunFor(1f); // starts done, lists settled
    }

    /// <summary>One frame at 60 frames per second (about one physics step in six out of five frames).</summary>
    [Benchmark]
    public void Frame() => world.Tick(1f / 60f);

    /// <summary>Baseline: walking the same components by hand, without the world's bookkeeping.</summary>
    [Benchmark(Baseline = true)]
    public float DirectCalls()
    {
        float sum = 0;
        foreach (SceneObject o in world.Roots)
        {
            sum += o.LocalPosition.Y;
        }
        return sum;
    }
}
