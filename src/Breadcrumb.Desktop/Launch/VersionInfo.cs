using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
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

    /// <summary>
    /// --version: prints <see cref="Describe()"/> and exits 0. Given with anything else it is a usage
    /// error, so that a run never starts with its other options unread.
    /// </summary>
    public static Option<bool> Option(TextWriter output)
    {
        var option = new Option<bool>("--version") { Description = "Show version information", Arity = ArgumentArity.Zero, Action = new PrintVersion(output) };
        option.Validators.Add(r =>
        {
            if (!r.Implicit && r.Parent is CommandResult command && command.Children.Any(c => c != r && c is not OptionResult { Implicit: true }))
            {
                r.AddError("--version option cannot be combined with other arguments.");
            }
        });
        return option;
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
