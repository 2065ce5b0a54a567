namespace Breadcrumb.Game;

/// <summary>Marks the game's assembly, whose component types the content loader registers.</summary>
public static class GameAssembly
{
    public static System.Reflection.Assembly Assembly => typeof(GameAssembly).Assembly;
}
