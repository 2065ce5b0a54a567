using System.CommandLine;
using System.CommandLine.Invocation;
using System.Reflection;

namespace Breadcrumb.Desktop.Launch;

/// <summary>
/// The program's version and the commit it was built from. The build stamps both into the
/// assembly's informational version as "VERSION+COMMIT" (the SDK reads the commit from git).
/// </summary>
internal static class VersionInfo
{
    public static string Describe() => Describe(typeof(VersionInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    public static string Describe(string? informational)
    {
        string text = string.IsNullOrWhiteSpace(informational) ? "0.0.0" : informational.Trim();
        int plus = text.IndexOf('+', StringComparison.Ordinal);
        string version = plus < 0 ? text : text[..plus];
        string commit = plus < 0 ? "" : text[(plus + 1)..];
        return commit.Length == 0
            ? $"Breadcrumb {version} (built outside a git checkout: commit unknown)"
            : $"Breadcrumb {version} (commit {commit})";
    }

    /// <summary>Makes the parser's own --version print <see cref="Describe()"/> instead of the bare version string.</summary>
    public static void Install(RootCommand root, TextWriter output)
    {
        foreach (Option option in root.Options)
        {
            if (option is VersionOption version)
            {
                version.Action = new PrintVersion(output);
            }
        }
    }

    private sealed class PrintVersion(TextWriter output) : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            output.WriteLine(Describe());
            return 0;
        }
    }
}
