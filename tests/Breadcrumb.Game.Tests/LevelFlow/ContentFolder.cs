using Breadcrumb.Engine.Content;

namespace Breadcrumb.Game.Tests.LevelFlow;

/// <summary>A throwaway content folder (project file, scenes, templates) with the game's components registered.</summary>
internal sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "breadcrumb-level-" + Guid.NewGuid().ToString("n"));
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        Directory.CreateDirectory(Path.Combine(Root, "templates"));
        Directory.CreateDirectory(Path.Combine(Root, "animations"));
        Directory.CreateDirectory(Path.Combine(Root, "sounds"));
        Write("project.yaml", "tags: [Untagged, Player, MainCamera, enemy, People]\nlayers: { 0: Default, 9: enemy, 10: People, 11: Player }\n");
    }

    public string Root { get; }

    public ContentFolder Write(string relative, string text)
    {
        File.WriteAllText(Path.Combine(Root, relative), text);
        return this;
    }

    public ContentLibrary Open() => ContentLibrary.Open(Root, GameAssembly.Assembly);

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
