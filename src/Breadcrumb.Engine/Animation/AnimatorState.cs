using Breadcrumb.Engine.Content;

namespace Breadcrumb.Engine.Animation;

/// <summary>
/// A named state of an animator: the clip it plays, whether it loops, the state that follows
/// when a one-shot pass ends (empty: it holds its last pose), and a speed factor.
/// </summary>
public sealed class AnimatorState
{
    public string name = "";

    /// <summary>The clip; a state without one poses nothing and ends at once.</summary>
    public AnimationClip? clip;

    public bool loop = true;

    public string next = "";

    [Range(-100, 100)]
    public float speed = 1f;
}
