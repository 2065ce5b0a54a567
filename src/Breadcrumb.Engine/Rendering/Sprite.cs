using System.Globalization;

namespace Breadcrumb.Engine.Rendering;

/// <summary>One cell of a sprite sheet: the sheet's name and the cell's index. Authored as "sheet/index".</summary>
public readonly record struct Sprite(string Sheet, int Index)
{
    public static bool TryParse(string text, out Sprite sprite)
    {
        sprite = default;
        int slash = text.LastIndexOf('/');
        if (slash <= 0 || !int.TryParse(text.AsSpan(slash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int index))
        {
            return false;
        }
        sprite = new Sprite(text[..slash], index);
        return true;
    }

    public override string ToString() => FormattableString.Invariant($"{Sheet}/{Index}");
}
