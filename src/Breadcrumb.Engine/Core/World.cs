using Breadcrumb.Engine.Animation;
using Breadcrumb.Engine.Audio;
using Breadcrumb.Engine.Input;
using Breadcrumb.Engine.Navigation;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Rendering;
using Breadcrumb.Engine.Scene;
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
    public World(WorldOptions? options = null)
    {
        Options = options ?? new WorldOptions();
        Settings = Options.Settings ?? Options.Scenes?.Settings ?? new ProjectSettings();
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
        Errors = new HandlerErrorPolicy(Options.StrictHandlers);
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

    /// <summary>The name of the active scene; empty before the first load.</summary>
    public string ActiveSceneName { get; private set; } = "";

    /// <summary>How many scene loads have taken effect.</summary>
    public int LoadCount { get; private set; }

    /// <summary>The errors of the last scene load that failed (the running scene was kept); empty otherwise.</summary>
    public IReadOnlyList<string> LastLoadErrors { get; private set; } = [];

    /// <summary>Raised after a scene load took effect.</summary>
    public event Action<World>? SceneLoaded;

    /// <summary>Raised when a scene load failed and the running scene was kept.</summary>
    public event Action<World, IReadOnlyList<string>>? SceneLoadFailed;

    /// <summary>Exceptions caught in game code when <see cref="WorldOptions.StrictHandlers"/> is off, each with its component and operation.</summary>
    public IReadOnlyList<string> HandlerErrors => Errors.Recorded;

    internal HandlerErrorPolicy Errors { get; }

    private string? pendingScene;

    /// <summary>Asks for the scene <paramref name="name"/> to replace the current one at the end of this frame.</summary>
    public void LoadScene(string name) => pendingScene = name;

    /// <summary>Loads a scene at once (between frames: runners and tests). False, with errors kept, when it fails.</summary>
    public bool LoadSceneNow(string name)
    {
        pendingScene = name;
        return ProcessSceneLoad();
    }

    /// <summary>Runs one frame of <paramref name="frameTime"/> seconds (cut to <see cref="Clock.MaxFrameTime"/>).</summary>
    public void Tick(float frameTime)
    {
        float dt = Math.Clamp(float.IsFinite(frameTime) ? frameTime : 0f, 0f, Clock.MaxFrameTime);
        Clock.FrameTime = dt;
        Debug.BeginFrame();
        Input.BeginFrame();
        InputSource?.Fill(Input, Clock);

        Clock.Accumulator += dt;
        double step = Clock.FixedDeltaTime;
        // A tiny tolerance keeps 0.02 s frames from skipping a step through rounding.
        while (Clock.Accumulator + 1e-7 >= step)
        {
            Clock.Accumulator -= step;
            FixedStep();
        }

        Clock.DeltaTime = dt;
        RunPendingStarts();
        RunUpdates();
        Navigation.Update(dt);
        Timers.Update();
        Routines.Update();
        Tweens.Update(dt);
        Animation.Update(dt);
        RunLateUpdates();
        if (Debug.Enabled)
        {
            RunDebugDraw();
            Physics.RecordDebugShapes();
        }
        Clock.Time += dt;
        Clock.FrameCount++;
        EndOfFrame();
    }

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

    private void FixedStep()
    {
        Clock.InFixedStep = true;
        Clock.DeltaTime = Clock.FixedDeltaTime;
        RunPendingStarts();
        RunFixedUpdates();
        Physics.Step(Clock.FixedDeltaTime);
        Clock.FixedTime += Clock.FixedDeltaTime;
        Clock.StepCount++;
        Clock.InFixedStep = false;
    }

    private void EndOfFrame()
    {
        ProcessDestroys();
        if (pendingScene is not null)
        {
            ProcessSceneLoad();
        }
    }

    private bool ProcessSceneLoad()
    {
        string name = pendingScene!;
        pendingScene = null;
        if (Options.Scenes is null)
        {
            return FailLoad([$"no scene source: cannot load '{name}'"]);
        }
        PreparedScene prepared;
        try
        {
            prepared = Options.Scenes.Prepare(name);
        }
        catch (Exception e)
        {
            return FailLoad([$"scene '{name}': {e.Message}"]);
        }
        if (!prepared.Ok)
        {
            return FailLoad(prepared.Errors);
        }
        ClearScene();
        ActiveSceneName = name;
        Clock.SceneStartTime = Clock.Time;
        prepared.Build(this);
        ProcessDestroys();
        Physics.OnSceneLoaded();
        Navigation.OnSceneLoaded();
        LoadCount++;
        LastLoadErrors = [];
        SceneLoaded?.Invoke(this);
        return true;
    }

    private bool FailLoad(IReadOnlyList<string> errors)
    {
        LastLoadErrors = errors;
        SceneLoadFailed?.Invoke(this, errors);
        return false;
    }

    /// <summary>Destroys every object of the current scene at once and clears the deferred work tied to it.</summary>
    private void ClearScene()
    {
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            Destroy(roots[i]);
        }
        ProcessDestroys();
        Timers.Clear();
        Routines.Clear();
        Tweens.Clear();
        Physics.OnSceneCleared();
        Audio.StopAll();
    }

}
