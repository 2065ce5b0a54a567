using System.Numerics;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Rendering;

/// <summary>
/// An object's placement as it stood after the last two frames that ran a physics step. The
/// window draws a blend of the two by the fraction of a step that has passed since, so motion is
/// smooth whatever the frame rate. Everything drawn (the camera too) is blended the same way, so
/// nothing jitters against anything else; a jump further than <see cref="TeleportDistance"/> in
/// one step is drawn at once. Only what moved is recorded: an object that stood still over the
/// last step and has not been moved since costs one version check. The turn between the two
/// rotations is measured when it is first drawn after a recording, not again for every frame.
/// </summary>
public struct PlacementHistory
{
    public const float TeleportDistance = 4f;

    private Vector3 previousPosition;
    private Quaternion previousRotation;
    private Vector3 currentPosition;
    private Quaternion currentRotation;
    private long recordedStep;
    private bool recorded;
    private bool still;
    private int recordedVersion;
    private int changes;

    // Quaternion.Slerp's own steps, split where they stop depending on the fraction: the angle
    // between the two rotations and its inverse sine are worked out by the first blend after a
    // recording, and each blend does only the rest, to the same bits.
    private bool turnMeasured;
    private bool turnsLittle;
    private float turnSign;
    private float turnAngle;
    private float turnInverseSine;

    /// <summary>True when the last two recorded placements are the same: the blend is then that placement, whatever the fraction.</summary>
    public readonly bool IsStill => still;

    /// <summary>Grows whenever a recording changes what the blend gives, so that a drawing side can keep what it worked out from it.</summary>
    public readonly int Changes => changes;

    /// <summary>Records the placement after a frame that ran physics step number <paramref name="step"/>.</summary>
    public void Record(SceneObject o, long step)
    {
        if (recorded && step == recordedStep)
        {
            return;
        }
        int version = o.PlacementVersion;
        if (recorded && still && version == recordedVersion)
        {
            // Not moved since a recording that already stood still: recording again would change nothing.
            recordedStep = step;
            return;
        }
        Vector3 p = o.Position;
        Quaternion r = o.Rotation;
        if (!recorded || Vector3.DistanceSquared(p, currentPosition) > TeleportDistance * TeleportDistance)
        {
            previousPosition = p;
            previousRotation = r;
        }
        else
        {
            previousPosition = currentPosition;
            previousRotation = currentRotation;
        }
        currentPosition = p;
        currentRotation = r;
        recordedStep = step;
        recorded = true;
        still = previousPosition == currentPosition && previousRotation == currentRotation;
        recordedVersion = version;
        changes++;
        turnMeasured = false;
    }

    private void MeasureTurn()
    {
        float cosine = Quaternion.Dot(previousRotation, currentRotation);
        turnSign = 1f;
        if (cosine < 0f)
        {
            cosine = -cosine;
            turnSign = -1f;
        }
        // Too close for the angle to be told apart: a straight blend, as Slerp does it.
        turnsLittle = cosine > 1f - SlerpEpsilon;
        if (!turnsLittle)
        {
            turnAngle = MathF.Acos(cosine);
            turnInverseSine = 1 / MathF.Sin(turnAngle);
        }
        turnMeasured = true;
    }

    /// <summary>The threshold of <see cref="Quaternion.Slerp"/> below which it blends straight.</summary>
    private const float SlerpEpsilon = 1e-6f;

    /// <summary>Drops what was recorded: the next record starts afresh, with nothing to blend from.</summary>
    public void Forget()
    {
        if (recorded)
        {
            recorded = false;
            still = false;
            changes++;
        }
    }

    /// <summary>The placement to draw, <paramref name="alpha"/> (0..1) of a step after the last one.</summary>
    public void Blend(SceneObject o, float alpha, out Vector3 position, out Quaternion rotation)
    {
        if (!recorded)
        {
            position = o.Position;
            rotation = o.Rotation;
            return;
        }
        if (still)
        {
            position = currentPosition;
            rotation = currentRotation;
            return;
        }
        position = Vector3.Lerp(previousPosition, currentPosition, alpha);
        rotation = BlendRotation(alpha);
    }

    /// <summary>The position part of <see cref="Blend"/> alone, for a drawing side that may find it needs no more.</summary>
    public readonly Vector3 BlendPosition(SceneObject o, float alpha)
    {
        if (!recorded)
        {
            return o.Position;
        }
        return still ? currentPosition : Vector3.Lerp(previousPosition, currentPosition, alpha);
    }

    /// <summary>The rotation part of <see cref="Blend"/> alone.</summary>
    public Quaternion BlendRotation(SceneObject o, float alpha)
    {
        if (!recorded)
        {
            return o.Rotation;
        }
        return still ? currentRotation : BlendRotation(alpha);
    }

    /// <summary>The spherical blend of the two rotations: <see cref="Quaternion.Slerp"/> with its angle measured beforehand.</summary>
    private Quaternion BlendRotation(float alpha)
    {
        if (!turnMeasured)
        {
            MeasureTurn();
        }
        float from;
        float to;
        if (turnsLittle)
        {
            from = 1f - alpha;
            to = alpha * turnSign;
        }
        else
        {
            from = MathF.Sin((1f - alpha) * turnAngle) * turnInverseSine;
            to = MathF.Sin(alpha * turnAngle) * turnInverseSine * turnSign;
        }
        return (previousRotation * from) + (currentRotation * to);
    }
}
