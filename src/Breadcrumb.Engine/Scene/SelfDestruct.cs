namespace Breadcrumb.Engine.Scene;

/// <summary>
/// Gives an object an operation that removes it, so that event lists and clip events can end it
/// by name. (An object that should go after a delay carries the game's timed removal instead.)
/// </summary>
public sealed class SelfDestruct : Component
{
    /// <summary>Removes the object at the end of this frame.</summary>
    public void DestroyObject() => Object.Destroy();
}
