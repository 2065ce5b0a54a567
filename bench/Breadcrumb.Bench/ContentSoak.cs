using System.Globalization;
using Breadcrumb.Engine.Content;
using Breadcrumb.Game.Tests.Content.Fuzz;

namespace Breadcrumb.Bench;

/// <summary>
/// `fuzz [--cases N] [--seed S] [--out DIR]`: the tests' content fuzzer run for as long as asked,
/// for soaking the readers. Prints progress and the report; each failing case's mutated file is
/// written to DIR (default: fuzz-failures/ in the working folder) to replay by hand. Exit 1 on any failure.
/// </summary>
internal static class ContentSoak
{
    public static int Run(string[] args)
    {
        int cases = 20_000;
        int seed = 1;
        string outDir = "fuzz-failures";
        for (int i = 1; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--cases" when int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0:
                    cases = n;
                    break;
                case "--seed" when int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int s):
                    seed = s;
                    break;
                case "--out":
                    outDir = args[i + 1];
                    break;
                default:
                    Console.Error.WriteLine($"usage: fuzz [--cases N] [--seed S] [--out DIR]; '{args[i]} {args[i + 1]}' is not understood");
                    return 2;
            }
        }
        string content = ContentLibrary.FindContentRoot(AppContext.BaseDirectory) ?? ContentLibrary.FindContentRoot(Directory.GetCurrentDirectory())
            ?? throw new InvalidOperationException("no content folder found above the benchmark");
        using var fuzzer = new ContentFuzzer(content);
        Console.WriteLine($"fuzzing {fuzzer.TargetCount} files of {content}: {cases} cases from seed {seed}");
        FuzzReport report = fuzzer.Run(cases, seed, done => Console.WriteLine($"  {done} cases"));
        Console.WriteLine(report);
        if (report.Failures.Count > 0)
        {
            Directory.CreateDirectory(outDir);
            foreach (FuzzFailure f in report.Failures)
            {
                Console.WriteLine(f);
                File.WriteAllText(Path.Combine(outDir, $"seed{seed}-case{f.Case}-{Path.GetFileName(f.File)}"), f.Text);
            }
        }
        return report.Failures.Count == 0 ? 0 : 1;
    }
}
