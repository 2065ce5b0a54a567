using System.Numerics;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Game.CameraFx;

/// <summary>
/// The zone camera. For <see cref="waiting"/> seconds it shows <see cref="targetPreview"/> from
/// the preview offset, turning to look at it; then it glides to a fixed offset from
/// <see cref="hero"/> and follows him with a fixed world orientation (pitch <see cref="angleX"/>,
/// no yaw, no roll). Both moves are smoothed every frame after the updates, so nothing snaps.
/// </summary>
public sealed class CameraFollow : Component, IContentCheck
{
    /// <summary>Rate at which the preview turns toward its target, per second.</summary>
    internal const float PreviewTurnRate = 5f;

    /// <summary>Followed after the preview; the roof turret swaps it for its own target and back.</summary>
    public SceneObject? hero;

    public SceneObject? targetPreview;

    /// <summary>Seconds of preview left.</summary>
    [Range(0, ContentLimits.MaxTime)]
    public float waiting;

    /// <summary>Rate of the position smoothing (both modes) and the angle smoothing (following), per second.</summary>
    internal float smoothing = 3f;

    [Range(-ContentLimits.MaxSize, ContentLimits.MaxSize)]
    public float offsetY;

    /// <summary>Offset along world z from the followed object; negative puts the camera behind it.</summary>
    [Range(-ContentLimits.MaxSize, ContentLimits.MaxSize)]
    public float offsetZ;

    [Range(-ContentLimits.MaxSize, ContentLimits.MaxSize)]
    public float offsetYPreview;

    [Range(-ContentLimits.MaxSize, ContentLimits.MaxSize)]
    public float offsetZPreview;

    /// <summary>Pitch while following, in degrees; between −90 and 90 (a steeper pitch would turn the view upside down).</summary>
    [Range(-ContentLimits.MaxAngle, ContentLimits.MaxAngle)]
    public float angleX;

    internal bool followHero;

    internal SceneObject? currentTarget;

    protected override void Start()
    {
        if (waiting == 0f)
        {
            followHero = true;
            currentTarget = hero;
        }
        else
        {
            followHero = false;
            currentTarget = targetPreview;
        }
    }

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        float t = Math.Clamp(smoothing * dt, 0f, 1f);
        if (followHero)
        {
            FollowStep(t);
        }
        else
        {
            PreviewStep(t, Math.Clamp(PreviewTurnRate * dt, 0f, 1f));
        }
        if (waiting > 0f)
        {
            waiting -= dt;
        }
        else
        {
            followHero = true;
            currentTarget = hero;
        }
    }

    private void FollowStep(float t)
    {
        // Each angle blends the shorter way round. Read back, angles lie in [0, 360): a preview
        // that ends at a yaw of 359.98 would otherwise sweep the view a whole turn away from the
        // hero, and a pitch below 0 (read as 270 and up) would tip through 90 and never settle.
        Vector3 e = Object.EulerAngles;
        Object.EulerAngles = new Vector3(
            Angles.LerpAngle(e.X, angleX, t),
            Angles.LerpAngle(e.Y, 0f, t),
            Angles.LerpAngle(e.Z, 0f, t));
        if (hero.Exists())
        {
            Vector3 goal = hero.Position + new Vector3(0f, offsetY, offsetZ);
            Object.Position = Vector3.Lerp(Object.Position, goal, t);
        }
    }

    private void PreviewStep(float t, float turn)
    {
        if (!currentTarget.Exists())
        {
            return;
        }
        Vector3 target = currentTarget.Position;
        Vector3 goal = target + new Vector3(0f, offsetYPreview, offsetZPreview);
        // A camera standing on its target has no direction to look in: it keeps its rotation.
        if (Angles.TryLookRotation(target - Object.Position, Vector3.UnitY, out Quaternion look))
        {
            Object.Rotation = Angles.Blend(Object.Rotation, look, turn);
        }
        Object.Position = Vector3.Lerp(Object.Position, goal, t);
    }

    void IContentCheck.Check(ContentCheckContext context)
    {
        // Angles are read modulo a turn (−10 and 350 are the same pitch); beyond straight down or
        // straight up the view would be upside down, and its heading and roll flip each frame.
        if (!float.IsFinite(angleX) || MathF.Abs(Angles.DeltaAngle(0f, angleX)) > 90f)
        {
            context.Warning(context.FieldMark(nameof(angleX)),
                $"CameraFollow.angleX is {angleX}: keep the follow camera's pitch between -90 (straight up) and 90 (straight down) degrees, or its view turns upside down");
        }
    }
}
