using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace Breadcrumb.Engine.Content;

/// <summary>
/// Hands YAML events on to the node builder, refusing what content never needs and what would let
/// a small file make the readers recurse without bound: anchors and aliases (an alias may point at
/// the node that holds it, a loop), and nesting deeper than <see cref="MaxDepth"/>.
/// </summary>
internal sealed class GuardedParser(IParser inner, string file) : IParser
{
    /// <summary>Lists and mappings inside each other at most this deep; the deepest content nests about a dozen.</summary>
    public const int MaxDepth = 64;

    private int depth;

    public ParsingEvent? Current => inner.Current;

    public bool MoveNext()
    {
        if (!inner.MoveNext())
        {
            return false;
        }
        switch (inner.Current)
        {
            case AnchorAlias alias:
                throw Refuse(alias, $"aliases (*{alias.Value}) are not supported: write the value out where it is used");
            case NodeEvent { Anchor.IsEmpty: false } anchored:
                throw Refuse(anchored, $"anchors (&{anchored.Anchor}) are not supported: write the value out where it is used");
            case MappingStart or SequenceStart:
                depth++;
                if (depth > MaxDepth)
                {
                    throw Refuse(inner.Current, $"lists and mappings nest deeper than {MaxDepth} levels here");
                }
                break;
            case MappingEnd or SequenceEnd:
                depth--;
                break;
        }
        return true;
    }

    private ContentException Refuse(ParsingEvent e, string message) =>
        new(new ContentMark(file, (int)e.Start.Line, (int)e.Start.Column), message);
}
