using Raylib_cs;

namespace Breadcrumb.Desktop.Settings;

/// <summary>Key names as the settings file writes them (the library's names: "W", "Escape", "Kp8") and as the options screen shows them.</summary>
internal static class KeyNames
{
    public static string Display(KeyboardKey key) => key switch
    {
        KeyboardKey.Escape => "Esc",
        KeyboardKey.Apostrophe => "'",
        KeyboardKey.Comma => ",",
        KeyboardKey.Minus => "-",
        KeyboardKey.Period => ".",
        KeyboardKey.Slash => "/",
        KeyboardKey.Semicolon => ";",
        KeyboardKey.Equal => "=",
        KeyboardKey.LeftBracket => "[",
        KeyboardKey.RightBracket => "]",
        KeyboardKey.Backslash => "\\",
        KeyboardKey.Grave => "`",
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => ((char)key).ToString(),
        _ => key.ToString(),
    };

    /// <summary>The key for a name the file holds, case-insensitive; false for anything that is not a key.</summary>
    public static bool TryParse(string name, out KeyboardKey key)
    {
        key = KeyboardKey.Null;
        // A number would pass as the key with that code; the file names keys.
        if (string.IsNullOrWhiteSpace(name) || !char.IsLetter(name[0]))
        {
            return false;
        }
        return Enum.TryParse(name, ignoreCase: true, out key) && Enum.IsDefined(key) && key != KeyboardKey.Null;
    }
}
