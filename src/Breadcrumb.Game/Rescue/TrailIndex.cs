using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Game.Rescue;

/// <summary>
/// Which step of the breadcrumb trail a person heads for. The trail is the children of
/// "StepContainer", oldest first; follower k of the queue walks to the step k + 1 places behind
/// the newest one, so the queue lines up behind the hero in rescue order.
/// </summary>
public static class TrailIndex
{
    /// <summary>
    /// The step for follower <paramref name="place"/> (0 for the first rescued) on a trail of
    /// <paramref name="stepCount"/> steps, or −1 when there is no step at all. A queue longer than
    /// the trail sends everyone beyond its end to the oldest step instead of past it.
    /// </summary>
    public static int ForFollower(int stepCount, int place)
    {
        if (stepCount <= 0)
        {
            return -1;
        }
        return Math.Max(0, stepCount - place - 2);
    }

    /// <summary>The newest step of the trail, or null before the hero has laid any.</summary>
    public static SceneObject? Newest(SceneObject? stepContainer) =>
        stepContainer.Exists() && stepContainer.ChildCount > 0 ? stepContainer.GetChild(stepContainer.ChildCount - 1) : null;
}
