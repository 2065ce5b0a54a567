using System.Numerics;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Rendering;

/// <summary>
/// The placements of an object at the last two physics steps, so that drawing can blend between
/// them by the fraction of a step that has passed since: motion looks smooth whatever the frame
/// rate. An object moved outside the physics steps (in a frame handler, by a tween) is drawn
/// where it is, so nothing lags behind its own code.
/// </summary>
internal struct PlacementHistory
{
    private Vector3 previousPosition;
    private Quaternion previousRotation;
    private Vector3 currentPosition;
    private Quaternion currentRotation;
    private int recordedVersion;
    private bool recorded;

    /// <summary>Called at the end of every physics step.</summary>
    public void Record(SceneObject o)
    {
        Vector3 p = o.Position;
        Quaternion r = o.Rotation;
        if (!recorded)
        {
            previousPosition = p;
            previousRotation = r;
            recorded = true;
        }
        else
        {
            previousPosition = currentPosition;
            previousRotation = currentRotation;
        }
        currentPosition = p;
        currentRotation = r;
        recordedVersion = o.PlacementVersion;
    }

    /// <summary>The placement to draw, <paramref name="alpha"/> of a step after the last one.</summary>
    public readonly void Blend(SceneObject o, float alpha, out Vector3 position, out Quaternion rotation)
    {
        if (!recorded || o.PlacementVersion != recordedVersion)
        {
            position = o.Position;
            rotation = o.Rotation;
            return;
        }
        position = Vector3.Lerp(previousPosition, currentPosition, alpha);
        rotation = Quaternion.Slerp(previousRotation, currentRotation, alpha);
    }
}
