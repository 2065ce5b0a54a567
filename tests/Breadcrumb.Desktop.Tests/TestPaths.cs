namespace Breadcrumb.Desktop.Tests;

/// <summary>Where the repository, its content and the built program are, seen from the test's output folder.</summary>
internal static class TestPaths
{
    public static string RepoRoot { get; } = FindRoot();

    public static string Content => Path.Combine(RepoRoot, "content");

    public static string TestScenes => Path.Combine(AppContext.BaseDirectory, "Scenes");

    public static string AlsaNullConfig => Path.Combine(AppContext.BaseDirectory, "asound-null.conf");

    /// <summary>The program's main assembly, built with the same configuration as the tests.</summary>
    public static string Program
    {
        get
        {
            // The tests run from tests/Breadcrumb.Desktop.Tests/bin/CONFIG/TFM/.
            var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            string tfm = output.Name;
            string config = output.Parent!.Name;
            return Path.Combine(RepoRoot, "src", "Breadcrumb.Desktop", "bin", config, tfm, "breadcrumb.dll");
        }
    }

    /// <summary>A scratch content folder: the repository's project.yaml and sound recipes plus the test scenes.</summary>
    public static string MakeTestContent()
    {
        string dir = Path.Combine(Path.GetTempPath(), "breadcrumb-desktop-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        File.Copy(Path.Combine(Content, "project.yaml"), Path.Combine(dir, "project.yaml"));
        Directory.CreateDirectory(Path.Combine(dir, "sounds"));
        foreach (string f in Directory.EnumerateFiles(Path.Combine(Content, "sounds"), "*.yaml"))
        {
            File.Copy(f, Path.Combine(dir, "sounds", Path.GetFileName(f)));
        }
        foreach (string f in Directory.EnumerateFiles(TestScenes, "*.yaml"))
        {
            File.Copy(f, Path.Combine(dir, "scenes", Path.GetFileName(f)));
        }
        return dir;
    }

    private static string FindRoot()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Breadcrumb.slnx")))
            {
                return d.FullName;
            }
        }
        throw new InvalidOperationException("the tests are not inside the repository");
    }
}
