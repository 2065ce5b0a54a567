using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Input;
using Breadcrumb.Game;
using Breadcrumb.Game.LevelFlow;

namespace Breadcrumb.Desktop.Launch;

/// <summary>Opens the content folder and makes worlds on it, the same way for the window and the headless runner.</summary>
internal sealed class GameContent
{
    private GameContent(ContentLibrary library) => Library = library;

    public ContentLibrary Library { get; }

    /// <summary>The content folder given, else the first content/project.yaml above the working folder or the program.</summary>
    public static string? LocateRoot(string? given)
    {
        if (given is not null)
        {
            string full = Path.GetFullPath(given);
            if (File.Exists(Path.Combine(full, "project.yaml")))
            {
                return full;
            }
            return File.Exists(Path.Combine(full, "content", "project.yaml")) ? Path.Combine(full, "content") : null;
        }
        return ContentLibrary.FindContentRoot(Directory.GetCurrentDirectory()) ?? ContentLibrary.FindContentRoot(AppContext.BaseDirectory);
    }

    /// <summary>Opens the content; on failure writes why to <paramref name="error"/> and returns null.</summary>
    public static GameContent? Open(string? given, TextWriter error)
    {
        string? root = LocateRoot(given);
        if (root is null)
        {
            error.WriteLine(given is null
                ? "error: no content folder found (looked for content/project.yaml above the working folder and the program)"
                : $"error: '{given}' holds no project.yaml (nor content/project.yaml)");
            return null;
        }
        try
        {
            return new GameContent(ContentLibrary.Open(root, GameAssembly.Assembly));
        }
        catch (ContentException e)
        {
            error.WriteLine($"error: {e.Message}");
            return null;
        }
    }

    public bool HasScene(string name) => Library.SceneNames.Contains(name, StringComparer.Ordinal);

    /// <summary>
    /// A world for one run of the game, counting the deaths of its zones. A scene load that fails
    /// during the run (a zone file broken while the menu is up) keeps the running scene; its errors,
    /// and what a load finds amiss without failing (agents off the walkable area), are written to
    /// <paramref name="messages"/>. The first scene's failure is <see cref="LoadFirstScene"/>'s to tell.
    /// </summary>
    public World CreateWorld(ulong seed, bool strictHandlers, TextWriter messages)
    {
        var world = new World(new WorldOptions
        {
            Scenes = Library,
            Settings = Library.Settings,
            Seed = seed,
            StrictHandlers = strictHandlers,
        });
        LevelCounters.Attach(world);
        world.SceneLoaded += w =>
        {
            foreach (string warning in w.Navigation.BakeWarnings)
            {
                messages.WriteLine($"warning: scene '{w.ActiveSceneName}': {warning}");
            }
        };
        world.SceneLoadFailed += (w, errors) =>
        {
            if (w.LoadCount == 0)
            {
                return;
            }
            messages.WriteLine($"error: a scene load failed; '{w.ActiveSceneName}' goes on:");
            foreach (string e in errors)
            {
                messages.WriteLine($"  {e}");
            }
        };
        return world;
    }

    /// <summary>Loads <paramref name="scene"/> into <paramref name="world"/>; writes the errors and returns false when it fails.</summary>
    public static bool LoadFirstScene(World world, string scene, TextWriter error)
    {
        GlobalParams.BeginRun(scene);
        if (world.LoadSceneNow(scene))
        {
            return true;
        }
        error.WriteLine($"error: scene '{scene}' did not load:");
        foreach (string e in world.LastLoadErrors)
        {
            error.WriteLine($"  {e}");
        }
        return false;
    }

    /// <summary>The scripted input of --input, or null; writes the error and returns false when the file is broken.</summary>
    public static bool TryReadInput(string? path, TextWriter error, out ScriptedInput? input)
    {
        input = null;
        if (path is null)
        {
            return true;
        }
        if (!File.Exists(path))
        {
            error.WriteLine($"error: input file '{path}' does not exist");
            return false;
        }
        try
        {
            input = InputScriptReader.Read(path);
            return true;
        }
        catch (ContentException e)
        {
            error.WriteLine($"error: {e.Message}");
            return false;
        }
    }
}
