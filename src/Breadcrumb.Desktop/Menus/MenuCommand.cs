namespace Breadcrumb.Desktop.Menus;

/// <summary>What a key, a gamepad button or the stick asks of a menu.</summary>
public enum MenuCommand
{
    Up,
    Down,
    Left,
    Right,
    Accept,
    Back,
}
