namespace Breadcrumb.Desktop;

internal static class Program
{
    private static int Main(string[] args) => Launch.CommandLine.Run(args, Console.Out, Console.Error);
}
