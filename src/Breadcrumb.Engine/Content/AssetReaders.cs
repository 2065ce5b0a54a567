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
    T Read(string name, string file, YamlNode root);
}
