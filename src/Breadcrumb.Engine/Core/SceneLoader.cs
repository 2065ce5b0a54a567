namespace Breadcrumb.Engine.Core;

/// <summary>
/// Replaces the scene: a load asked for during a frame waits for its end; the new scene is
/// prepared in full first, so a broken file keeps the running scene and only reports its errors.
/// </summary>
internal sealed class SceneLoader(World world)
{
    private string? pending;

    public string ActiveSceneName { get; private set; } = "";

    public int LoadCount { get; private set; }

    public IReadOnlyList<string> LastLoadErrors { get; private set; } = [];

    public bool HasPending => pending is not null;

    public void Request(string name) => pending = name;

    public bool LoadNow(string name)
    {
        pending = name;
        return LoadPending();
    }

    public bool LoadPending()
    {
        string name = pending!;
        pending = null;
        if (world.Options.Scenes is null)
        {
            return Fail([$"no scene source: cannot load '{name}'"]);
        }
        Scene.PreparedScene prepared;
        try
        {
            prepared = world.Options.Scenes.Prepare(name);
        }
        catch (Exception e)
        {
            return Fail([$"scene '{name}': {e.Message}"]);
        }
        if (!prepared.Ok)
        {
            return Fail(prepared.Errors);
        }
        ClearScene();
        ActiveSceneName = name;
        world.Clock.SceneStartTime = world.Clock.Time;
        prepared.Build(world);
        world.Destruction.Process();
        world.Physics.OnSceneLoaded();
        world.Navigation.OnSceneLoaded();
        LoadCount++;
        LastLoadErrors = [];
        world.RaiseSceneLoaded();
        return true;
    }

    private bool Fail(IReadOnlyList<string> errors)
    {
        LastLoadErrors = errors;
        world.RaiseSceneLoadFailed(errors);
        return false;
    }

    /// <summary>Destroys every object of the current scene at once and clears the deferred work tied to it.</summary>
    private void ClearScene()
    {
        world.Tree.DestroyAll();
        world.Destruction.Process();
        world.Timers.Clear();
        world.Routines.Clear();
        world.Tweens.Clear();
        world.Physics.OnSceneCleared();
        world.Audio.StopAll();
    }
}
