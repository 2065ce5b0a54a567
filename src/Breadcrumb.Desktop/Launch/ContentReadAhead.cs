using System.Collections.Concurrent;
using Breadcrumb.Engine.Content;
using YamlDotNet.RepresentationModel;

namespace Breadcrumb.Desktop.Launch;

/// <summary>
/// Reads and parses the content a start is about to ask for, on worker threads, while the main
/// thread parses the command line, opens the content and builds the scene: project.yaml and the
/// scene first, then every template, animation and sound that a file read so far names. Parsing is
/// most of a first load's reading, and the YAML library's first use is paid there too.
/// Only the YAML library runs on the workers, on text of their own: the content library takes a
/// document only when it was parsed from the very text it reads itself, so a game loads the same
/// with it or without it, and a file that fails to parse is parsed again where its error is told.
/// </summary>
internal sealed class ContentReadAhead : IContentReadAhead
{
    /// <summary>The folders whose files other files name by their bare name.</summary>
    private static readonly string[] NamedFolders = ["templates", "animations", "sounds"];

    private readonly string? givenRoot;
    private readonly string? givenScene;
    private readonly int workers;
    private readonly Lazy<string?> root;
    private readonly Lazy<Folder?> folder;
    private readonly ConcurrentDictionary<string, Lazy<Parsed?>> files = new(StringComparer.Ordinal);
    // A plain queue under a lock: a blocking collection's consumers learn that adding is over
    // through a cancellation, an exception thrown in every worker at the end of each start.
    private readonly Queue<Lazy<Parsed?>> queue = new();
    private bool queueDone;
    private int unfinished;

    /// <summary>The content folder and the files in it that others name by their bare name.</summary>
    private sealed record Folder(string Root, Dictionary<string, string> NamedFiles);

    private sealed record Parsed(string Text, YamlNode Root);

    /// <summary>What a file's entry becomes once its document is taken: the library keeps what it built from it.</summary>
    private static readonly Lazy<Parsed?> Spent = new((Parsed?)null);

    private ContentReadAhead(string? givenRoot, string? givenScene, int workers)
    {
        this.givenRoot = givenRoot;
        this.givenScene = givenScene;
        this.workers = workers;
        root = new Lazy<string?>(FindRoot, LazyThreadSafetyMode.ExecutionAndPublication);
        folder = new Lazy<Folder?>(ListFolder, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>The content folder being read; null when none was found.</summary>
    public string? Root => root.Value;

    /// <summary>
    /// Starts reading the content folder and scene the command line will most likely name (its
    /// --content and --scene, else the defaults); null when there is nothing to read ahead for
    /// (the validate command reads every file itself). A wrong guess only costs the workers' time:
    /// the library then finds nothing it can take. Finding the folder and listing it are worker
    /// work too, so the main thread only starts one thread.
    /// </summary>
    public static ContentReadAhead? Begin(IReadOnlyList<string> args, int workers)
    {
        if (args.Count > 0 && args[0] == "validate")
        {
            return null;
        }
        var readAhead = new ContentReadAhead(ValueOf(args, "--content"), ValueOf(args, "--scene"), Math.Max(1, workers));
        new Thread(readAhead.FirstWork) { IsBackground = true, Name = "content read-ahead" }.Start();
        return readAhead;
    }

    /// <summary>The value of "--name VALUE" or "--name=VALUE", the last one given; null when absent.</summary>
    private static string? ValueOf(IReadOnlyList<string> args, string name)
    {
        string? value = null;
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == name && i + 1 < args.Count)
            {
                value = args[i + 1];
            }
            else if (args[i].StartsWith(name + "=", StringComparison.Ordinal))
            {
                value = args[i][(name.Length + 1)..];
            }
        }
        return value;
    }

    private string? FindRoot()
    {
        try
        {
            return Game.Session.GameContent.Locate(givenRoot);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null; // the command line's own reading tells what is wrong with the folder
        }
    }

    private Folder? ListFolder()
    {
        if (Root is not { } root)
        {
            return null;
        }
        var named = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string sub in NamedFolders)
        {
            string dir = Path.Combine(root, sub);
            if (!Directory.Exists(dir))
            {
                continue;
            }
            foreach (string path in Directory.EnumerateFiles(dir, "*.yaml"))
            {
                // The first folder wins a name two folders share; the other file is read on demand.
                named.TryAdd(Path.GetFileNameWithoutExtension(path), $"{sub}/{Path.GetFileName(path)}");
            }
        }
        return new Folder(root, named);
    }

    /// <summary>The scene a plain start opens: the menu, or the showcase while there is no menu scene.</summary>
    private static string DefaultScene(string root) =>
        File.Exists(Path.Combine(root, "scenes", LaunchOptions.DefaultScene + ".yaml")) ? LaunchOptions.DefaultScene : LaunchOptions.FallbackScene;

    private void FirstWork()
    {
        if (Root is not { } found)
        {
            return;
        }
        // The project file is the main thread's first need, the scene its next; listing the
        // folders for the names the scene gives can wait until both are parsed.
        Enqueue("project.yaml");
        Enqueue($"scenes/{givenScene ?? DefaultScene(found)}.yaml");
        for (int i = 1; i < workers; i++)
        {
            new Thread(Work) { IsBackground = true, Name = "content read-ahead" }.Start();
        }
        Work();
    }

    public YamlNode? Take(string file, string text)
    {
        // A file no worker has reached is parsed here, once, and a worker that reaches it later
        // finds it done; one a worker is parsing is waited for rather than parsed twice.
        Lazy<Parsed?> entry = files.GetOrAdd(file, NewEntry);
        Parsed? parsed = entry.Value;
        // Swapping the entry for a spent one hands the document to one reader only and lets it go.
        return parsed is not null && parsed.Text == text && files.TryUpdate(file, Spent, entry) ? parsed.Root : null;
    }

    /// <summary>Waits until the workers have read everything they found to read (for tests).</summary>
    internal void WaitUntilIdle()
    {
        if (Root is null)
        {
            return;
        }
        lock (queue)
        {
            while (!queueDone)
            {
                Monitor.Wait(queue);
            }
        }
    }

    /// <summary>Whether <paramref name="file"/> has been read ahead (for tests).</summary>
    internal bool HasRead(string file) => files.TryGetValue(file, out Lazy<Parsed?>? entry) && entry.IsValueCreated && entry.Value is not null;

    private Lazy<Parsed?> NewEntry(string file) => new(() => Read(file), LazyThreadSafetyMode.ExecutionAndPublication);

    private Parsed? Read(string file)
    {
        try
        {
            if (Root is not { } found)
            {
                return null;
            }
            string text = ContentFile.ReadText(Path.Combine(found, file), file);
            return new Parsed(text, Yaml.Parse(text, file));
        }
        catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException)
        {
            return null; // the library reads it again and tells the error with its place
        }
    }

    private void Enqueue(string file)
    {
        Lazy<Parsed?> entry = NewEntry(file);
        if (files.TryAdd(file, entry))
        {
            lock (queue)
            {
                unfinished++;
                queue.Enqueue(entry);
                Monitor.Pulse(queue);
            }
        }
    }

    private void Work()
    {
        // The queue holds the entries themselves: a document the main thread has taken meanwhile
        // still gives the names in it.
        while (NextEntry() is { } entry)
        {
            try
            {
                if (entry.Value is { } parsed)
                {
                    EnqueueNamed(parsed.Root);
                }
            }
            catch (Exception)
            {
                // Reading ahead only saves time: whatever goes wrong here, the main thread reads
                // the file itself and tells what is wrong with it; the program must not stop.
            }
            // Files are queued only while another is being worked on, so none can be left behind.
            lock (queue)
            {
                if (--unfinished == 0)
                {
                    queueDone = true;
                    Monitor.PulseAll(queue);
                }
            }
        }
    }

    /// <summary>The next entry to work on, waiting while others are being worked on; null once all are done.</summary>
    private Lazy<Parsed?>? NextEntry()
    {
        lock (queue)
        {
            while (queue.Count == 0 && !queueDone)
            {
                Monitor.Wait(queue);
            }
            return queue.Count > 0 ? queue.Dequeue() : null;
        }
    }

    /// <summary>Queues every named file that a value in the document names.</summary>
    private void EnqueueNamed(YamlNode root)
    {
        Dictionary<string, string> named = folder.Value!.NamedFiles;
        var pending = new Stack<YamlNode>();
        pending.Push(root);
        while (pending.TryPop(out YamlNode? node))
        {
            switch (node)
            {
                case YamlScalarNode { Value: { } value } when named.TryGetValue(value, out string? file):
                    Enqueue(file);
                    break;
                // Pushed last to first, so that names are queued in the order the file gives them.
                case YamlMappingNode map:
                    foreach (KeyValuePair<YamlNode, YamlNode> entry in map.Children.Reverse())
                    {
                        pending.Push(entry.Value);
                    }
                    break;
                case YamlSequenceNode list:
                    for (int i = list.Children.Count - 1; i >= 0; i--)
                    {
                        pending.Push(list.Children[i]);
                    }
                    break;
            }
        }
    }
}
