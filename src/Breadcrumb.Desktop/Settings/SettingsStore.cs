using Breadcrumb.Desktop.Launch;

namespace Breadcrumb.Desktop.Settings;

/// <summary>
/// The settings and records of one window session: read from the configuration folder at launch
/// (a bad file is reported once), with the command line's --mute, --fullscreen and --render-scale laid over them
/// for this run only, and written back when the options screen closes or a zone is cleared.
/// </summary>
internal sealed class SettingsStore
{
    private readonly string? folder;
    private readonly TextWriter messages;
    private readonly bool muteGiven;
    private readonly bool fullscreenGiven;
    private readonly float? renderScaleGiven;
    private GameSettings saved;

    public SettingsStore(string? folder, LaunchOptions options, TextWriter messages)
    {
        this.folder = folder;
        this.messages = messages;
        saved = new GameSettings();
        Records = new PlayerRecords();
        if (folder is not null)
        {
            saved = SettingsFile.Load(folder, out string? problem);
            Report(problem);
            Records = PlayerRecords.Load(folder, out problem);
            Report(problem);
        }
        else
        {
            Report("no configuration folder: settings and records are not kept after this run");
        }
        Current = Overlay(saved, options);
        muteGiven = options.Mute;
        fullscreenGiven = options.Fullscreen;
        renderScaleGiven = options.RenderScale;
    }

    /// <summary>What this run uses: the saved settings with the command line's overrides.</summary>
    public GameSettings Current { get; }

    public PlayerRecords Records { get; }

    /// <summary>The saved settings with the command line's choices over them.</summary>
    public static GameSettings Overlay(GameSettings saved, LaunchOptions options)
    {
        GameSettings run = saved.Clone();
        if (options.Mute)
        {
            run.Mute = true;
        }
        if (options.Fullscreen)
        {
            run.Fullscreen = true;
        }
        if (options.RenderScale is float scale)
        {
            run.RenderScale = scale;
        }
        return run;
    }

    /// <summary>
    /// What to write for <paramref name="current"/>: an override of the command line that the
    /// player left as it was stays this run's and is not written over the saved choice.
    /// </summary>
    public static GameSettings ForSaving(GameSettings current, GameSettings saved, bool muteGiven, bool fullscreenGiven, float? renderScaleGiven = null)
    {
        GameSettings write = current.Clone();
        if (muteGiven && current.Mute)
        {
            write.Mute = saved.Mute;
        }
        if (fullscreenGiven && current.Fullscreen)
        {
            write.Fullscreen = saved.Fullscreen;
        }
        if (renderScaleGiven == current.RenderScale)
        {
            write.RenderScale = saved.RenderScale;
        }
        return write;
    }

    public void SaveSettings()
    {
        if (folder is null)
        {
            return;
        }
        GameSettings write = ForSaving(Current, saved, muteGiven, fullscreenGiven, renderScaleGiven);
        if (SettingsFile.Save(folder, write, out string? problem))
        {
            saved = write;
        }
        Report(problem);
    }

    public void SaveRecords()
    {
        if (folder is not null)
        {
            Records.Save(folder, out string? problem);
            Report(problem);
        }
    }

    private void Report(string? problem)
    {
        if (problem is not null)
        {
            messages.WriteLine($"warning: {problem}");
        }
    }
}
