using System.Numerics;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Rendering;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Game.Hazards;

/// <summary>
/// Draws a spider's web: every frame its line renderer runs through the patrol points (the
/// children of this object, in child order), and the debug overlay shows the same path in red.
/// The points are read afresh each frame, so a point moved in the scene moves the strand with it.
/// </summary>
public sealed class SpiderTargets : Component
{
    private static readonly Color PathColor = Color.Red;

    /// <summary>Kept for content; nothing reads it.</summary>
    public SceneObject? target;

    /// <summary>Receives the patrol points' positions.</summary>
    public LineRenderer? lr;

    protected override void Update()
    {
        int n = Object.ChildCount;
        List<Vector3>? points = lr?.points;
        points?.Clear();
        for (int i = 0; i < n; i++)
        {
            Vector3 p = Object.GetChild(i).Position;
            points?.Add(p);
            if (i < n - 1)
            {
                World.Debug.DrawLine(p, Object.GetChild(i + 1).Position, PathColor);
            }
        }
    }
}
