using YamlDotNet.RepresentationModel;

namespace Breadcrumb.Engine.Content;

/// <summary>
/// Reads one kind of named asset (sound recipes, animation clips...) from its own folder under the
/// content root: content/FOLDER/NAME.yaml. Fields of type <typeparamref name="T"/> are authored as NAME.
/// </summary>
public interface IAssetReader<out T> where T : class
{
    /// <summary>The folder under the content root, e.g. "sounds".</summary>
    string Folder { get; }

    /// <summary>Reads one file's YAML document; throw <see cref="ContentException"/> with the place of the fault.</summary>
    T Read(AssetReadContext context);
}

/// <summary>What an asset reader gets: the asset's name, its file, its YAML root, and a way to reach other assets.</summary>
public sealed class AssetReadContext
{
    private readonly Func<Type, string, ContentMark, object> resolve;

    public AssetReadContext(string name, string file, YamlNode root, Func<Type, string, ContentMark, object> resolve)
    {
        Name = name;
        File = file;
        Root = root;
        this.resolve = resolve;
    }

    public string Name { get; }

    /// <summary>The file, relative to the content root, for error marks.</summary>
    public string File { get; }

    public YamlNode Root { get; }

    /// <summary>The place of a node in this file.</summary>
    public ContentMark MarkOf(YamlNode node) => new(File, (int)node.Start.Line, (int)node.Start.Column);

    /// <summary>Another asset by name (e.g. the sound clip a clip event plays); throws a <see cref="ContentException"/> at <paramref name="mark"/> when it does not exist.</summary>
    public T Resolve<T>(string name, ContentMark mark) where T : class => (T)resolve(typeof(T), name, mark);
}
