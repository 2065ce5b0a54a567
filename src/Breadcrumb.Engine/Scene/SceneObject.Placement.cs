using System.Numerics;
using System.Runtime.InteropServices;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Mathematics;

namespace Breadcrumb.Engine.Scene;

/// <summary>The placement half of a scene object: local values under the parent, world values derived lazily.</summary>
public sealed partial class SceneObject
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private bool worldDirty = true;
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 lossyScale = Vector3.One;

    private int placementVersion;

    /// <summary>
    /// Grows whenever the world placement of this object may have changed since the version was
    /// last read, whether it was set on this object or on an ancestor. Services that mirror
    /// placements (physics) compare it. Reading it brings the world placement up to date, which
    /// is what lets a move stop marking a subtree that is already waiting to be updated.
    /// </summary>
    public int PlacementVersion
    {
        get
        {
            UpdateWorld();
            return placementVersion;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkPlacementDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            MarkPlacementDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkPlacementDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Angles.ToEuler(localRotation);
        set => LocalRotation = Angles.FromEuler(value);
    }

    public Vector3 Position
    {
        get
        {
            UpdateWorld();
            return worldPosition;
        }
        set
        {
            if (parent is null)
            {
                LocalPosition = value;
                return;
            }
            LocalPosition = parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            UpdateWorld();
            return worldRotation;
        }
        set
        {
            if (parent is null)
            {
                LocalRotation = value;
                return;
            }
            LocalRotation = Quaternion.Inverse(parent.Rotation) * Quaternion.Normalize(value);
        }
    }

    public Vector3 EulerAngles
    {
        get => Angles.ToEuler(Rotation);
        set => Rotation = Angles.FromEuler(value);
    }

    /// <summary>The world scale, as far as a scale can be carried through rotated parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            UpdateWorld();
            return lossyScale;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>Sets world position and rotation together.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Rotates about the object's own axes by Euler angles in degrees.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * Angles.FromEuler(eulerDegrees);

    public void Rotate(float x, float y, float z) => Rotate(new Vector3(x, y, z));

    public Vector3 TransformPoint(Vector3 local)
    {
        UpdateWorld();
        return worldPosition + Vector3.Transform(local * lossyScale, worldRotation);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        UpdateWorld();
        Vector3 d = Vector3.Transform(world - worldPosition, Quaternion.Inverse(worldRotation));
        return new Vector3(SafeDivide(d.X, lossyScale.X), SafeDivide(d.Y, lossyScale.Y), SafeDivide(d.Z, lossyScale.Z));
    }

    /// <summary>The world matrix (scale, then rotation, then translation) for drawing.</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            UpdateWorld();
            return Matrix4x4.CreateScale(lossyScale) * Matrix4x4.CreateFromQuaternion(worldRotation) * Matrix4x4.CreateTranslation(worldPosition);
        }
    }

    /// <summary>Starts loading the object's links, flags and placement, which lie over several lines (see <see cref="MemoryAhead"/>).</summary>
    internal void FetchPlacementAhead() => MemoryAhead.Fetch(this, MemoryAhead.SceneObjectLines);

    private void MarkPlacementDirty()
    {
        // A dirty object's whole subtree is dirty already: cleaning any object cleans its
        // ancestors first, and reading a version cleans the object. So nobody has read these
        // versions since they last changed, and the walk can stop here.
        if (worldDirty)
        {
            return;
        }
        worldDirty = true;
        placementVersion++;
        TellPhysics();
        // A model's parts lie over more memory than the cache holds: start loading them all
        // before marking the first, so that the waits overlap.
        Span<SceneObject> parts = CollectionsMarshal.AsSpan(children);
        foreach (SceneObject c in parts)
        {
            c.FetchPlacementAhead();
        }
        foreach (SceneObject c in parts)
        {
            c.MarkPlacementDirty();
        }
    }

    private void UpdateWorld()
    {
        if (!worldDirty)
        {
            return;
        }
        if (parent is null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            lossyScale = localScale;
        }
        else
        {
            parent.UpdateWorld();
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
            worldPosition = parent.worldPosition + Vector3.Transform(localPosition * parent.lossyScale, parent.worldRotation);
            lossyScale = parent.lossyScale * localScale;
        }
        worldDirty = false;
    }
}
