using System.Numerics;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Game.Common;

/// <summary>
/// An object ends by throwing its parts: each template, in list order, appears one unit above the
/// owner and is flung up and aside by a random impulse.
/// </summary>
internal static class FlyingParts
{
    internal static void Throw(World world, IReadOnlyList<Template> parts, Vector3 ownerPosition)
    {
        Vector3 at = ownerPosition + Vector3.UnitY;
        foreach (Template part in parts)
        {
            if (part is null)
            {
                continue;
            }
            SceneObject piece = world.Instantiate(part, at, Quaternion.Identity);
            // Drawn x, y, z in this order, whether or not the piece has a body, so the sequence stays the same.
            float x = world.Random.Range(0f, 3f);
            float y = world.Random.Range(5f, 15f);
            float z = world.Random.Range(0f, 3f);
            piece.GetComponent<Rigidbody>()?.AddImpulse(new Vector3(x, y, z));
        }
    }
}
