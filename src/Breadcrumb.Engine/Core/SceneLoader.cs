namespace Breadcrumb.Engine.Core;

/// <summary>
/// Replaces the scene: a load asked for during a frame waits for its end; the new scene is
/// prepared in full first, so a broken file keeps the running scene and only reports its errors.
/// </summary>
internal sealed class SceneLoader(World world)
{
    private string? pending;

    /// <summary>The scene that runs, kept so that a load that fails half-way can bring it back.</summary>
    private Scene.PreparedScene? active;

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
        string previousName = ActiveSceneName;
        ClearScene();
        if (Build(prepared, name) is { } failure)
        {
            // The trial build passed, so only game code at creation, or a file changed since, gets
            // here: the scene that ran is built again rather than leaving the player in nothing.
            ClearScene();
            if (active is null || Build(active, previousName) is not null)
            {
                ClearScene();
                active = null;
                ActiveSceneName = "";
            }
            return Fail([$"scene '{name}': {failure}; '{(ActiveSceneName.Length > 0 ? ActiveSceneName : "nothing")}' runs again"]);
        }
        active = prepared;
        LoadCount++;
        LastLoadErrors = [];
        world.RaiseSceneLoaded();
        return true;
    }

    /// <summary>Builds a prepared scene into the cleared world; the failure's message, or null when it stands.</summary>
    private string? Build(Scene.PreparedScene prepared, string name)
    {
        ActiveSceneName = name;
        try
        {
            prepared.Build(world);
            world.Destruction.Process();
            world.Physics.OnSceneLoaded();
            world.Navigation.OnSceneLoaded();
            return null;
        }
        catch (Exception e) when (e is not HandlerException)
        {
            return e.Message;
        }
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
