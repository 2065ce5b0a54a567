using System.Numerics;

namespace Breadcrumb.Engine.Core;

/// <summary>Project-wide settings from content/project.yaml: tags, layers, which layers collide, physics.</summary>
public sealed class ProjectSettings
{
    public const int LayerCount = 32;

    /// <summary>The layer that default ray casts skip.</summary>
    public const int IgnoreRaycastLayer = 2;

    private readonly bool[,] collides = new bool[LayerCount, LayerCount];

    public ProjectSettings()
    {
        for (int a = 0; a < LayerCount; a++)
        {
            for (int b = 0; b < LayerCount; b++)
            {
                collides[a, b] = true;
            }
        }
        LayerNames[0] = "Default";
        LayerNames[1] = "TransparentFX";
        LayerNames[2] = "Ignore Raycast";
        LayerNames[4] = "Water";
        LayerNames[5] = "UI";
    }

    /// <summary>The tags objects may carry: the game's own come from its project file; "Untagged" and "MainCamera" (the camera drawn from) always exist.</summary>
    public HashSet<string> Tags { get; } = new(StringComparer.Ordinal) { "Untagged", "MainCamera" };

    /// <summary>
    /// The game's own HUD glyphs (a heart, a bullet), named by its project file: shapes a
    /// <see cref="Rendering.UIImage"/> may show beyond the plain ones, drawn by the window.
    /// </summary>
    public HashSet<string> HudGlyphs { get; } = new(StringComparer.Ordinal);

    /// <summary>Layer names by index; null where a layer has no name.</summary>
    public string?[] LayerNames { get; } = new string?[LayerCount];

    public float FixedStep { get; set; } = 0.02f;

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Cell size of the baked walkable area.</summary>
    public float NavigationCellSize { get; set; } = 0.25f;

    /// <summary>Radius by which static obstacles grow when the walkable area is baked.</summary>
    public float NavigationAgentRadius { get; set; } = 0.4f;

    /// <summary>
    /// Layers whose static colliders the walkable area is baked from: their tops are floors, their
    /// sides obstacles. The ground's layer must be among them, or there is nothing to walk on.
    /// </summary>
    public int NavigationBlockingLayers { get; set; } = ~(1 << IgnoreRaycastLayer);

    /// <summary>Navigation area names by bit index (bit 0 is "Walkable"); null where unnamed.</summary>
    public string?[] NavigationAreas { get; } = CreateAreas();

    private static string?[] CreateAreas()
    {
        var a = new string?[32];
        a[0] = "Walkable";
        a[1] = "Not Walkable";
        a[2] = "Jump";
        return a;
    }

    /// <summary>The bit index of a navigation area name, or -1.</summary>
    public int NavigationAreaIndex(string name) => Array.IndexOf(NavigationAreas, name);

    public bool LayersCollide(int a, int b) => collides[a, b];

    public void SetLayersCollide(int a, int b, bool value)
    {
        collides[a, b] = value;
        collides[b, a] = value;
    }

    /// <summary>The layer with this name, or -1.</summary>
    public int LayerIndex(string name)
    {
        for (int i = 0; i < LayerCount; i++)
        {
            if (LayerNames[i] == name)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Every layer except "Ignore Raycast": what a ray cast without a mask tests.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);
}
