namespace Breadcrumb.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        Launch.StartupCollections.HoldOff();
        // Two workers keep ahead of the main thread's reading without crowding a small machine.
        Launch.ContentReadAhead? readAhead = Launch.ContentReadAhead.Begin(args, workers: Math.Clamp(Environment.ProcessorCount - 1, 1, 2));
        return Launch.CommandLine.Run(args, Launch.StandardStreams.Output(), Launch.StandardStreams.Error(), readAhead);
    }
}
