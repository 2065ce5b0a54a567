namespace Breadcrumb.Desktop.Settings;

/// <summary>Where the game keeps the player's settings and records: $XDG_CONFIG_HOME/breadcrumb, or the platform's application-data folder.</summary>
internal static class ConfigFolder
{
    public const string AppFolder = "breadcrumb";

    /// <summary>The folder (not created here); null when the platform names none (no home folder).</summary>
    public static string? Locate()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, AppFolder);
        }
        string appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        return string.IsNullOrEmpty(appData) ? null : Path.Combine(appData, AppFolder);
    }
}
