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

    public const int SheetColumns = 4;

    public const int SheetCells = SheetColumns * SheetColumns;

    public static bool IsTexture(string name) => name.Length == 0 || Textures.Contains(name);

    public static bool IsSprite(Sprite sprite) => SpriteSheets.Contains(sprite.Sheet) && sprite.Index is >= 0 and < SheetCells;

    internal static string DescribeSprite(Sprite sprite) =>
        $"sprite '{sprite}' is not a sheet cell: the sheets are {string.Join(", ", SpriteSheets)}, cells 0..{SheetCells - 1}";

    internal static string DescribeTexture(string name) =>
        $"texture '{name}' is not one of the generated textures: {string.Join(", ", Textures)} (or \"\" for none)";
}
