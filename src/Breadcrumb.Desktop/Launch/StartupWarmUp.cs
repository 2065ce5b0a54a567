using Breadcrumb.Engine.Content;

namespace Breadcrumb.Desktop.Launch;

/// <summary>
/// Work a start would otherwise wait for, done on a worker thread while the main thread reads the
/// command line and opens the content: the YAML reader's first document, whose cost is mostly the
/// library's own first use (the pattern it compiles for tags, its parser's first calls). Only
/// library code runs there, on a document of its own: nothing the game reads or decides is
/// touched, so a run is the same with or without it.
/// </summary>
internal static class StartupWarmUp
{
    internal const string Document = """
        # a template's shapes: mappings, lists, flow lists, quoted and plain scalars
        name: WarmUp
        scale: [0.7, 0.45, 0.45]
        components:
          - type: MeshRenderer
            color: "#6a994e"
            on: { target: ., call: Start }
          - type: AudioSource
            volume: 0.5
        tracks:
          Body/ArmL:
            - { t: 0, rot: [0, 0, 10] }
            - { t: 0.5, pos: [0, 1, 0], scale: [1, 1, 1] }
        notes: 'A2 - E3 . x'
        """;

    public static void Begin()
    {
        var worker = new Thread(WarmUp) { IsBackground = true, Name = "start-up warm-up" };
        worker.Start();
    }

    private static void WarmUp()
    {
        try
        {
            Yaml.Parse(Document, "warm-up.yaml");
        }
        catch (ContentException)
        {
            // The document is ours and reads cleanly (a test keeps it so); a failure would only cost the head start.
        }
    }
}
