/*
 * Builds a template's tree into a world on its own, outside any scene, by giving its draft to an
 * ObjectBuilder and calling Finish once the whole tree exists, so that references resolve and
 * checks run before the root is handed out.
 */
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Content;

/// <summary>An object template read from content/templates/NAME.yaml.</summary>
public sealed class ContentTemplate : Template
{
    internal ContentTemplate(string name, string file, ObjectDraft draft, ContentLibrary library)
        : base(name)
    {
        File = file;
        Draft = draft;
        Library = library;
    }

    /// <summary>The template's file, relative to the content root.</summary>
    public string File { get; }

    internal ObjectDraft Draft { get; }

    internal ContentLibrary Library { get; }

    protected internal override SceneObject Build(World world)
    {
        var errors = new List<ContentError>();
        var builder = new ObjectBuilder(world, Library, errors, sceneWideFallback: false);
        SceneObject root = builder.BuildTemplateRoot(this, null);
        builder.Finish();
        // Warnings do not fail the build; the exception takes the first error's mark and joins the
        // text of all errors.
        List<ContentError> real = errors.FindAll(e => !e.IsWarning);
        if (real.Count > 0)
        {
            throw new ContentException(real[0].Mark, string.Join("; ", real.Select(e => e.ToString())));
        }
        return root;
    }
}
