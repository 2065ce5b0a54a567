using Breadcrumb.Engine.Animation;
using Breadcrumb.Engine.Audio;
using Breadcrumb.Engine.Input;
using Breadcrumb.Engine.Navigation;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Rendering;
using Breadcrumb.Engine.Timing;
using Breadcrumb.Engine.Tweens;

namespace Breadcrumb.Engine.Core;

/// <summary>
/// One running game: the active scene, its clock and every service that components reach. There
/// are no static singletons: tests run many worlds side by side. A frame (<see cref="Tick"/>) runs:
/// <list type="number">
/// <item>input is read;</item>
/// <item>as many fixed physics steps as the elapsed time holds; in each: start handlers still due,
/// every physics handler, the physics world steps, trigger and collision entries are delivered;</item>
/// <item>start handlers still due;</item>
/// <item>frame handlers, then navigation agents move;</item>
/// <item>delayed calls and waiting routines that are due, tweens, animations (clip events fire here);</item>
/// <item>late handlers (and debug drawing when the overlay is on);</item>
/// <item>end of frame: destructions take effect, then a requested scene load replaces the scene.</item>
/// </list>
/// </summary>
public sealed partial class World
{
    private readonly FrameLoop frame;

    public World(WorldOptions? options = null)
    {
        Options = options ?? new WorldOptions();
        Settings = Options.Settings ?? Options.Scenes?.Settings ?? new ProjectSettings();
        Errors = new HandlerErrorPolicy(Options.StrictHandlers);
        Handlers = new HandlerDispatch(Errors);
        Lifecycle = new ComponentLifecycle(Handlers, Errors);
        Tree = new ObjectTree(this);
        Destruction = new Destruction(Lifecycle, Handlers, Tree);
        Loader = new SceneLoader(this);
        frame = new FrameLoop(this);
        Clock = new Clock(Settings.FixedStep);
        Random = new WorldRandom(Options.Seed);
        EffectsRandom = new WorldRandom(Options.Seed ^ 0x9E3779B97F4A7C15UL);
        Timers = new DelayedCalls(this);
        Routines = new Routines(this);
        Tweens = new TweenRunner(this);
        Input = new InputState();
        Debug = new DebugDraw();
        Physics = new PhysicsWorld(this);
        Navigation = new NavigationSystem(this);
        Animation = new AnimationSystem(this);
        Audio = new AudioSystem(this);
        Rendering = new RenderRegistry(this);
    }

    public WorldOptions Options { get; }

    public ProjectSettings Settings { get; }

    public Clock Clock { get; }

    public WorldRandom Random { get; }

    /// <summary>
    /// Draws for looks alone (a decal's heading, a particle's spin): a stream of its own, so that
    /// adding or removing an effect never changes how a zone plays out.
    /// </summary>
    public WorldRandom EffectsRandom { get; }

    public DelayedCalls Timers { get; }

    public Routines Routines { get; }

    public TweenRunner Tweens { get; }

    public InputState Input { get; }

    /// <summary>Where input comes from each frame (the window, a script, a bot); null leaves the state as it is.</summary>
    public IInputSource? InputSource { get; set; }

    public DebugDraw Debug { get; }

    public PhysicsWorld Physics { get; }

    public NavigationSystem Navigation { get; }

    public AnimationSystem Animation { get; }

    public AudioSystem Audio { get; }

    public RenderRegistry Rendering { get; }

    /// <summary>Game event counters shown by the runners.</summary>
    public Counters Counters { get; } = new();

    /// <summary>Exceptions caught in game code when <see cref="WorldOptions.StrictHandlers"/> is off, each with its component and operation.</summary>
    public IReadOnlyList<string> HandlerErrors => Errors.Recorded;

    // The parts behind the front door, one job each.
    internal HandlerErrorPolicy Errors { get; }

    internal HandlerDispatch Handlers { get; }

    internal ComponentLifecycle Lifecycle { get; }

    internal Destruction Destruction { get; }

    internal ObjectTree Tree { get; }

    internal SceneLoader Loader { get; }

    /// <summary>Runs one frame of <paramref name="frameTime"/> seconds (cut to <see cref="Clock.MaxFrameTime"/>).</summary>
    public void Tick(float frameTime) => frame.Tick(frameTime);

    /// <summary>Runs frames of <paramref name="frameTime"/> until <paramref name="seconds"/> of simulated time have passed.</summary>
    public void RunFor(float seconds, float frameTime = 1f / 60f)
    {
        int frames = (int)Math.Round(seconds / frameTime);
        for (int i = 0; i < frames; i++)
        {
            Tick(frameTime);
        }
    }

    /// <summary>Runs frames that each hold exactly one physics step.</summary>
    public void RunSteps(int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            Tick(Clock.FixedDeltaTime);
        }
    }

    /// <summary>The name of the active scene; empty before the first load.</summary>
    public string ActiveSceneName => Loader.ActiveSceneName;

    /// <summary>How many scene loads have taken effect.</summary>
    public int LoadCount => Loader.LoadCount;

    /// <summary>The errors of the last scene load that failed (the running scene was kept); empty otherwise.</summary>
    public IReadOnlyList<string> LastLoadErrors => Loader.LastLoadErrors;

    /// <summary>Raised after a scene load took effect.</summary>
    public event Action<World>? SceneLoaded;

    /// <summary>Raised when a scene load failed and the running scene was kept.</summary>
    public event Action<World, IReadOnlyList<string>>? SceneLoadFailed;

    /// <summary>Asks for the scene <paramref name="name"/> to replace the current one at the end of this frame.</summary>
    public void LoadScene(string name) => Loader.Request(name);

    /// <summary>Loads a scene at once (between frames: runners and tests). False, with errors kept, when it fails.</summary>
    public bool LoadSceneNow(string name) => Loader.LoadNow(name);

    internal void RaiseSceneLoaded() => SceneLoaded?.Invoke(this);

    internal void RaiseSceneLoadFailed(IReadOnlyList<string> errors) => SceneLoadFailed?.Invoke(this, errors);
}
