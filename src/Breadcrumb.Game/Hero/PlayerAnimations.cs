using Breadcrumb.Engine.Animation;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Game.Hero;

/// <summary>
/// The gate between a character's logic and its animator. Logic requests states by name, often
/// every step; the gate plays a state only when it is not the current one, not within 0.3 s of the
/// last change, and not while a one-shot state (attack, knife attack, reload) holds the character
/// until that state's own clip names the next one through <see cref="SetAnimation"/>. "Hit" always plays.
/// </summary>
public sealed class PlayerAnimations : Component, IContentCheck
{
    /// <summary>How long a change locks the gate against the next one.</summary>
    internal const float ChangeLock = 0.3f;

    /// <summary>What <see cref="SetAnimation"/> leaves as the record, so that any next request is no repeat.</summary>
    internal const string ClearedRecord = "null";

    public Animator? animator;

    /// <summary>The last state the gate played (never "Hit" unless authored).</summary>
    public string currentAnimation = "";

    internal float stopChangeAtimations = 0f;

    internal bool runAnimations = true;

    /// <summary>Asks for a state; the caller is not told whether it played.</summary>
    public void AnimatorPlay(string animationName)
    {
        if (animationName == "Hit")
        {
            animator?.Play("Hit", 0);
            return;
        }
        if (IsOneShot(currentAnimation) || animationName == currentAnimation || !runAnimations)
        {
            return;
        }
        animator?.Play(animationName, 0);
        currentAnimation = animationName;
        stopChangeAtimations = ChangeLock;
    }

    /// <summary>Releases a one-shot state and asks for <paramref name="name"/> (called from clip events).</summary>
    public void SetAnimation(string name)
    {
        currentAnimation = ClearedRecord;
        AnimatorPlay(name);
    }

    protected override void FixedUpdate()
    {
        if (stopChangeAtimations > 0f)
        {
            stopChangeAtimations -= Time.DeltaTime;
            runAnimations = false;
        }
        else
        {
            runAnimations = true;
        }
    }

    private static bool IsOneShot(string state) => state is "Hit" or "Attack" or "Knife_Attack" or "Reload";

    void IContentCheck.Check(ContentCheckContext context)
    {
        if (animator is null)
        {
            context.Error(context.FieldMark(nameof(animator)), "PlayerAnimations needs its 'animator'");
        }
    }
}
