using Breadcrumb.Engine.Content;
using Breadcrumb.Game.Session;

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
        ContentLibrary? content = LaunchContent.Open(path, error);
        if (content is null)
        {
            return 1;
        }
        if (content.SceneNames.Count == 0)
        {
            error.WriteLine($"scenes/: there are no scenes in {Path.Combine(content.Root, "scenes")}");
            return 1;
        }
        IReadOnlyList<ContentError> problems = content.ValidateAll();
        int errors = 0;
        foreach (ContentError p in problems)
        {
            (p.IsWarning ? output : error).WriteLine(p.ToString());
            errors += p.IsWarning ? 0 : 1;
        }
        if (errors > 0)
        {
            error.WriteLine($"{errors} error(s) in {content.Root}");
            return 1;
        }
        foreach (string scene in content.SceneNames)
        {
            foreach (string warning in LoadWarnings(content, scene))
            {
                output.WriteLine($"scenes/{scene}.yaml: warning: {warning}");
            }
        }
        output.WriteLine($"content OK: {content.SceneNames.Count} scenes, {content.TemplateNames.Count} templates ({content.Root})");
        return 0;
    }

    private static IReadOnlyList<string> LoadWarnings(ContentLibrary content, string scene)
    {
        var session = new GameSession(content, seed: 1, strictHandlers: false);
        try
        {
            return session.Start(scene) ? session.World.Navigation.BakeWarnings : [];
        }
        finally
        {
            session.World.Physics.Dispose();
        }
    }
}
