using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Game.Hazards;

/// <summary>
/// A slowly turning wheel (a Ferris wheel, a mill): <see cref="wheels"/> turns 0.2 degrees about
/// its own z axis every physics step, and every object in <see cref="place"/> (gondolas riding on
/// it) is then set back level with the world.
/// </summary>
public sealed class wheel : Component
{
    internal const float DegreesPerStep = 0.2f;

    /// <summary>The object that turns.</summary>
    public SceneObject? wheels;

    /// <summary>Objects held at the world's orientation.</summary>
    public List<SceneObject> place = [];

    protected override void FixedUpdate()
    {
        if (wheels.Exists())
        {
            wheels.Rotate(0f, 0f, DegreesPerStep);
        }
        foreach (SceneObject rider in place)
        {
            if (rider.Exists())
            {
                rider.Rotation = System.Numerics.Quaternion.Identity;
            }
        }
    }
}
