/*
 * Feeds the content readers input that could overflow the stack, block, flood a message or fail
 * halfway. In each case the load must end with an error that tells where, and where a scene was
 * already running it must still be there or be brought back. Scenes come from files in a
 * ContentFixture, except for one test that builds them in code so that it can fail in the middle
 * of a build. The tests also hold a library to what it first read: a mended file counts only for a
 * library opened afterwards.
 */
using System.Text;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Tests.Content;

/// <summary>Files written to break the readers: each stops its own load with its place, and the running scene stays.</summary>
public class HostileFileTests
{
    /// <summary>
    /// Repeats open, then inner, then close, so that Nested(2, "[", "]", "") gives "[[]]". The
    /// second index is the length of the text so far, which puts the closers at the end.
    /// </summary>
    private static string Nested(int depth, string open, string close, string inner) =>
        new StringBuilder().Insert(0, open, depth).Append(inner).Insert(open.Length * depth + inner.Length, close, depth).ToString();

    /// <summary>
    /// The 15,000 levels matter because a stack overflow cannot be caught in .NET and would end the
    /// whole test run. Children nested 40 deep are refused as well, though far shallower. For the
    /// deep rows only the line is fixed, as the column depends on where the reader gives up. The
    /// huge name is there for the length check on the message.
    /// </summary>
    public static TheoryData<string, string, string> HostileScenes => new()
    {
        { "a self-referencing alias", "objects:\n  - &a { name: A, children: [*a] }\n", "scenes/Bad.yaml:2:5: anchors (&a) are not supported" },
        { "an alias to nothing", "objects:\n  - *nowhere\n", "scenes/Bad.yaml:2:5: aliases (*nowhere) are not supported" },
        { "mappings 15,000 deep", "objects:\n  - " + Nested(15_000, "{ a: ", " }", "1") + "\n", "scenes/Bad.yaml:2:" },
        { "lists 15,000 deep", "objects:\n  - " + Nested(15_000, "[", "]", "") + "\n", "scenes/Bad.yaml:2:" },
        { "children 40 deep", "objects:\n  - " + Nested(40, "{ name: A, children: [", "] }", "{ name: B }") + "\n", "scenes/Bad.yaml:2:" },
        { "a tab as indentation", "objects:\n  - name: A\n    tag: Untagged\n\tposition: [0, 0, 0]\n", "scenes/Bad.yaml:4:1: a tab in the indentation" },
        { "an empty file", "", "scenes/Bad.yaml: the file is empty" },
        { "a huge name", "objects:\n  - template: " + new string('x', 200_000) + "\n", "scenes/Bad.yaml:2:5: no template named 'xxxxx" },
    };

    [Theory]
    [MemberData(nameof(HostileScenes))]
    public void A_hostile_scene_stops_its_own_load_at_its_place(string why, string text, string expected)
    {
        using var fx = new ContentFixture();
        fx.Write("scenes/Keep.yaml", "objects:\n  - name: Keep\n");
        fx.Write("scenes/Bad.yaml", text);
        var world = new World(new WorldOptions { Scenes = fx.Open() });
        // The scene that has to survive the failed load below.
        Assert.True(world.LoadSceneNow("Keep"));

        Assert.False(world.LoadSceneNow("Bad"), why);
        string first = world.LastLoadErrors[0];
        Assert.StartsWith(expected, first, StringComparison.Ordinal);
        // The name of 200,000 characters must be cut short in the message to stay under this
        // limit.
        Assert.True(first.Length < 400, "a message quotes a value, never floods with it");
        Assert.Equal("Keep", world.ActiveSceneName);
        Assert.NotNull(world.Find("Keep"));
    }

    [Fact]
    public void Pipes_and_broken_links_among_the_scenes_are_told_without_waiting_for_them()
    {
        if (OperatingSystem.IsWindows())
        {
            return; // no pipes or links of this kind there
        }
        using var fx = new ContentFixture();
        string pipe = Path.Combine(fx.Root, "scenes", "Pipe.yaml");
        // Opening a pipe to read waits until someone opens it to write, and nobody does here, so a
        // reader that simply opened the file would hang the test.
        using (System.Diagnostics.Process mkfifo = System.Diagnostics.Process.Start("mkfifo", pipe))
        {
            mkfifo.WaitForExit();
        }
        // The target is never written, so the link leads nowhere.
        File.CreateSymbolicLink(Path.Combine(fx.Root, "scenes", "Link.yaml"), Path.Combine(fx.Root, "nowhere.yaml"));

        IReadOnlyList<string> errors = [.. fx.Open().ValidateAll().Select(e => e.ToString())];
        Assert.Contains("scenes/Pipe.yaml: the file is empty (or not a plain file)", errors);
        // Only the ends are compared, because the target between them lies in a folder with a
        // random name.
        Assert.Contains(errors, e => e.StartsWith("scenes/Link.yaml: the file is a link to '", StringComparison.Ordinal) && e.EndsWith("which does not exist", StringComparison.Ordinal));
    }

    [Fact]
    public void A_scene_whose_build_fails_after_its_check_brings_the_running_scene_back()
    {
        // "Breaks" creates an object before it throws, so the failure comes when the new scene is
        // partly built and the old one has already given way.
        var scenes = new CodeSceneSource()
            .Add("Keep", w => w.CreateObject("Keep"))
            .Add("Breaks", w =>
            {
                w.CreateObject("Half");
                throw new InvalidOperationException("the disk went away");
            });
        var world = new World(new WorldOptions { Scenes = scenes });
        Assert.True(world.LoadSceneNow("Keep"));

        Assert.False(world.LoadSceneNow("Breaks"));
        // One message tells both the cause and which scene was brought back.
        Assert.Equal("scene 'Breaks': the disk went away; 'Keep' runs again", Assert.Single(world.LastLoadErrors));
        Assert.Equal("Keep", world.ActiveSceneName);
        Assert.NotNull(world.Find("Keep"));
        // What the failed build had already created must be gone too.
        Assert.Null(world.Find("Half"));
        // Stepping without an exception shows that the restored world still runs.
        world.RunSteps(3);
    }

    [Fact]
    public void A_file_that_failed_is_read_once_per_library_and_told_at_every_use()
    {
        using var fx = new ContentFixture();
        fx.Write("templates/Broken.yaml", "name: Broken\nlayer: nowhere\n");
        // Three uses of one broken template, whose error has to reach the scene that uses it with
        // the template's own place, not the scene's.
        fx.Write("scenes/Uses.yaml", "objects:\n  - template: Broken\n  - template: Broken\n  - template: Broken\n");
        fx.Write("scenes/Bad.yaml", "objects: [");
        ContentLibrary lib = fx.Open();
        var world = new World(new WorldOptions { Scenes = lib });
        Assert.False(world.LoadSceneNow("Uses"));
        Assert.Contains("templates/Broken.yaml:2:8: unknown layer 'nowhere'", world.LastLoadErrors[0], StringComparison.Ordinal);
        Assert.False(world.LoadSceneNow("Bad"));

        // Mended on disk: this library keeps what it read; a new one (the next run) reads the files again.
        fx.Write("templates/Broken.yaml", "name: Broken\n");
        fx.Write("scenes/Bad.yaml", "objects: []\n");
        Assert.False(world.LoadSceneNow("Uses"));
        Assert.False(world.LoadSceneNow("Bad"));
        // Validation answers from the same first reading, so it still reports the error that is no
        // longer on disk.
        Assert.Contains(lib.ValidateAll(), e => e.ToString().StartsWith("templates/Broken.yaml:2:8:", StringComparison.Ordinal));
        var next = new World(new WorldOptions { Scenes = fx.Open() });
        Assert.True(next.LoadSceneNow("Uses"));
        Assert.True(next.LoadSceneNow("Bad"));
    }

    [Fact]
    public void A_component_check_that_throws_is_an_error_at_the_component_and_the_load_goes_no_further()
    {
        using var fx = new ContentFixture();
        fx.Write("scenes/S.yaml", "objects:\n  - name: A\n    components:\n      - type: ThrowingCheck\n");
        var world = new World(new WorldOptions { Scenes = fx.Open() });

        Assert.False(world.LoadSceneNow("S"));
        // The place is the type name in the scene file. The exception is turned into a message
        // with its type and text, and Single shows that nothing else was reported.
        Assert.Equal("scenes/S.yaml:4:15: the check of ThrowingCheck failed: InvalidOperationException: no such thing", Assert.Single(world.LastLoadErrors));
    }
}

/// <summary>A component whose content check has a fault of its own.</summary>
public sealed class ThrowingCheck : Component, IContentCheck
{
    /// <summary>
    /// Throws where a check would normally report, so the loader itself has to catch it.
    /// </summary>
    public void Check(ContentCheckContext context) => throw new InvalidOperationException("no such thing");
}
