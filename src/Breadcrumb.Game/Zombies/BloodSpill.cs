using System.Numerics;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Game.Zombies;

/// <summary>
/// Leaves a blood decal on the ground under its object when <see cref="Spill"/> runs; a zombie's
/// hit and death lists call it. The decals belong to the zone, which clears them when it ends.
/// </summary>
public sealed class BloodSpill : Component
{
    /// <summary>The decal to leave; it spreads by itself once created.</summary>
    public Template? decal;

    /// <summary>The layers whose surfaces the decal may lie on.</summary>
    public LayerMask groundLayers = LayerMask.Everything;

    /// <summary>How far below the object the ground is looked for.</summary>
    public float reach = 3f;

    /// <summary>Lifts the decal off the ground so that it never flickers through it.</summary>
    private const float Lift = 0.02f;

    public void Spill()
    {
        if (decal is null)
        {
            return;
        }
        Vector3 from = Object.Position + (Vector3.UnitY * 0.2f);
        Vector3 at = World.Physics.Raycast(from, -Vector3.UnitY, out var hit, reach, groundLayers.Value)
            ? hit.Point
            : Object.Position;
        Instantiate(decal, at + (Vector3.UnitY * Lift), Quaternion.Identity);
    }
}
