using System.Globalization;
using System.Numerics;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Rendering;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Game.Hero;

/// <summary>A floating "+n" that rises three units above where it appeared, changing colour, and then removes itself.</summary>
public sealed class AddNumber : Component
{
    /// <summary>Seconds of the rise.</summary>
    internal const float RiseTime = 1f;

    public TextLabel? tmp;

    public Color finishColor;

    /// <summary>Shows "+<paramref name="n"/>" two units above <paramref name="target"/> and starts the rise.</summary>
    public void SettNumber(SceneObject target, int n)
    {
        Object.Position = target.Position + new Vector3(0f, 2f, 0f);
        if (tmp is null)
        {
            Invoke(nameof(DestroyText), RiseTime);
            return;
        }
        tmp.text = "+" + n.ToString(CultureInfo.InvariantCulture);
        World.Tweens.MoveYTo(tmp.Object, Object.Position.Y + 3f, RiseTime).OnComplete(DestroyText);
        World.Tweens.ColorTo(tmp.Object, tmp, finishColor, RiseTime);
    }

    public void DestroyText() => Object.Destroy();
}
