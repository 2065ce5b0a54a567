using Breadcrumb.Engine.Content;

namespace Breadcrumb.Desktop.Launch;

/// <summary>`breadcrumb validate [PATH]`: checks every scene, template and asset; exit 1 when any error is found.</summary>
internal static class ValidateCommand
{
    public static int Run(string? path, TextWriter output, TextWriter error)
    {
        GameContent? content = GameContent.Open(path, error);
        if (content is null)
        {
            return 1;
        }
        IReadOnlyList<ContentError> problems = content.Library.ValidateAll();
        int errors = 0;
        foreach (ContentError p in problems)
        {
            (p.IsWarning ? output : error).WriteLine(p.ToString());
            errors += p.IsWarning ? 0 : 1;
        }
        if (errors > 0)
        {
            error.WriteLine($"{errors} error(s) in {content.Library.Root}");
            return 1;
        }
        output.WriteLine($"content OK: {content.Library.SceneNames.Count} scenes, {content.Library.TemplateNames.Count} templates ({content.Library.Root})");
        return 0;
    }
}
