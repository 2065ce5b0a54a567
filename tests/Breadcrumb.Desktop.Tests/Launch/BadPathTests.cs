/*
 * Runs the command line in-process with paths that are missing, folders, pipes or links to
 * nothing, and checks the exit code and the message. Every test works on a content folder and a
 * scratch folder of its own, made as the test object is built and deleted in Dispose, so a test
 * may damage them freely. Run captures both output streams, and Pipe makes the one kind of file
 * that .NET has no call for.
 */
using Breadcrumb.Desktop.Launch;

namespace Breadcrumb.Desktop.Tests.Launch;

/// <summary>Paths a clumsy user gives: each is one clear line and exit 1, told before the run, never a trace or a hang.</summary>
public sealed class BadPathTests : IDisposable
{
    private readonly string content = TestPaths.MakeTestContent();
    private readonly string scratch = Directory.CreateTempSubdirectory("breadcrumb-paths-").FullName;

    public void Dispose()
    {
        Directory.Delete(content, recursive: true);
        Directory.Delete(scratch, recursive: true);
    }

    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = CommandLine.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Needs the mkfifo program, so these tests want a Unix system. Opening such a pipe for reading
    /// blocks until someone writes to it, and nobody does here: code that opened it would hang the
    /// test rather than fail it.
    /// </summary>
    private string Pipe(string name)
    {
        string path = Path.Combine(scratch, name);
        using System.Diagnostics.Process mkfifo = System.Diagnostics.Process.Start("mkfifo", path);
        mkfifo.WaitForExit();
        return path;
    }

    public static TheoryData<string, string> BadOutputs => new()
    {
        { "--dump", "missing/dump.json" },
        { "--dump", "." },
        { "--record", "missing/input.yaml" },
        { "--screenshot", "missing/shot.png" },
    };

    [Theory]
    [MemberData(nameof(BadOutputs))]
    public void An_output_path_that_cannot_be_written_stops_the_run_before_it_starts(string option, string relative)
    {
        string path = Path.Combine(scratch, relative);
        // Each output option needs companions it is accepted with, or the run would end as a usage
        // error with exit code 2 before the path is looked at: --screenshot, for one, is refused
        // together with --headless.
        string[] mode = option == "--dump" ? ["--headless", "--seconds", "60"] : option == "--record" ? ["--seconds", "60"] : ["--frames", "1"];
        (int code, string output, string err) = Run(["--content", content, "--scene", "Counting", option, path, .. mode]);

        Assert.Equal(1, code);
        // A finished headless run prints a summary line, so empty output shows that the run never
        // got that far.
        Assert.Equal("", output);
        Assert.StartsWith($"error: {option}: cannot write '{path}': ", err, StringComparison.Ordinal);
        Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void Input_that_is_a_folder_a_pipe_a_broken_link_or_missing_is_told_as_such()
    {
        string link = Path.Combine(scratch, "link.yaml");
        // Creating a link does not require its target, so this one leads nowhere from the start.
        File.CreateSymbolicLink(link, Path.Combine(scratch, "gone.yaml"));
        (string Path, string Says)[] cases =
        [
            (scratch, "a folder stands where the file should be"),
            (Pipe("pipe.yaml"), "not a plain file"),
            (link, "which does not exist"),
            (Path.Combine(scratch, "none.yaml"), "the file does not exist"),
        ];
        foreach ((string path, string says) in cases)
        {
            (int code, _, string err) = Run("--content", content, "--headless", "--scene", "Counting", "--input", path);
            Assert.Equal(1, code);
            Assert.StartsWith($"error: --input: {path}: ", err, StringComparison.Ordinal);
            Assert.Contains(says, err, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_content_folder_with_no_scenes_says_so()
    {
        string empty = Path.Combine(scratch, "empty");
        Directory.CreateDirectory(Path.Combine(empty, "scenes"));
        // With a good project file in place, the empty scenes folder is the only thing left to
        // complain about.
        File.Copy(Path.Combine(content, "project.yaml"), Path.Combine(empty, "project.yaml"));

        (int code, _, string err) = Run("--content", empty, "--headless");
        Assert.Equal((1, $"error: there are no scenes in {Path.Combine(empty, "scenes")}"), (code, err.Trim()));
        (code, _, err) = Run("validate", empty);
        Assert.Equal(1, code);
        Assert.Contains("there are no scenes", err, StringComparison.Ordinal);
    }

    [Fact]
    public void A_broken_link_or_a_pipe_among_the_content_files_fails_validation_without_waiting()
    {
        // Pipe creates only inside the scratch folder, so the result is moved in among the scenes.
        File.Move(Pipe("Pipe.yaml"), Path.Combine(content, "scenes", "Pipe.yaml"));
        File.CreateSymbolicLink(Path.Combine(content, "scenes", "Link.yaml"), Path.Combine(content, "gone.yaml"));

        (int code, _, string err) = Run("validate", content);
        Assert.Equal(1, code);
        Assert.Contains("scenes/Pipe.yaml: the file is empty (or not a plain file)", err, StringComparison.Ordinal);
        Assert.Contains("scenes/Link.yaml: the file is a link to", err, StringComparison.Ordinal);

        // The real file must give up its name first, since a link cannot be created over an
        // existing file. The two bad scenes are still there, yet the error has to start with
        // project.yaml.
        File.Move(Path.Combine(content, "project.yaml"), Path.Combine(content, "project.real"));
        File.CreateSymbolicLink(Path.Combine(content, "project.yaml"), Path.Combine(content, "nothing.yaml"));
        (code, _, err) = Run("--content", content, "--headless", "--scene", "Counting");
        Assert.Equal(1, code);
        Assert.StartsWith("error: project.yaml: the file is a link to", err, StringComparison.Ordinal);
    }
}
