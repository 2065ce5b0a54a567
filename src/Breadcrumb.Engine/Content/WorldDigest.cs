using System.Globalization;
using System.Numerics;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Content;

/// <summary>
/// A stable digest of a world's state: every object's name, active flag and placement, in tree
/// order, hashed with 64-bit FNV-1a over the exact float bits. Equal runs give equal digests.
/// </summary>
public static class WorldDigest
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static string Compute(World world)
    {
        ulong h = Offset;
        foreach (SceneObject o in world.AllObjects())
        {
            foreach (char c in o.Name)
            {
                h = Mix(h, c);
            }
            h = Mix(h, o.ActiveSelf ? 1u : 0u);
            h = Mix(h, o.LocalPosition);
            Quaternion q = o.LocalRotation;
            h = Mix(h, BitConverter.SingleToUInt32Bits(q.X));
            h = Mix(h, BitConverter.SingleToUInt32Bits(q.Y));
            h = Mix(h, BitConverter.SingleToUInt32Bits(q.Z));
            h = Mix(h, BitConverter.SingleToUInt32Bits(q.W));
            h = Mix(h, o.LocalScale);
        }
        return h.ToString("x16", CultureInfo.InvariantCulture);
    }

    private static ulong Mix(ulong h, Vector3 v) =>
        Mix(Mix(Mix(h, BitConverter.SingleToUInt32Bits(v.X)), BitConverter.SingleToUInt32Bits(v.Y)), BitConverter.SingleToUInt32Bits(v.Z));

    private static ulong Mix(ulong h, uint value)
    {
        for (int i = 0; i < 4; i++)
        {
            h ^= (value >> (i * 8)) & 0xFF;
            h *= Prime;
        }
        return h;
    }
}
