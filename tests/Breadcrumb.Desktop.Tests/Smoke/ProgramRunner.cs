using System.Diagnostics;

namespace Breadcrumb.Desktop.Tests.Smoke;

/// <summary>Runs the built program in its own process, under a virtual screen when there is no display.</summary>
internal static class ProgramRunner
{
    public sealed record Result(int ExitCode, string Output, string Error);

    public static Result Run(bool needsDisplay, params string[] args)
    {
        string program = TestPaths.Program;
        Assert.True(File.Exists(program), $"the program is not built at {program}");
        var info = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (needsDisplay && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Assert.True(OnPath("xvfb-run"), "no DISPLAY and no xvfb-run: install xvfb (and xauth) to run the window tests");
            info.FileName = "xvfb-run";
            foreach (string a in (string[])["-a", "-s", "-screen 0 1280x720x24", "dotnet", program])
            {
                info.ArgumentList.Add(a);
            }
        }
        else
        {
            info.FileName = "dotnet";
            info.ArgumentList.Add(program);
        }
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }
        info.Environment["ALSA_CONFIG_PATH"] = TestPaths.AlsaNullConfig;
        using Process p = Process.Start(info)!;
        Task<string> output = p.StandardOutput.ReadToEndAsync();
        Task<string> error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the program did not finish within 2 minutes: {string.Join(' ', args)}");
        }
        return new Result(p.ExitCode, output.Result, error.Result);
    }

    private static bool OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, name)));
}
