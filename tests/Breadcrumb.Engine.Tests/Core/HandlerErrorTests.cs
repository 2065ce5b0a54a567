using System.Numerics;
using Breadcrumb.Engine.Animation;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Tests.Core;

/// <summary>
/// Game code that throws, in each kind of work the world runs for a component: in the window the
/// error is recorded once with the component and operation named and the game goes on; in a
/// strict world it stops the run as one HandlerException around the original error.
/// </summary>
public class HandlerErrorTests
{
    private sealed class Faulty : Component
    {
        public int frames;

        protected internal override void Update()
        {
            frames++;
            if (frames == 1 && Object.Name == "update")
            {
                throw new InvalidOperationException("boom");
            }
        }

        public void Ring() => throw new InvalidOperationException("boom");

        /// <summary>A tween whose completion, written here as the game's components write theirs, throws.</summary>
        public void MoveThenRing() => World.Tweens.MoveTo(Object, Vector3.One, 0.1f).OnComplete(() => Ring());

        public void SpawnBomb() => World.CreateObject("bomb").AddComponent<Bomb>();

        public IEnumerator<float> FailLater()
        {
            yield return 0.1f;
            throw new InvalidOperationException("boom");
        }
    }

    private sealed class Bomb : Component
    {
        protected internal override void OnCreated() => throw new InvalidOperationException("boom");
    }

    /// <summary>Each kind of work, started on a component of an object of that name, and where its error is told.</summary>
    public static TheoryData<string, string> Kinds => new()
    {
        { "update", "Faulty.Update on 'update'" },
        { "delayed call", "Faulty.Ring on 'delayed call'" },
        { "routine", "Faulty.routine on 'routine'" },
        { "tween", "Faulty.tween completion on 'tween'" },
        { "clip event", "Faulty.Ring on 'clip event'" },
        // Work that starts other work which fails: the inner error is told, not wrapped in the outer.
        { "nested", "Bomb.OnCreated on 'bomb'" },
    };

    private static Faulty Start(World world, string kind)
    {
        Faulty f = world.CreateObject(kind).AddComponent<Faulty>();
        switch (kind)
        {
            case "delayed call":
                f.Invoke(nameof(Faulty.Ring), 0.1f);
                break;
            case "routine":
                f.StartRoutine(f.FailLater());
                break;
            case "tween":
                f.MoveThenRing();
                break;
            case "clip event":
                var clip = new AnimationClip("ring", [], [new AnimationEvent(0.05f, nameof(Faulty.Ring))], length: 0.2f, loop: false);
                f.Object.AddComponent<Animator>().states.Add(new AnimatorState { name = "Ring", clip = clip });
                break;
            case "nested":
                f.Invoke(nameof(Faulty.SpawnBomb), 0.1f);
                break;
        }
        return f;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void In_the_window_an_error_is_recorded_once_with_its_component_and_operation_and_the_game_goes_on(string kind, string where)
    {
        var world = new World(new WorldOptions { StrictHandlers = false });
        Faulty f = Start(world, kind);

        world.RunFor(1f);

        string error = Assert.Single(world.HandlerErrors);
        Assert.StartsWith(where + ": System.InvalidOperationException: boom", error, StringComparison.Ordinal);
        Assert.Equal(60, f.frames);
        Assert.Equal(60, world.Clock.FrameCount);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void In_a_strict_world_an_error_stops_the_run_once_wrapped(string kind, string where)
    {
        var world = new World(new WorldOptions { StrictHandlers = true });
        Start(world, kind);

        HandlerException e = Assert.Throws<HandlerException>(() => world.RunFor(1f));

        Assert.Equal(where + " failed: boom", e.Message);
        Assert.IsType<InvalidOperationException>(e.InnerException);
    }

    [Fact]
    public void Recorded_errors_stop_at_the_cap_whatever_kind_they_are()
    {
        var world = new World(new WorldOptions { StrictHandlers = false });
        Faulty f = world.CreateObject("many").AddComponent<Faulty>();
        for (int i = 0; i < HandlerErrorPolicy.MaxRecorded + 50; i++)
        {
            world.Tweens.MoveTo(f.Object, Vector3.One, 0f).OnComplete(() => f.Ring());
            f.Invoke(nameof(Faulty.Ring), 0f);
        }

        world.RunFor(0.1f);

        Assert.Equal(HandlerErrorPolicy.MaxRecorded, world.HandlerErrors.Count);
    }
}
