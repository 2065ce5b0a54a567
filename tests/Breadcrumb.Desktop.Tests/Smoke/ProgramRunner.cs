using System.Diagnostics;

namespace Breadcrumb.Desktop.Tests.Smoke;

/// <summary>Runs the built program in its own process, under a virtual screen when there is no display.</summary>
internal static class ProgramRunner
{
    public sealed record Result(int ExitCode, string Output, string Error);

    public static Result Run(bool needsDisplay, params string[] args) => RunWithAlsa(needsDisplay, TestPaths.AlsaNullConfig, args);

    /// <summary>Runs it with ALSA reading <paramref name="alsaConfig"/> (the null device's file gives a silent sound card).</summary>
    public static Result RunWithAlsa(bool needsDisplay, string alsaConfig, params string[] args)
    {
        string program = TestPaths.Program;
        Assert.True(File.Exists(program), $"the program is not built at {program}");
        bool virtualScreen = needsDisplay && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (!virtualScreen)
        {
            return Start("dotnet", [program, .. args], alsaConfig);
        }
        Assert.True(OnPath("xvfb-run"), "no DISPLAY and no xvfb-run: install xvfb (and xauth) to run the window tests");
        // Window tests run side by side, here and on other checkouts of the machine: each gets an
        // authority file of its own (xvfb-run's default is shared by the working folder), and a
        // server number that another run took between xvfb-run's look and its start is tried again.
        Result result = new(1, "", "");
        for (int attempt = 0; attempt < 3; attempt++)
        {
            string auth = Path.Combine(Path.GetTempPath(), "breadcrumb-xauth-" + Guid.NewGuid().ToString("N"));
            try
            {
                result = Start("xvfb-run", ["-a", "-f", auth, "-s", "-screen 0 1280x720x24", "dotnet", program, .. args], alsaConfig);
            }
            finally
            {
                File.Delete(auth);
            }
            if (!result.Error.Contains("cannot open a window: no display", StringComparison.Ordinal))
            {
                break;
            }
        }
        return result;
    }

    /// <summary>
    /// Runs the program in a virtual screen of its own (never the desktop's: the driver moves the
    /// pointer) and, once the window has drawn its first scene, runs <paramref name="driver"/>, shell
    /// lines that send it real X events with xdotool (<c>$WINDOW</c> is the game's window); then waits
    /// for the program to end. The program runs with --trace-scenes, and <c>shown NAME [S]</c> waits
    /// (up to S seconds, default 100) until it has drawn that scene, which then reads the events sent
    /// after: a loaded machine may take many seconds over a load, and events sent meanwhile would pile
    /// up and reach the game in one poll, where the first screen to look takes them all.
    /// </summary>
    public static Result RunDriven(string driver, params string[] args)
    {
        string program = TestPaths.Program;
        Assert.True(File.Exists(program), $"the program is not built at {program}");
        Assert.True(OnPath("xvfb-run") && OnPath("xdotool"), "the input tests need xvfb-run (xvfb, xauth) and xdotool installed");
        string script = Path.Combine(Path.GetTempPath(), "breadcrumb-driver-" + Guid.NewGuid().ToString("N") + ".sh");
        File.WriteAllText(script, $$"""
            #!/bin/bash
            # The game's error stream is read here while it runs, and passed on when it ends.
            log=$(mktemp)
            "$@" 2>"$log" &
            game=$!
            shown() {
              for i in $(seq 1 $(( ${2:-100} * 4 ))); do
                grep -q -x -F "shown: $1" "$log" && return 0
                kill -0 $game 2>/dev/null || break
                sleep 0.25
              done
              echo "driver: the game did not show $1 within ${2:-100} s" >&2
              return 1
            }
            finish() {
              wait $game
              status=$?
              cat "$log" >&2
              rm -f "$log"
              exit ${1:-$status}
            }
            first=
            for i in $(seq 1 400); do
              first=$(grep -m 1 '^shown: ' "$log" | cut -c 8-)
              [ -n "$first" ] && break
              kill -0 $game 2>/dev/null || break
              sleep 0.25
            done
            WINDOW=$(xdotool search --onlyvisible --name '^Breadcrumb$' 2>/dev/null | head -n 1)
            if [ -z "$first" ] || [ -z "$WINDOW" ]; then
              echo "driver: the game's window never showed a scene" >&2
              kill $game 2>/dev/null
              finish 97
            fi
            {{driver}}
            finish
            """.Replace("\r\n", "\n", StringComparison.Ordinal));
        Result result = new(1, "", "");
        try
        {
            for (int attempt = 0; attempt < 3; attempt++)
            {
                string auth = Path.Combine(Path.GetTempPath(), "breadcrumb-xauth-" + Guid.NewGuid().ToString("N"));
                try
                {
                    result = Start("xvfb-run", ["-a", "-f", auth, "-s", "-screen 0 1280x720x24", "bash", script, "dotnet", program, .. args, "--trace-scenes"], TestPaths.AlsaNullConfig);
                }
                finally
                {
                    File.Delete(auth);
                }
                if (!result.Error.Contains("cannot open a window: no display", StringComparison.Ordinal))
                {
                    break;
                }
            }
        }
        finally
        {
            File.Delete(script);
        }
        return result;
    }

    private static Result Start(string file, IEnumerable<string> arguments, string alsaConfig)
    {
        var info = new ProcessStartInfo(file, arguments) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.Environment["ALSA_CONFIG_PATH"] = alsaConfig;
        // The program keeps settings and records in the configuration folder: never the real one,
        // and never one another run shares. Runs go side by side (test classes in parallel, other
        // checkouts of the machine), and a window size or record one of them saves must not
        // reach the next: every run starts as a fresh install does.
        string config = Path.Combine(Path.GetTempPath(), "breadcrumb-test-config-" + Guid.NewGuid().ToString("N"));
        info.Environment["XDG_CONFIG_HOME"] = config;
        try
        {
            using Process p = Process.Start(info)!;
            Task<string> output = p.StandardOutput.ReadToEndAsync();
            Task<string> error = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
            {
                p.Kill(entireProcessTree: true);
                Assert.Fail($"the program did not finish within 2 minutes: {string.Join(' ', arguments)}");
            }
            return new Result(p.ExitCode, output.Result, error.Result);
        }
        finally
        {
            if (Directory.Exists(config))
            {
                Directory.Delete(config, recursive: true);
            }
        }
    }

    private static bool OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, name)));
}
