/*
 * Runs dotnet publish with the profile for this machine, checks which files came out, then starts
 * the program twice: a short headless scene and a version query. Both kinds of process go through
 * Run, which captures output and enforces a time limit. Its keepSdk switch decides whether the
 * child sees the developer's environment or one with the .NET parts removed. Everything written
 * lands in one scratch folder that is deleted at the end.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Breadcrumb.Desktop.Tests.Packaging;

/// <summary>
/// Publishes the shipped build for this machine's platform once, into a scratch folder, and plays
/// it the way a player would: from an unrelated working folder, with no .NET SDK or runtime to be
/// found on the PATH or through DOTNET_ROOT.
/// </summary>
public sealed class PublishedBuildTests
{
    [Fact]
    public void The_self_contained_build_runs_without_the_sdk_from_any_folder()
    {
        string rid = RuntimeInformation.RuntimeIdentifier;
        // Profiles are looked up by runtime identifier, so linux-x64 needs linux-x64.pubxml;
        // without one the test fails here, before the slow publish.
        string profile = Path.Combine(TestPaths.RepoRoot, "src", "Breadcrumb.Desktop", "Properties", "PublishProfiles", rid + ".pubxml");
        Assert.True(File.Exists(profile), $"no shipped build is profiled for this machine's platform ({rid})");

        // The GUID gives each run its own folder, so runs at the same time cannot disturb each
        // other.
        string scratch = Path.Combine(Path.GetTempPath(), "breadcrumb-publish-" + Guid.NewGuid().ToString("N"));
        string output = Path.Combine(scratch, "build");
        string elsewhere = Directory.CreateDirectory(Path.Combine(scratch, "elsewhere")).FullName;
        try
        {
            // Its own artifacts folder keeps the publish from touching the build the tests run on.
            Run("dotnet", TestPaths.RepoRoot, keepSdk: true, TimeSpan.FromMinutes(10),
                "publish", "src/Breadcrumb.Desktop", $"-p:PublishProfile={rid}", "--artifacts-path", Path.Combine(scratch, "artifacts"), "-o", output);

            // The publish's exit code is not looked at; a publish that produced nothing shows up
            // in the file checks that follow.
            string program = Path.Combine(output, OperatingSystem.IsWindows() ? "breadcrumb.exe" : "breadcrumb");
            Assert.True(File.Exists(Path.Combine(output, "content", "project.yaml")), "the content folder is not beside the program");
            Assert.Empty(Directory.EnumerateFiles(output, "*.pdb"));
            if (OperatingSystem.IsLinux())
            {
                Assert.True(File.Exists(Path.Combine(output, "breadcrumb.desktop")), "the Linux build has no desktop entry");
                Assert.True(File.Exists(Path.Combine(output, "breadcrumb.png")), "the Linux build has no icon");
            }

            (int code, string stdout, string stderr) = Run(program, elsewhere, keepSdk: false, TimeSpan.FromMinutes(2), "--headless", "--scene", "Range", "--seconds", "2");
            // The exit code is checked before the output so that a crash is reported with what the
            // program wrote to stderr.
            Assert.True(code == 0, $"exit {code}: {stderr}");
            // Two seconds give 120 frames at 60 a second and 100 steps at 50 a second, so a
            // changed rate of either fails here.
            Assert.StartsWith("scene=Range frames=120 steps=100 ", stdout.Trim(), StringComparison.Ordinal);
            Assert.Contains(" hash=", stdout, StringComparison.Ordinal);

            (code, stdout, _) = Run(program, elsewhere, keepSdk: false, TimeSpan.FromMinutes(1), "--version");
            Assert.Equal(0, code);
            // The pattern demands a commit of 7 to 40 hex digits, so a build made outside a git
            // checkout, whose line says the commit is unknown, does not pass.
            Assert.Matches(@"^Breadcrumb \d+\.\d+\.\d+ \(commit [0-9a-f]{7,40}\)$", stdout.Trim());
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    /// <summary>
    /// Runs one process to its end and returns its exit code and both outputs. A non-zero code is
    /// left for the caller to judge; only overrunning the limit fails the test here.
    /// </summary>
    private static (int Code, string Out, string Err) Run(string file, string workingFolder, bool keepSdk, TimeSpan limit, params string[] args)
    {
        var info = new ProcessStartInfo(file) { WorkingDirectory = workingFolder, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args)
        {
            // ArgumentList quotes each argument as needed, so paths with spaces arrive whole.
            info.ArgumentList.Add(a);
        }
        if (!keepSdk)
        {
            // Nothing of the SDK's may be reachable: the build must carry its own runtime.
            info.Environment.Remove("DOTNET_ROOT");
            // ToList copies the matching names first, because the loop removes entries from the
            // collection it would otherwise be walking.
            foreach (string key in info.Environment.Keys.Where(k => k.StartsWith("DOTNET_", StringComparison.Ordinal) || k.StartsWith("MSBUILD", StringComparison.Ordinal)).ToList())
            {
                info.Environment.Remove(key);
            }
            // A PATH folder holding dotnet or dotnet.exe is dropped whole, along with any other
            // tools in it; empty entries go too.
            info.Environment["PATH"] = string.Join(Path.PathSeparator, (Environment.GetEnvironmentVariable("PATH") ?? "")
                .Split(Path.PathSeparator)
                .Where(d => d.Length > 0 && !File.Exists(Path.Combine(d, "dotnet")) && !File.Exists(Path.Combine(d, "dotnet.exe"))));
            info.Environment["ALSA_CONFIG_PATH"] = TestPaths.AlsaNullConfig;
        }
        using Process p = Process.Start(info)!;
        // Both reads start before the wait: a child that fills an unread pipe would block and
        // never exit.
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            // The whole tree is killed because dotnet publish can start child processes that would
            // outlive it.
            p.Kill(entireProcessTree: true);
            Assert.Fail($"{file} {string.Join(' ', args)} did not finish within {limit}");
        }
        // The process has exited by now, so Result waits only for the rest of the output to be
        // read.
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
