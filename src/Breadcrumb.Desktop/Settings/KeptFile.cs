using Breadcrumb.Engine.Content;

namespace Breadcrumb.Desktop.Settings;

/// <summary>
/// A small file the game keeps for the player in the configuration folder. A file that cannot be
/// read, or holds a mistake, gives the defaults and one message naming its place; the file itself
/// is kept beside as NAME.broken.yaml, so that nothing the player wrote is lost. Writes go through
/// a temporary file, so a crash mid-write never leaves half a file.
/// </summary>
internal static class KeptFile
{
    public static T Load<T>(string folder, string fileName, Func<string, string, T> parse, Func<T> defaults, string what, out string? problem)
    {
        problem = null;
        string path = Path.Combine(folder, fileName);
        if (!File.Exists(path))
        {
            return defaults();
        }
        try
        {
            return parse(File.ReadAllText(path), path);
        }
        catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException)
        {
            string kept = SetAside(path, Path.Combine(folder, BrokenName(fileName)));
            problem = $"{what} could not be read: {e.Message}; the defaults are used{kept}";
            return defaults();
        }
    }

    public static bool Save(string folder, string fileName, string text, string what, out string? problem)
    {
        problem = null;
        try
        {
            Directory.CreateDirectory(folder);
            string path = Path.Combine(folder, fileName);
            string temp = path + ".new";
            File.WriteAllText(temp, text);
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{what} could not be saved in {folder}: {e.Message}";
            return false;
        }
    }

    public static string BrokenName(string fileName) => Path.GetFileNameWithoutExtension(fileName) + ".broken" + Path.GetExtension(fileName);

    /// <summary>Moves a bad file aside; says where it went, or nothing when it could not be moved.</summary>
    private static string SetAside(string path, string broken)
    {
        try
        {
            File.Move(path, broken, overwrite: true);
            return $" (the file is kept as {broken})";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }
}
