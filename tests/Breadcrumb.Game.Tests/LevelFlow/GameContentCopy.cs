/*
 * Copies the shipped yaml files into a fresh temp folder, adds the named fixture scenes and then
 * opens a library on the result. The caller owns the folder and must dispose of the object to
 * delete it.
 */
using Breadcrumb.Engine.Content;

namespace Breadcrumb.Game.Tests.LevelFlow;

/// <summary>The game's content copied to a throwaway folder, with fixture scenes of the tests beside its own.</summary>
internal sealed class GameContentCopy : IDisposable
{
    public GameContentCopy(params string[] fixtureScenes)
    {
        string source = ContentLibrary.FindContentRoot(AppContext.BaseDirectory)
            ?? throw new InvalidOperationException("no content folder above " + AppContext.BaseDirectory);
        // The Guid gives each copy its own folder, so tests running at the same time do not
        // collide.
        Root = Path.Combine(Path.GetTempPath(), "breadcrumb-game-" + Guid.NewGuid().ToString("n"));
        foreach (string file in Directory.EnumerateFiles(source, "*.yaml", SearchOption.AllDirectories))
        {
            string target = Path.Combine(Root, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        string fixtures = Path.Combine(AppContext.BaseDirectory, "LevelFlow", "Fixtures");
        foreach (string scene in fixtureScenes)
        {
            // File.Copy does not overwrite, so a fixture named like a shipped scene throws here
            // instead of replacing it.
            File.Copy(Path.Combine(fixtures, scene + ".yaml"), Path.Combine(Root, "scenes", scene + ".yaml"));
        }
        Library = ContentLibrary.Open(Root, GameAssembly.Assembly);
    }

    public string Root { get; }

    public ContentLibrary Library { get; }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
