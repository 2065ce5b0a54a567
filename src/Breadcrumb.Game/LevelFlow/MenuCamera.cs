using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Game.LevelFlow;

/// <summary>Marks the menu scene's camera object; it has no behaviour of its own.</summary>
public sealed class MenuCamera : Component
{
}
