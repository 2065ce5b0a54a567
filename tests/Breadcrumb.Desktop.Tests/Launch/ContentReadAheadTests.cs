/*
 * Checks that ContentReadAhead reads and parses, on worker threads, just the files a command line
 * will need, and that using them never changes what is loaded. The constructor lays out a small
 * content folder in which some files are reachable from the scene Start and others are not. Begin
 * starts the reading and waits for it to finish, so the tests can ask HasRead and Take without
 * racing the workers. Later tests hand the result to GameContent.Open or CommandLine.Run and look
 * at what comes out.
 */
using Breadcrumb.Desktop.Launch;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Game.Session;
using YamlDotNet.RepresentationModel;

namespace Breadcrumb.Desktop.Tests.Launch;

public sealed class ContentReadAheadTests : IDisposable
{
    /// <summary>
    /// Leads to two further files: the clip to sounds/shot.yaml and the child's template to
    /// templates/Crate.yaml. The template sits one level down, so nested objects have to be
    /// searched as well.
    /// </summary>
    private const string Scene = """
        objects:
          - name: Radio
            components:
              - { type: AudioSource, clip: shot }
            children:
              - template: Crate
        """;

    private static readonly string[] Named = ["project.yaml", "scenes/Start.yaml", "templates/Crate.yaml", "sounds/shot.yaml"];

    /// <summary>
    /// Other.yaml uses the template Unused, so reading every scene instead of the named one would
    /// show up in both entries.
    /// </summary>
    private static readonly string[] NotNamed = ["scenes/Other.yaml", "templates/Unused.yaml"];

    /// <summary>
    /// The random part keeps tests that run at the same time out of each other's folders.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "breadcrumb-read-ahead-" + Guid.NewGuid().ToString("N"));

    public ContentReadAheadTests()
    {
        foreach (string folder in new[] { "scenes", "templates", "sounds" })
        {
            Directory.CreateDirectory(Path.Combine(root, folder));
        }
        File.Copy(Path.Combine(TestPaths.Content, "project.yaml"), Path.Combine(root, "project.yaml"));
        File.Copy(Path.Combine(TestPaths.Content, "sounds", "shot.yaml"), Path.Combine(root, "sounds", "shot.yaml"));
        Write("scenes/Start.yaml", Scene);
        Write("scenes/Other.yaml", "objects:\n  - template: Unused\n");
        Write("templates/Crate.yaml", "name: Crate\ncomponents:\n  - { type: MeshRenderer, mesh: Box }\n");
        Write("templates/Unused.yaml", "name: Unused\n");
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    private void Write(string file, string text) => File.WriteAllText(Path.Combine(root, file), text);

    private string Read(string file) => File.ReadAllText(Path.Combine(root, file));

    private ContentReadAhead Begin(params string[] args)
    {
        // Begin gives null when there is nothing to read ahead. Throwing here makes that a clear
        // failure at its cause.
        ContentReadAhead readAhead = ContentReadAhead.Begin(args, workers: 2) ?? throw new InvalidOperationException("nothing read ahead");
        readAhead.WaitUntilIdle();
        return readAhead;
    }

    [Theory]
    [InlineData("--content", "ROOT", "--scene", "Start")]
    [InlineData("--headless", "--content=ROOT", "--scene=Start")]
    public void The_project_the_named_scene_and_what_they_name_are_read_and_nothing_else(params string[] args)
    {
        // Attribute arguments must be constants, and the folder's name is known only at run time,
        // so ROOT is swapped for it here. That works for the joined form --content=ROOT too.
        ContentReadAhead readAhead = Begin([.. args.Select(a => a.Replace("ROOT", root, StringComparison.Ordinal))]);
        Assert.Equal(root, readAhead.Root);
        Assert.All(Named, f => Assert.True(readAhead.HasRead(f), f));
        Assert.All(NotNamed, f => Assert.False(readAhead.HasRead(f), f));
    }

    [Fact]
    public void The_validate_command_reads_for_itself()
    {
        Assert.Null(ContentReadAhead.Begin(["validate", root], workers: 1));
    }

    [Fact]
    public void A_document_is_handed_out_once_and_only_for_the_text_it_was_parsed_from()
    {
        ContentReadAhead readAhead = Begin("--content", root, "--scene", "Start");
        // The file was read ahead, but the text passed in has one more object, so the parsed
        // document does not belong to it and is refused.
        Assert.Null(readAhead.Take("scenes/Start.yaml", Scene + "\n  - name: Added\n"));

        YamlNode? taken = readAhead.Take("templates/Crate.yaml", Read("templates/Crate.yaml"));
        var map = Assert.IsType<YamlMappingNode>(taken);
        Assert.Equal("Crate", Yaml.Scalar(Yaml.Get(map, "name")!, "templates/Crate.yaml", "name"));
        // Same file and same text as before, but the first Take gave the document away.
        Assert.Null(readAhead.Take("templates/Crate.yaml", Read("templates/Crate.yaml")));
    }

    [Fact]
    public void A_file_changed_after_it_was_read_ahead_loads_as_it_is_now()
    {
        ContentReadAhead readAhead = Begin("--content", root, "--scene", "Start");
        Write("templates/Crate.yaml", "name: Crate\nsize: 2\n");
        ContentLibrary library = GameContent.Open(root, readAhead);
        var e = Assert.Throws<ContentException>(() => library.GetTemplate("Crate"));
        // Only the new text has the key size, so an error about it proves that the stale document
        // was not used.
        Assert.Contains("'size'", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_broken_file_is_parsed_again_where_its_error_is_told_with_its_place()
    {
        // The third line is indented by three spaces where four are needed, which is broken YAML.
        Write("scenes/Start.yaml", "objects:\n  - name: A\n   components: []\n");
        ContentReadAhead readAhead = Begin("--content", root, "--scene", "Start");
        // A worker's parse failure is not thrown from here: Take just returns null, and the loader
        // parses the text itself and reports the place.
        Assert.Null(readAhead.Take("scenes/Start.yaml", Read("scenes/Start.yaml")));

        PreparedScene prepared = GameContent.Open(root, readAhead).Prepare("Start");
        Assert.False(prepared.Ok);
        Assert.StartsWith("scenes/Start.yaml:3:", Assert.Single(prepared.Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void A_zone_runs_the_same_with_its_content_read_ahead_and_the_libraries_warmed_up()
    {
        string[] args = ["--content", TestPaths.Content, "--headless", "--autoplay", "--scene", "Zone_1", "--seconds", "2", "--seed", "3"];
        var plain = new StringWriter();
        Assert.Equal(0, CommandLine.Run(args, plain, TextWriter.Null));
        var ahead = new StringWriter();
        Assert.Equal(0, CommandLine.Run(args, ahead, TextWriter.Null, ContentReadAhead.Begin(args, workers: 2), LibraryWarmUp.Begin(args)));
        // The summary line includes the hash of the run, so equal text means an equal outcome, not
        // just an equal number of frames.
        Assert.Equal(plain.ToString(), ahead.ToString());
    }
}
