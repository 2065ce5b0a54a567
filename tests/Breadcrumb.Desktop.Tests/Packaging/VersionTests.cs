/*
 * Covers the version text at two levels: the formatting of an informational version string, and
 * the command line that prints it.
 */
using Breadcrumb.Desktop.Launch;

namespace Breadcrumb.Desktop.Tests.Packaging;

public sealed class VersionTests
{
    /// <summary>
    /// What follows the plus sign is the commit. No plus, or nothing after it, gives the "commit
    /// unknown" wording, and null also falls back to version 0.0.0.
    /// </summary>
    [Theory]
    [InlineData("0.9.0+45f39390cc88bcca638f65459a8f86f090a73d1e", "Breadcrumb 0.9.0 (commit 45f39390cc88bcca638f65459a8f86f090a73d1e)")]
    [InlineData("1.2.3", "Breadcrumb 1.2.3 (built outside a git checkout: commit unknown)")]
    [InlineData("1.2.3+", "Breadcrumb 1.2.3 (built outside a git checkout: commit unknown)")]
    [InlineData(null, "Breadcrumb 0.0.0 (built outside a git checkout: commit unknown)")]
    public void The_version_line_names_the_version_and_the_commit(string? informational, string expected) =>
        Assert.Equal(expected, VersionInfo.Describe(informational));

    [Fact]
    public void Version_prints_one_line_and_runs_nothing_else()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = CommandLine.Run(["--version"], output, error);
        Assert.Equal(0, code);
        Assert.Equal("", error.ToString());
        Assert.StartsWith("Breadcrumb ", output.ToString(), StringComparison.Ordinal);
        // Empty entries are removed so that the line's own trailing newline does not count as a
        // second line.
        Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
