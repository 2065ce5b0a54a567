using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Game.Rescue;

/// <summary>
/// A goal volume: a zombie that reaches it is removed, and every listed person still alive dies
/// with it, rescued or not.
/// </summary>
public sealed class TargetForZombie : Component
{
    /// <summary>The people who die when a zombie gets here.</summary>
    public List<SceneObject> diePeoples = [];

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != "enemy")
        {
            return;
        }
        other.Object.Destroy();
        foreach (SceneObject person in diePeoples)
        {
            if (person.Exists())
            {
                person.GetComponent<People>()?.DestroyGO();
            }
        }
    }
}
