using YamlDotNet.RepresentationModel;

namespace Breadcrumb.Engine.Content;

/// <summary>
/// Content files parsed ahead of their use, as a start-up reads them on other threads while the
/// program does other work. The library reads each file's text itself and takes a document only
/// when it was parsed from exactly that text, so a file changed on disk since is parsed afresh.
/// </summary>
public interface IContentReadAhead
{
    /// <summary>
    /// The document parsed from <paramref name="text"/> for <paramref name="file"/> (relative to the
    /// content root, as messages name it), handed out once; null when there is none, when it was
    /// parsed from other text or failed to parse (the library then parses it and reports its errors).
    /// </summary>
    YamlNode? Take(string file, string text);
}
