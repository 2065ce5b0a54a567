using System.Diagnostics;
using System.Text.RegularExpressions;
using Breadcrumb.Engine.Audio;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Core;
using Breadcrumb.Game.Session;

namespace Breadcrumb.Game.Tests.Content.Fuzz;

/// <summary>
/// Mutates the shipped scenes, templates, clips and sounds one at a time in a copy of the content
/// folder and loads what the mutation touched: every case must end in a loaded scene that then
/// plays <see cref="FramesPerSuccess"/> frames with nothing escaping the world, or in errors that
/// each name their file (and, past the file's own problems, the line and column), within
/// <see cref="TimeBound"/>. The tests run a few thousand cases; the soak run beside the
/// benchmarks runs as many as it is told.
/// </summary>
internal sealed partial class ContentFuzzer : IDisposable
{
    public const int FramesPerSuccess = 120;

    public static readonly TimeSpan TimeBound = TimeSpan.FromSeconds(10);

    /// <summary>A template is tried in a small yard of its own, with the hero and a camera to meet its checks.</summary>
    private const string YardPrefix = "Fuzz_";

    private readonly string root;
    private readonly ContentLibrary content;
    private readonly List<Target> targets = [];

    /// <summary>What a mutation of <see cref="File"/> is tried by: loading <see cref="Scene"/>, or reading the sound <see cref="Sound"/>.</summary>
    private sealed record Target(string File, string? Scene, string? Sound);

    public ContentFuzzer(string shippedContent)
    {
        root = Directory.CreateTempSubdirectory("breadcrumb-fuzz-").FullName;
        CopyFolder(shippedContent, root);
        string[] small = ["Menu_level", "Range", "Traps", "Kennel"];
        foreach (string scene in small.Where(s => File.Exists(Path.Combine(root, "scenes", s + ".yaml"))))
        {
            targets.Add(new Target($"scenes/{scene}.yaml", scene, null));
        }
        foreach (string template in Names("templates"))
        {
            string yard = YardPrefix + template;
            File.WriteAllText(Path.Combine(root, "scenes", yard + ".yaml"), Yard(template));
            targets.Add(new Target($"templates/{template}.yaml", yard, null));
        }
        foreach (string clip in Names("animations"))
        {
            string? user = Names("templates").FirstOrDefault(t => File.ReadAllText(Path.Combine(root, "templates", t + ".yaml")).Contains($"clip: {clip}", StringComparison.Ordinal));
            if (user is not null)
            {
                targets.Add(new Target($"animations/{clip}.yaml", YardPrefix + user, null));
            }
        }
        foreach (string sound in Names("sounds"))
        {
            targets.Add(new Target($"sounds/{sound}.yaml", null, sound));
        }
        content = GameContent.Open(root);
        // A template that needs what only a real scene gives it (the roof turret's zombie routes)
        // fails in its yard as shipped; mutating it would only ever test refusals.
        targets.RemoveAll(t => Try(t, out bool loaded) is not null || !loaded);
    }

    public int TargetCount => targets.Count;

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>Runs <paramref name="cases"/> mutations from <paramref name="seed"/>; <paramref name="progress"/> hears of every thousandth.</summary>
    public FuzzReport Run(int cases, int seed, Action<int>? progress = null)
    {
        var random = new Random(seed);
        var mutator = new ContentMutator(random);
        var report = new FuzzReport(seed);
        for (int i = 0; i < cases; i++)
        {
            Target target = targets[random.Next(targets.Count)];
            string path = Path.Combine(root, target.File);
            string original = File.ReadAllText(path);
            string mutated = mutator.Mutate(original);
            File.WriteAllText(path, mutated);
            content.Forget(target.File);
            try
            {
                var clock = Stopwatch.StartNew();
                string? fault = Try(target, out bool loaded);
                if (fault is null && clock.Elapsed > TimeBound)
                {
                    fault = $"took {clock.Elapsed.TotalSeconds:0.0} s";
                }
                report.Count(loaded, fault is null ? null : new FuzzFailure(i, target.File, mutator.Describe, fault, mutated));
            }
            finally
            {
                File.WriteAllText(path, original);
                content.Forget(target.File);
            }
            if ((i + 1) % 1000 == 0)
            {
                progress?.Invoke(i + 1);
            }
        }
        return report;
    }

    /// <summary>Null when the case ended as it must; else what went wrong.</summary>
    private string? Try(Target target, out bool loaded)
    {
        loaded = false;
        try
        {
            if (target.Sound is { } sound)
            {
                try
                {
                    content.GetAsset<SoundClip>(sound);
                    loaded = true;
                    return null;
                }
                catch (ContentException e)
                {
                    return BadPlace(e.Message);
                }
            }
            var session = new GameSession(content, seed: 1, strictHandlers: false);
            World world = session.World;
            try
            {
                if (!session.Start(target.Scene!))
                {
                    return world.LastLoadErrors.Count == 0 ? "the load failed and said nothing" : world.LastLoadErrors.Select(BadPlace).FirstOrDefault(b => b is not null);
                }
                loaded = true;
                for (int f = 0; f < FramesPerSuccess; f++)
                {
                    world.Tick(1f / 60f);
                }
                return null;
            }
            finally
            {
                world.Physics.Dispose();
            }
        }
        catch (Exception e)
        {
            return $"escaped: {e.GetType().Name}: {e.Message}\n{e.StackTrace}";
        }
    }

    /// <summary>Null when <paramref name="error"/> names a content file (with its line and column when it points inside one).</summary>
    private static string? BadPlace(string error) =>
        ErrorPlace().IsMatch(error) ? null : $"an error without its place: {Clip(error)}";

    [GeneratedRegex(@"^(scenes|templates|animations|sounds)/[^/:]+\.yaml(:\d+:\d+)?: \S", RegexOptions.CultureInvariant)]
    private static partial Regex ErrorPlace();

    private static string Clip(string s) => s.Length <= 300 ? s : s[..300] + "...";

    private IEnumerable<string> Names(string folder) =>
        Directory.EnumerateFiles(Path.Combine(root, folder), "*.yaml").Select(Path.GetFileNameWithoutExtension).OfType<string>().Where(n => !n.StartsWith(YardPrefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal);

    private static string Yard(string template) => $"""
        objects:
          - name: Sun
            rotation: [50, -30, 0]
            components:
              - {"{"} type: Light {"}"}
          - name: Camera
            tag: MainCamera
            position: [0, 10, -10]
            rotation: [45, 0, 0]
            components:
              - {"{"} type: Camera {"}"}
          - name: Ground
            static: true
            layer: Ground
            position: [0, -0.5, 0]
            scale: [16, 1, 16]
            components:
              - {"{"} type: BoxCollider {"}"}
          - template: Hero
            name: Player
            position: [0, 0, -6]
          - template: {template}
            position: [0, 0.5, 3]
        """;

    private static void CopyFolder(string from, string to)
    {
        foreach (string dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }
}

/// <summary>One case that broke the rules: enough to replay it (seed and case number) and to read it.</summary>
internal sealed record FuzzFailure(int Case, string File, string Mutation, string Fault, string Text)
{
    public override string ToString() => $"case {Case}: {File} ({Mutation}): {Fault}";
}

/// <summary>How a run went: cases that loaded and played, cases refused with their place, and the failures.</summary>
internal sealed class FuzzReport(int seed)
{
    public int Seed { get; } = seed;

    public int Loaded { get; private set; }

    public int Refused { get; private set; }

    public List<FuzzFailure> Failures { get; } = [];

    public void Count(bool loaded, FuzzFailure? failure)
    {
        if (failure is not null)
        {
            Failures.Add(failure);
        }
        else if (loaded)
        {
            Loaded++;
        }
        else
        {
            Refused++;
        }
    }

    public override string ToString() =>
        $"seed {Seed}: {Loaded} loaded and played, {Refused} refused at their place, {Failures.Count} failed";
}
