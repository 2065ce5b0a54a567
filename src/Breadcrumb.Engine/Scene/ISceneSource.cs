using Breadcrumb.Engine.Core;

namespace Breadcrumb.Engine.Scene;

/// <summary>Finds and checks scenes by name; building one into a world happens only after the check passed.</summary>
public interface ISceneSource
{
    /// <summary>Reads and checks a scene without touching any world.</summary>
    PreparedScene Prepare(string sceneName);

    /// <summary>The project settings its scenes are made for, or null when it has none of its own.</summary>
    Core.ProjectSettings? Settings => null;
}

/// <summary>A scene that was read and checked: either a builder or the errors that stopped it.</summary>
public sealed class PreparedScene
{
    private readonly Action<World>? build;

    private PreparedScene(string name, Action<World>? build, IReadOnlyList<string> errors)
    {
        Name = name;
        this.build = build;
        Errors = errors;
    }

    public string Name { get; }

    public IReadOnlyList<string> Errors { get; }

    public bool Ok => build is not null;

    public static PreparedScene Success(string name, Action<World> build) => new(name, build, []);

    public static PreparedScene Failure(string name, IReadOnlyList<string> errors) => new(name, null, errors);

    internal void Build(World world) => (build ?? throw new InvalidOperationException("scene failed to prepare"))(world);
}

/// <summary>Scenes built by code, for tests and tools.</summary>
public sealed class CodeSceneSource : ISceneSource
{
    private readonly Dictionary<string, Action<World>> scenes = new(StringComparer.Ordinal);

    public CodeSceneSource Add(string name, Action<World> build)
    {
        scenes[name] = build;
        return this;
    }

    public PreparedScene Prepare(string sceneName) =>
        scenes.TryGetValue(sceneName, out Action<World>? b)
            ? PreparedScene.Success(sceneName, b)
            : PreparedScene.Failure(sceneName, [$"unknown scene '{sceneName}'"]);
}
