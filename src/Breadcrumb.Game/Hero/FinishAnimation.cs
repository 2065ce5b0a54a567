using Breadcrumb.Engine.Animation;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Game.Hero;

/// <summary>
/// Lets a character's animation clip name the state to go on with: a clip event calls
/// <see cref="FinishAnimationEvent"/> with the state's name, which releases the gate's one-shot hold.
/// </summary>
public sealed class FinishAnimation : Component, IContentCheck
{
    public PlayerAnimations? pa;

    public void FinishAnimationEvent([StateName] string name) => pa?.SetAnimation(name);

    void IContentCheck.Check(ContentCheckContext context)
    {
        if (pa is null)
        {
            context.Error(context.FieldMark(nameof(pa)), "FinishAnimation needs its gate 'pa'");
        }
    }
}
