using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Core;

namespace Breadcrumb.Desktop.Launch;

/// <summary>
/// `breadcrumb validate [PATH]`: checks every scene, template and asset; exit 1 when any error is
/// found. Scenes that read cleanly are then loaded into a headless world, so that what only a load
/// shows (a navigation agent with no walkable area under it) is reported as a warning too.
/// </summary>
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
        foreach (string scene in content.Library.SceneNames)
        {
            foreach (string warning in LoadWarnings(content, scene))
            {
                output.WriteLine($"scenes/{scene}.yaml: warning: {warning}");
            }
        }
        output.WriteLine($"content OK: {content.Library.SceneNames.Count} scenes, {content.Library.TemplateNames.Count} templates ({content.Library.Root})");
        return 0;
    }

    private static IReadOnlyList<string> LoadWarnings(GameContent content, string scene)
    {
        World world = content.CreateWorld(seed: 1, strictHandlers: false, TextWriter.Null);
        try
        {
            return GameContent.LoadFirstScene(world, scene, TextWriter.Null) ? world.Navigation.BakeWarnings : [];
        }
        finally
        {
            world.Physics.Dispose();
        }
    }
}
