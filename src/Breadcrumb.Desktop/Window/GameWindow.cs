using Breadcrumb.Desktop.Headless;
using Breadcrumb.Desktop.Input;
using Breadcrumb.Desktop.Launch;
using Breadcrumb.Desktop.Settings;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Input;
using Breadcrumb.Game.Autoplay;
using Breadcrumb.Game.Session;

namespace Breadcrumb.Desktop.Window;

/// <summary>
/// The game in a window: 1280×720 by default, resizable, F11 full screen, Esc pauses (the world
/// stops) or, on the title, opens its menu, F3 the debug overlay; the player's settings and
/// records are read from the configuration folder. With --screenshot it renders --frames frames at a fixed 1/60 s
/// each, saves a PNG and exits.
/// </summary>
internal static class GameWindow
{
    public const string Title = "Breadcrumb";

    public static int Run(LaunchOptions options, ContentLibrary content, TextWriter output, TextWriter error)
    {
        if (!LaunchContent.TryReadInput(options.InputFile, error, out ScriptedInput? script))
        {
            return 1;
        }
        bool capture = options.ScreenshotFile is not null;
        using WindowHost? host = WindowHost.TryOpen(options, vsync: !capture, error);
        if (host is null)
        {
            return 1;
        }
        GameSession session = host.NewSession(content, options.Seed, error);
        World world = session.World;
        var store = new SettingsStore(ConfigFolder.Locate(), options, error);
        var pump = new InputPump(new RaylibRawInput());
        var windowInput = new WindowInput(pump, store.Current.Keys);
        IInputSource source = options.Autoplay ? new AutoplayInput(world) : script ?? (IInputSource)windowInput;
        InputRecorder? recorder = options.RecordFile is not null ? new InputRecorder(source) : null;
        world.InputSource = recorder ?? source;
        if (!session.Start(options.Scene))
        {
            return 1;
        }
        StartupCollections.Resume();
        var screens = new GameScreens(session, store, windowInput, pump, host.SetSoundPaused);
        if (options.OpenScreen is { } opened)
        {
            screens.OpenAtLaunch(opened);
        }
        var loop = new WindowLoop(world, host, windowInput, pump, screens, options, error);
        int result = loop.Run();
        if (options.Seconds is not null)
        {
            output.WriteLine($"window: frames={loop.Frames}");
        }
        if (recorder is not null && options.RecordFile is not null)
        {
            recorder.Save(options.RecordFile, world.Clock.FrameCount);
            error.WriteLine($"recorded {recorder.Entries.Count} input entries to {options.RecordFile}");
        }
        // The line a headless run prints: replaying the recording headless prints it again.
        output.WriteLine(HeadlessRunner.Summary(world));
        return result;
    }
}
