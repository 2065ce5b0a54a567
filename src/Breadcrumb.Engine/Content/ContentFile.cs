namespace Breadcrumb.Engine.Content;

/// <summary>
/// Reads one content file as text, or says in one line why it cannot: missing, a link to nothing,
/// not a plain file (a pipe or a device would block the reader for ever), too large, unreadable.
/// </summary>
public static class ContentFile
{
    /// <summary>Hand-written YAML stays far below this; a larger file is a mistake, not content.</summary>
    public const long MaxBytes = 8 * 1024 * 1024;

    /// <summary>The text of <paramref name="path"/>; a <see cref="ContentException"/> naming <paramref name="file"/> when it cannot be read.</summary>
    public static string ReadText(string path, string file)
    {
        var mark = new ContentMark(file, 0, 0);
        FileInfo info;
        try
        {
            info = new FileInfo(path);
            if (info.LinkTarget is not null)
            {
                FileSystemInfo? target = info.ResolveLinkTarget(returnFinalTarget: true);
                if (target is not FileInfo { Exists: true } real)
                {
                    throw new ContentException(mark, $"the file is a link to '{info.LinkTarget}', which does not exist");
                }
                info = real;
            }
            if (!info.Exists)
            {
                throw new ContentException(mark, Directory.Exists(path) ? "a folder stands where the file should be" : "the file does not exist");
            }
            // A pipe, a socket or a device reports no length; reading one would wait for ever.
            // An empty plain file reads as nothing either, so both are told the same.
            if (info.Length == 0)
            {
                throw new ContentException(mark, "the file is empty (or not a plain file)");
            }
            if (info.Length > MaxBytes)
            {
                throw new ContentException(mark, $"the file is {info.Length / (1024 * 1024)} MB; content files are at most {MaxBytes / (1024 * 1024)} MB");
            }
            return File.ReadAllText(info.FullName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            throw new ContentException(mark, $"the file cannot be read: {e.Message}");
        }
    }
}
