namespace Breadcrumb.Desktop.Settings;

/// <summary>What a rebindable key does in the game.</summary>
public enum GameAction
{
    Up,
    Down,
    Left,
    Right,
    Pause,
}
