using Breadcrumb.Engine.Content;
using Breadcrumb.Game.Session;

namespace Breadcrumb.Game.Tests.LevelFlow;

/// <summary>
/// A throwaway content folder, deleted after the test: either empty but for a small project file
/// (the game's tags and layers), for files a test writes, or a copy of the game's own content with
/// fixture scenes of the tests beside its scenes.
/// </summary>
internal sealed class ContentFolder : IDisposable
{
    private ContentLibrary? library;

    /// <summary>An empty folder with a project file; the test writes its scenes and templates.</summary>
    public ContentFolder()
        : this(CreateEmpty()) =>
        Write("project.yaml", "tags: [Untagged, Player, MainCamera, enemy, People]\nlayers: { 0: Default, 9: enemy, 10: People, 11: Player }\n");

    private ContentFolder(string root) => Root = root;

    public string Root { get; }

    /// <summary>The library on this folder, opened at first use (for folders whose files are all written by then).</summary>
    public ContentLibrary Library => library ??= Open();

    /// <summary>The game's content copied, with the named scenes of LevelFlow/Fixtures added to it.</summary>
    public static ContentFolder CopyOfGame(params string[] fixtureScenes)
    {
        string source = ContentLibrary.FindContentRoot(AppContext.BaseDirectory)
            ?? throw new InvalidOperationException("no content folder above " + AppContext.BaseDirectory);
        var folder = new ContentFolder(NewRoot());
        foreach (string file in Directory.EnumerateFiles(source, "*.yaml", SearchOption.AllDirectories))
        {
            string target = Path.Combine(folder.Root, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        string fixtures = Path.Combine(AppContext.BaseDirectory, "LevelFlow", "Fixtures");
        foreach (string scene in fixtureScenes)
        {
            File.Copy(Path.Combine(fixtures, scene + ".yaml"), Path.Combine(folder.Root, "scenes", scene + ".yaml"));
        }
        return folder;
    }

    public ContentFolder Write(string relative, string text)
    {
        File.WriteAllText(Path.Combine(Root, relative), text);
        return this;
    }

    /// <summary>Opens the folder as it is now.</summary>
    public ContentLibrary Open() => GameContent.Open(Root);

    public void Dispose() => Directory.Delete(Root, recursive: true);

    private static string NewRoot() => Path.Combine(Path.GetTempPath(), "breadcrumb-game-tests-" + Guid.NewGuid().ToString("n"));

    private static string CreateEmpty()
    {
        string root = NewRoot();
        foreach (string folder in new[] { "scenes", "templates", "animations", "sounds" })
        {
            Directory.CreateDirectory(Path.Combine(root, folder));
        }
        return root;
    }
}
