using System.Reflection;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Scene;
using YamlDotNet.RepresentationModel;

namespace Breadcrumb.Engine.Content;

/// <summary>
/// The game's content folder: project settings, scenes, templates and named assets. It is the
/// world's scene source: a scene is read, built into a scratch world and checked in full before
/// the running world is touched, so a broken file stops its own load and nothing else.
/// Layout: content/project.yaml, content/scenes/NAME.yaml, content/templates/NAME.yaml,
/// content/animations/NAME.yaml, content/sounds/NAME.yaml.
/// </summary>
public sealed class ContentLibrary : ISceneSource
{
    private readonly Dictionary<string, ContentTemplate> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, AssetFolder> assetFolders = [];
    private readonly Dictionary<string, List<ContentError>> failedTemplates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<ContentError>> failedScenes = new(StringComparer.Ordinal);

    private sealed class AssetFolder(string folder, Func<AssetReadContext, object> read)
    {
        public string Folder { get; } = folder;

        public Func<AssetReadContext, object> Read { get; } = read;

        public Dictionary<string, object> Loaded { get; } = new(StringComparer.Ordinal);

        /// <summary>Files that failed, by name, with their error: told again without being read again.</summary>
        public Dictionary<string, ContentException> Failed { get; } = new(StringComparer.Ordinal);
    }

    private readonly IContentReadAhead? readAhead;

    private ContentLibrary(string root, ProjectSettings settings, ComponentTypes types, IContentReadAhead? readAhead)
    {
        Root = root;
        Settings = settings;
        Types = types;
        this.readAhead = readAhead;
    }

    /// <summary>The content folder (the one holding project.yaml).</summary>
    public string Root { get; }

    public ProjectSettings Settings { get; }

    public ComponentTypes Types { get; }

    /// <summary>
    /// Called before a prepared scene is built into a world for real, after its trial build: a
    /// start waits there for work it runs beside the load on other threads (the trial build runs
    /// no component and makes no physics bodies, so it can go on meanwhile).
    /// </summary>
    public Action? BeforeBuild { get; set; }

    /// <summary>Every scene file's name, sorted.</summary>
    public IReadOnlyList<string> SceneNames => ListNames("scenes");

    public IReadOnlyList<string> TemplateNames => ListNames("templates");

    /// <summary>Opens a content folder; a broken project.yaml throws a <see cref="ContentException"/> with its place.</summary>
    public static ContentLibrary Open(string contentRoot, params Assembly[] componentAssemblies) => Open(contentRoot, null, componentAssemblies);

    /// <summary>Opens a content folder, taking what <paramref name="readAhead"/> has parsed of it already.</summary>
    public static ContentLibrary Open(string contentRoot, IContentReadAhead? readAhead, params Assembly[] componentAssemblies)
    {
        const string ProjectFile = "project.yaml";
        string projectFile = Path.Combine(contentRoot, ProjectFile);
        // The component types first: finding them needs no content, and a project file being
        // read ahead is then most often parsed by the time it is asked for.
        var types = new ComponentTypes(componentAssemblies);
        ProjectSettings settings = File.Exists(projectFile)
            ? ProjectFileReader.Read(Parse(readAhead, projectFile, ProjectFile), ProjectFile)
            : throw new ContentException(new ContentMark(ProjectFile, 0, 0), $"no project.yaml in '{contentRoot}'");
        var library = new ContentLibrary(Path.GetFullPath(contentRoot), settings, types, readAhead);
        AssetReaderDiscovery.RegisterAll(library, componentAssemblies);
        return library;
    }

    /// <summary>Reads and parses one content file, or takes the document read ahead from the same text.</summary>
    private static YamlNode Parse(IContentReadAhead? readAhead, string path, string rel)
    {
        string text = ContentFile.ReadText(path, rel);
        return readAhead?.Take(rel, text) ?? Yaml.Parse(text, rel);
    }

    private YamlNode Parse(string path, string rel) => Parse(readAhead, path, rel);

    /// <summary>Walks up from <paramref name="startDirectory"/> to the first folder holding content/project.yaml; returns that content folder.</summary>
    public static string? FindContentRoot(string startDirectory)
    {
        for (DirectoryInfo? d = new(startDirectory); d is not null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "project.yaml")))
            {
                return candidate;
            }
        }
        return null;
    }

    /// <summary>Makes fields of type <typeparamref name="T"/> authorable by asset name, read by <paramref name="reader"/>.</summary>
    public void AddAssetReader<T>(IAssetReader<T> reader) where T : class => AddAssetReader(typeof(T), reader);

    /// <summary>Makes fields of <paramref name="assetType"/> authorable by name, read by <paramref name="reader"/> (whose every asset is one).</summary>
    internal void AddAssetReader(Type assetType, IAssetReader<object> reader) =>
        assetFolders[assetType] = new AssetFolder(reader.Folder, reader.Read);

    internal bool HasAssetReader(Type t) => assetFolders.ContainsKey(t);

    /// <summary>The named asset of type <typeparamref name="T"/>, read once and kept.</summary>
    public T GetAsset<T>(string name) where T : class => (T)GetAsset(typeof(T), name, ContentMark.None);

    internal object GetAsset(Type type, string name, ContentMark mark)
    {
        AssetFolder folder = assetFolders[type];
        if (folder.Loaded.TryGetValue(name, out object? cached))
        {
            return cached;
        }
        if (folder.Failed.TryGetValue(name, out ContentException? failed))
        {
            throw failed;
        }
        string rel = $"{folder.Folder}/{name}.yaml";
        string path = Path.Combine(Root, folder.Folder, name + ".yaml");
        if (!IsSafeName(name) || !File.Exists(path))
        {
            throw new ContentException(mark, $"no {type.Name} named '{Yaml.Clip(name)}' (looked for {Yaml.Clip(rel)}){ObjectDraftReader.Suggest(name, ListNames(folder.Folder))}");
        }
        try
        {
            YamlNode root = Parse(path, rel);
            object asset = folder.Read(new AssetReadContext(name, rel, root, (t, n, m) => GetAsset(t, n, m)));
            folder.Loaded[name] = asset;
            return asset;
        }
        catch (ContentException e)
        {
            folder.Failed[name] = e;
            throw;
        }
        catch (Exception e) when (ObjectBuilder.IsContentFault(e))
        {
            var fault = new ContentException(new ContentMark(rel, 1, 1), $"the file cannot be read: {e.GetType().Name}: {e.Message}");
            folder.Failed[name] = fault;
            throw fault;
        }
    }

    /// <summary>The template named <paramref name="name"/>; throws a <see cref="ContentException"/> when missing or broken.</summary>
    public ContentTemplate GetTemplate(string name, ContentMark mark)
    {
        var errors = new List<ContentError>();
        ContentTemplate? t = TryGetTemplate(name, mark, errors);
        return t ?? throw new ContentException(errors[0].Mark, errors[0].Message);
    }

    public ContentTemplate GetTemplate(string name) => GetTemplate(name, ContentMark.None);

    internal ContentTemplate? TryGetTemplate(string name, ContentMark mark, List<ContentError> errors)
    {
        if (templates.TryGetValue(name, out ContentTemplate? cached))
        {
            return cached;
        }
        if (failedTemplates.TryGetValue(name, out List<ContentError>? known))
        {
            // A broken template used a hundred times is read once and told once per use.
            errors.AddRange(known);
            return null;
        }
        string rel = $"templates/{name}.yaml";
        string path = Path.Combine(Root, "templates", name + ".yaml");
        if (!IsSafeName(name) || !File.Exists(path))
        {
            errors.Add(new ContentError(mark, $"no template named '{Yaml.Clip(name)}' (looked for {Yaml.Clip(rel)}){ObjectDraftReader.Suggest(name, TemplateNames)}"));
            return null;
        }
        var fileErrors = new List<ContentError>();
        try
        {
            YamlNode root = Parse(path, rel);
            ObjectDraft draft = new ObjectDraftReader(Settings, Types, rel, fileErrors).ReadObject(root, isTemplateRoot: true);
            if (fileErrors.Count == 0)
            {
                var t = new ContentTemplate(name, rel, draft, this);
                templates[name] = t;
                return t;
            }
        }
        catch (ContentException e)
        {
            fileErrors.Add(e.ToError());
        }
        catch (Exception e) when (ObjectBuilder.IsContentFault(e))
        {
            fileErrors.Add(new ContentError(new ContentMark(rel, 1, 1), $"the template cannot be read: {e.GetType().Name}: {e.Message}"));
        }
        failedTemplates[name] = fileErrors;
        errors.AddRange(fileErrors);
        return null;
    }

    /// <summary>
    /// Drops what was read from one file (relative to the content root, as messages name it), so
    /// that its next use reads it again; scenes that failed are forgotten too, as they may have
    /// failed through it. For tools that change files under a running library.
    /// </summary>
    public void Forget(string file)
    {
        failedScenes.Clear();
        string name = Path.GetFileNameWithoutExtension(file);
        string folder = Path.GetDirectoryName(file)?.Replace('\\', '/') ?? "";
        if (folder == "templates")
        {
            templates.Remove(name);
            failedTemplates.Remove(name);
        }
        foreach (AssetFolder assets in assetFolders.Values.Where(a => a.Folder == folder))
        {
            assets.Loaded.Remove(name);
            assets.Failed.Remove(name);
        }
    }

    /// <summary>Reads, builds into a scratch world and checks a scene; the result builds it for real.</summary>
    public PreparedScene Prepare(string sceneName)
    {
        var errors = new List<ContentError>();
        List<ObjectDraft>? roots = ReadAndTry(sceneName, errors);
        List<ContentError> real = errors.FindAll(e => !e.IsWarning);
        if (roots is null || real.Count > 0)
        {
            return PreparedScene.Failure(sceneName, [.. real.Select(e => e.ToString())]);
        }
        return PreparedScene.Success(sceneName, world =>
        {
            BeforeBuild?.Invoke();
            var buildErrors = new List<ContentError>();
            world.Construct(() => BuildRoots(world, roots, buildErrors, $"scenes/{sceneName}.yaml"));
            if (buildErrors.Exists(e => !e.IsWarning))
            {
                // The dry run passed, so only a file changed between the two builds can get here.
                throw new ContentException(buildErrors[0].Mark, buildErrors[0].Message);
            }
        });
    }

    /// <summary>
    /// Reads a scene and builds it into a scratch world. Whatever escapes (a fault in a reader or
    /// a component's check) is an error at the file and the object being built, never a crash.
    /// </summary>
    private List<ObjectDraft>? ReadAndTry(string sceneName, List<ContentError> errors)
    {
        if (failedScenes.TryGetValue(sceneName, out List<ContentError>? known))
        {
            errors.AddRange(known);
            return null;
        }
        int before = errors.Count;
        List<ObjectDraft>? roots = ReadAndTryOnce(sceneName, errors);
        if (errors.Skip(before).Any(e => !e.IsWarning) && File.Exists(Path.Combine(Root, "scenes", sceneName + ".yaml")))
        {
            // Within one run (one validation), a file that failed is not read again.
            failedScenes[sceneName] = errors.GetRange(before, errors.Count - before);
        }
        return roots;
    }

    private List<ObjectDraft>? ReadAndTryOnce(string sceneName, List<ContentError> errors)
    {
        string rel = $"scenes/{sceneName}.yaml";
        try
        {
            List<ObjectDraft>? roots = ReadScene(sceneName, errors);
            if (roots is not null && errors.Count == 0)
            {
                DryRun(roots, errors, rel);
            }
            return roots;
        }
        catch (ContentException e)
        {
            errors.Add(e.ToError());
        }
        catch (Exception e) when (ObjectBuilder.IsContentFault(e))
        {
            errors.Add(new ContentError(new ContentMark(rel, 1, 1), $"the scene cannot be loaded: {e.GetType().Name}: {e.Message}"));
        }
        return null;
    }

    private List<ObjectDraft>? ReadScene(string sceneName, List<ContentError> errors)
    {
        string rel = $"scenes/{sceneName}.yaml";
        string path = Path.Combine(Root, "scenes", sceneName + ".yaml");
        if (!IsSafeName(sceneName) || !File.Exists(path))
        {
            errors.Add(new ContentError(new ContentMark(rel, 0, 0), $"unknown scene '{Yaml.Clip(sceneName)}'; the scenes are: {string.Join(", ", SceneNames)}"));
            return null;
        }
        try
        {
            YamlNode root = Parse(path, rel);
            YamlMappingNode map = Yaml.Mapping(root, rel, "a scene file");
            Yaml.CheckKeys(map, rel, "a scene file", "objects");
            YamlNode objects = Yaml.Get(map, "objects") ?? throw new ContentException(Yaml.Mark(rel, root), "a scene file needs an 'objects' list");
            var reader = new ObjectDraftReader(Settings, Types, rel, errors);
            var drafts = new List<ObjectDraft>();
            foreach (YamlNode o in Yaml.Sequence(objects, rel, "objects").Children)
            {
                try
                {
                    drafts.Add(reader.ReadObject(o));
                }
                catch (ContentException e)
                {
                    errors.Add(e.ToError());
                }
            }
            return drafts;
        }
        catch (ContentException e)
        {
            errors.Add(e.ToError());
            return null;
        }
    }

    /// <summary>
    /// Builds the scene into a scratch world, its colliders into the physics and its walkable area
    /// baked, as the real load will: what fails here fails before the running scene is touched.
    /// </summary>
    private void DryRun(List<ObjectDraft> roots, List<ContentError> errors, string file)
    {
        var scratch = new World(new WorldOptions { Settings = Settings });
        try
        {
            scratch.Tree.BuildWithoutCreating(() => BuildRoots(scratch, roots, errors, file));
            if (errors.Exists(e => !e.IsWarning))
            {
                return;
            }
            try
            {
                scratch.Physics.OnSceneLoaded();
                scratch.Navigation.OnSceneLoaded();
            }
            catch (Exception e) when (ObjectBuilder.IsContentFault(e))
            {
                errors.Add(new ContentError(new ContentMark(file, 1, 1), $"the scene's colliders or walkable area cannot be built: {e.GetType().Name}: {e.Message}"));
            }
        }
        finally
        {
            scratch.Physics.Dispose();
        }
    }

    private void BuildRoots(World world, List<ObjectDraft> roots, List<ContentError> errors, string file)
    {
        var builder = new ObjectBuilder(world, this, errors, sceneWideFallback: true);
        foreach (ObjectDraft draft in roots)
        {
            builder.Build(draft, null, file);
        }
        builder.Finish();
    }

    /// <summary>Checks every scene and template; returns all problems found (warnings included).</summary>
    public IReadOnlyList<ContentError> ValidateAll()
    {
        var all = new List<ContentError>();
        foreach (string scene in SceneNames)
        {
            var errors = new List<ContentError>();
            ReadAndTry(scene, errors);
            all.AddRange(errors);
        }
        foreach (string name in TemplateNames)
        {
            var errors = new List<ContentError>();
            ContentTemplate? t = TryGetTemplate(name, new ContentMark($"templates/{name}.yaml", 0, 0), errors);
            if (t is not null)
            {
                var scratch = new World(new WorldOptions { Settings = Settings });
                scratch.Tree.BuildWithoutCreating(() =>
                {
                    var builder = new ObjectBuilder(scratch, this, errors, sceneWideFallback: false);
                    builder.BuildTemplateRoot(t, null);
                    builder.Finish();
                });
            }
            all.AddRange(errors);
        }
        foreach ((Type type, AssetFolder folder) in assetFolders)
        {
            foreach (string name in ListNames(folder.Folder))
            {
                try
                {
                    GetAsset(type, name, new ContentMark($"{folder.Folder}/{name}.yaml", 0, 0));
                }
                catch (ContentException e)
                {
                    all.Add(e.ToError());
                }
            }
        }
        return all.Distinct().ToList();
    }

    private string[] ListNames(string folder)
    {
        string dir = Path.Combine(Root, folder);
        if (!Directory.Exists(dir))
        {
            return [];
        }
        // A plain loop and sort: the first listing of a start is on its way to the first scene,
        // and the query operators' generic code cost it several milliseconds to load.
        string[] names = Directory.GetFiles(dir, "*.yaml");
        for (int i = 0; i < names.Length; i++)
        {
            names[i] = Path.GetFileNameWithoutExtension(names[i]);
        }
        Array.Sort(names, StringComparer.Ordinal);
        return names;
    }

    /// <summary>Names come from files: keep them to plain file names inside their folder.</summary>
    private static bool IsSafeName(string name) =>
        name.Length > 0 && name.IndexOfAny(['/', '\\', ':']) < 0 && name != "." && name != ".." && !name.Contains("..", StringComparison.Ordinal);
}
