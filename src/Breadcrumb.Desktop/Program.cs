namespace Breadcrumb.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        Launch.StartupCollections.HoldOff();
        // Two workers keep ahead of the main thread's reading without crowding a small machine.
        Launch.ContentReadAhead? readAhead = Launch.ContentReadAhead.Begin(args, workers: Math.Clamp(Environment.ProcessorCount - 1, 1, 2));
        Launch.LibraryWarmUp? warmUp = Launch.LibraryWarmUp.Begin(args);
        return Launch.CommandLine.Run(args, Launch.StandardStreams.Output(), Launch.StandardStreams.Error(), readAhead, warmUp);
    }
}
