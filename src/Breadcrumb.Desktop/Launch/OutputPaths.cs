namespace Breadcrumb.Desktop.Launch;

/// <summary>
/// The files a run writes (--dump, --record, --screenshot) are checked before it starts, so that a
/// path that cannot be written stops the run at once instead of losing its output at the end.
/// </summary>
internal static class OutputPaths
{
    public static bool AllWritable(LaunchOptions options, TextWriter error) =>
        Writable("--dump", options.DumpFile, error)
        & Writable("--record", options.RecordFile, error)
        & Writable("--screenshot", options.ScreenshotFile, error);

    /// <summary>True when <paramref name="path"/> is null or can be written; else says why.</summary>
    public static bool Writable(string option, string? path, TextWriter error)
    {
        if (path is null)
        {
            return true;
        }
        if (WhyNot(path) is { } why)
        {
            error.WriteLine($"error: {option}: cannot write '{path}': {why}");
            return false;
        }
        return true;
    }

    private static string? WhyNot(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            if (Directory.Exists(full))
            {
                return "it is a folder";
            }
            string? folder = Path.GetDirectoryName(full);
            if (folder is null || !Directory.Exists(folder))
            {
                return $"the folder '{folder}' does not exist";
            }
            bool existed = File.Exists(full);
            // Opening for writing is the only sure test; a file made for the test is removed again.
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete))
            {
            }
            if (!existed)
            {
                File.Delete(full);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }
}
