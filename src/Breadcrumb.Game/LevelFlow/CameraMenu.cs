using System.Numerics;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Engine.Tweens;

namespace Breadcrumb.Game.LevelFlow;

/// <summary>The menu camera's opening move: it starts two units back and glides in over a second.</summary>
public sealed class CameraMenu : Component
{
    internal static readonly Vector3 StartPosition = new(0f, 1f, -12f);

    internal const float EndZ = -10f;

    internal const float MoveTime = 1f;

    protected override void Start()
    {
        Object.Position = StartPosition;
        World.Tweens.MoveZTo(Object, EndZ, MoveTime).SetEase(Ease.OutCubic);
    }
}
