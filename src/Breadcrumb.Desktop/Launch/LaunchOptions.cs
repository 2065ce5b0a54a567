namespace Breadcrumb.Desktop.Launch;

/// <summary>What the command line asked for.</summary>
internal sealed record LaunchOptions
{
    public const string DefaultScene = "Menu_level";

    /// <summary>The scene a plain start opens while there is no <see cref="DefaultScene"/>.</summary>
    public const string FallbackScene = "Showcase";

    public string Scene { get; init; } = DefaultScene;

    /// <summary>True when --scene was given (an explicit scene that is missing is an error).</summary>
    public bool SceneGiven { get; init; }

    public ulong Seed { get; init; } = 1;

    public bool Headless { get; init; }

    /// <summary>Simulated seconds to run (headless), or after which the window closes; null: until closed.</summary>
    public float? Seconds { get; init; }

    public int Repeat { get; init; } = 1;

    public string? InputFile { get; init; }

    public string? DumpFile { get; init; }

    public string? ScreenshotFile { get; init; }

    public int Frames { get; init; } = 30;

    public string? RecordFile { get; init; }

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool Fullscreen { get; init; }

    public bool Mute { get; init; }

    public bool Autoplay { get; init; }

    /// <summary>The content folder; null: found by walking up from the working and program folders.</summary>
    public string? ContentRoot { get; init; }

    public bool DebugOverlay { get; init; }

    /// <summary>A screen open at launch, for a look at it: "title", "pause", "options" or "quit"; null: none.</summary>
    public string? OpenScreen { get; init; }

    /// <summary>Multisampling: on, off, or (the default) on unless the GL renderer fills pixels in software.</summary>
    public AntiAliasingMode AntiAliasing { get; init; } = AntiAliasingMode.Auto;

    /// <summary>--render-scale: the share of the window's size the scene is drawn at, 0 for auto; null: as the settings say.</summary>
    public float? RenderScale { get; init; }

    /// <summary>Frames of the zone frame benchmark (--bench-zone); null: no benchmark.</summary>
    public int? BenchZoneFrames { get; init; }

    /// <summary>Headless: tell how long each phase of the start took (--timings).</summary>
    public bool Timings { get; init; }

    /// <summary>
    /// The window says on the error stream when each scene it loads is on the screen (--trace-scenes),
    /// so a script driving it with real input knows when the scene reads its input.
    /// </summary>
    public bool TraceScenes { get; init; }

    /// <summary>Seconds of the frame-rate benchmark; null: no benchmark.</summary>
    public float? BenchFps { get; init; }
}

/// <summary>Whether the window multisamples its edges.</summary>
internal enum AntiAliasingMode
{
    Auto,
    On,
    Off,
}
