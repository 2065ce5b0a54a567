using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Input;
using Breadcrumb.Game.Session;

namespace Breadcrumb.Desktop.Launch;

/// <summary>Opens what the command line names (the content folder, the --input script), telling the user why when it cannot.</summary>
internal static class LaunchContent
{
    /// <summary>
    /// Opens the content; on failure writes why to <paramref name="error"/> and returns null. What
    /// <paramref name="readAhead"/> parsed is taken when it read this same folder.
    /// </summary>
    public static ContentLibrary? Open(string? given, TextWriter error, ContentReadAhead? readAhead = null)
    {
        string? root = GameContent.Locate(given);
        if (root is null)
        {
            error.WriteLine(given is null
                ? "error: no content folder found (looked for content/project.yaml above the working folder and the program)"
                : $"error: '{given}' holds no project.yaml (nor content/project.yaml)");
            return null;
        }
        try
        {
            return GameContent.Open(root, readAhead?.Root == root ? readAhead : null);
        }
        catch (ContentException e)
        {
            error.WriteLine($"error: {e.Message}");
            return null;
        }
    }

    /// <summary>The scripted input of --input, or null; writes the error and returns false when the file is broken.</summary>
    public static bool TryReadInput(string? path, TextWriter error, out ScriptedInput? input)
    {
        input = null;
        if (path is null)
        {
            return true;
        }
        try
        {
            input = InputScriptReader.Read(path);
            return true;
        }
        catch (ContentException e)
        {
            error.WriteLine($"error: --input: {e.Message}");
            return false;
        }
    }
}
