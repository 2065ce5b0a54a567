namespace Breadcrumb.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        Launch.StartupWarmUp.Begin();
        return Launch.CommandLine.Run(args, Console.Out, Console.Error);
    }
}
