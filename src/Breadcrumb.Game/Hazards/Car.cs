using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Engine.Tweens;

namespace Breadcrumb.Game.Hazards;

/// <summary>
/// A shuttle that glides from <see cref="target1"/> to <see cref="target2"/> in <see cref="speed"/>
/// seconds at an even pace, jumps back to the start the moment it arrives, and runs again,
/// forever. Its rotation is left as authored.
/// </summary>
public sealed class Car : Component, IContentCheck
{
    /// <summary>Seconds of one run from the start to the end.</summary>
    [Range(0.05, ContentLimits.MaxTime)]
    public float speed;

    /// <summary>The object that runs.</summary>
    public SceneObject? CarObj;

    /// <summary>Where each run starts.</summary>
    public SceneObject? target1;

    /// <summary>Where each run ends.</summary>
    public SceneObject? target2;

    protected override void Start() => SetStart();

    internal void SetStart()
    {
        // A run with nothing to move, nowhere to go or no time to take would loop for nothing.
        if (!CarObj.Exists() || !target1.Exists() || !target2.Exists() || !(speed > 0f))
        {
            return;
        }
        CarObj.Position = target1.Position;
        World.Tweens.MoveTo(CarObj, target2.Position, speed).SetEase(Ease.Linear).OnComplete(SetStart);
    }

    void IContentCheck.Check(ContentCheckContext context)
    {
        if (CarObj is null)
        {
            context.Error(context.ComponentMark, "Car needs the object that runs, 'CarObj'");
        }
        // The ends of the run are the scene's to give to a shuttle template's instance.
        if (!context.TemplateAlone && (target1 is null || target2 is null))
        {
            context.Error(context.ComponentMark, "Car needs both ends of its run, 'target1' and 'target2'");
        }
    }
}
