namespace Breadcrumb.Engine.Scene;

/// <summary>
/// Gives an object operations that remove it, so that event lists and clip events can end it by
/// name; with a positive <see cref="lifetime"/> it removes itself that many seconds after it starts.
/// </summary>
public sealed class SelfDestruct : Component
{
    /// <summary>Seconds after start at which the object removes itself; 0 or less: only on request.</summary>
    public float lifetime;

    protected internal override void Start()
    {
        if (lifetime > 0f)
        {
            World.Destroy(Object, lifetime);
        }
    }

    /// <summary>Removes the object at the end of this frame.</summary>
    public void DestroyObject() => Object.Destroy();
}
