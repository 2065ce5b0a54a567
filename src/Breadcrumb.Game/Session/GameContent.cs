using Breadcrumb.Engine.Content;

namespace Breadcrumb.Game.Session;

/// <summary>Finds and opens a content folder with the game's component types registered.</summary>
public static class GameContent
{
    /// <summary>
    /// The content folder given (or the content/ it holds); else the one beside the program (a
    /// published build carries its content there, so it runs from any working folder); else the
    /// first content/project.yaml above the working folder (a clone), then above the program.
    /// </summary>
    public static string? Locate(string? given)
    {
        if (given is not null)
        {
            string full = Path.GetFullPath(given);
            if (File.Exists(Path.Combine(full, "project.yaml")))
            {
                return full;
            }
            return File.Exists(Path.Combine(full, "content", "project.yaml")) ? Path.Combine(full, "content") : null;
        }
        string besideProgram = Path.Combine(AppContext.BaseDirectory, "content");
        if (File.Exists(Path.Combine(besideProgram, "project.yaml")))
        {
            return Path.GetFullPath(besideProgram);
        }
        return ContentLibrary.FindContentRoot(Directory.GetCurrentDirectory()) ?? ContentLibrary.FindContentRoot(AppContext.BaseDirectory);
    }

    /// <summary>Opens the content folder at <paramref name="root"/>; a broken project file throws <see cref="ContentException"/>.</summary>
    public static ContentLibrary Open(string root) => ContentLibrary.Open(root, GameAssembly.Assembly);

    /// <summary>Opens the content folder at <paramref name="root"/>, taking what <paramref name="readAhead"/> has parsed of it already.</summary>
    public static ContentLibrary Open(string root, IContentReadAhead? readAhead) => ContentLibrary.Open(root, readAhead, GameAssembly.Assembly);

    /// <summary>The game's own content, found above the program (tests and benchmarks play it).</summary>
    public static ContentLibrary OpenShipped() =>
        Open(ContentLibrary.FindContentRoot(AppContext.BaseDirectory)
            ?? throw new InvalidOperationException("no content folder above " + AppContext.BaseDirectory));
}
