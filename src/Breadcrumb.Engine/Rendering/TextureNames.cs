namespace Breadcrumb.Engine.Rendering;

/// <summary>
/// The procedural textures and sprite sheets the window generates at start (no image files).
/// Content naming anything else is an error at load.
/// </summary>
public static class TextureNames
{
    /// <summary>Textures for materials: tiled once per unit of texture coordinate.</summary>
    public static readonly IReadOnlyList<string> Textures =
        ["checker", "grid", "stripes", "bricks", "planks", "grass", "asphalt", "noise", "dots", "radial"];

    /// <summary>Sprite sheets of 4×4 cells, indexed 0..15 row by row from the top left.</summary>
    public static readonly IReadOnlyList<string> SpriteSheets = ["blood", "sparks", "icons", "smoke"];

    /// <summary>
    /// Flip-book sheets for materials, by name with their frames across and down: one frame fills
    /// a surface at texture scale (1 / columns, 1 / rows). A hit spark, a muzzle flash, a puff of
    /// smoke, an explosion; each frame stays inside its cell, so a window on one frame shows
    /// nothing of its neighbours.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, (int Columns, int Rows)> FlipBooks = new Dictionary<string, (int, int)>(StringComparer.Ordinal)
    {
        ["spark"] = (4, 4),
        ["muzzle"] = (4, 2),
        ["puff"] = (4, 4),
        ["explosion"] = (5, 5),
    };

    public const int SheetColumns = 4;

    public const int SheetCells = SheetColumns * SheetColumns;

    public static bool IsTexture(string name) => name.Length == 0 || Textures.Contains(name) || FlipBooks.ContainsKey(name);

    public static bool IsSprite(Sprite sprite) => SpriteSheets.Contains(sprite.Sheet) && sprite.Index is >= 0 and < SheetCells;

    internal static string DescribeSprite(Sprite sprite) =>
        $"sprite '{sprite}' is not a sheet cell: the sheets are {string.Join(", ", SpriteSheets)}, cells 0..{SheetCells - 1}";

    internal static string DescribeTexture(string name) =>
        $"texture '{name}' is not one of the generated textures: {string.Join(", ", Textures.Concat(FlipBooks.Keys))} (or \"\" for none)";
}
