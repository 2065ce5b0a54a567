using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Breadcrumb.Engine.Core;

/// <summary>
/// Asks the processor to start loading an object a pass will reach a few steps later. A crowd's
/// components and objects lie scattered over far more memory than the cache holds, and a pass
/// that reads them one after the other waits out each miss in turn; loads started ahead overlap
/// those waits. Only a hint: it reads and changes nothing, and an object the collector has moved
/// since only costs a wasted load.
/// </summary>
internal static class MemoryAhead
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Fetch(object? o)
    {
        if (Sse.IsSupported && o is not null)
        {
            Sse.Prefetch0((void*)Unsafe.As<object, nint>(ref o));
        }
    }

    /// <summary>Starts loading the line that holds <paramref name="place"/>, an element of an array or list.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Fetch<T>(ref T place)
        where T : unmanaged
    {
        if (Sse.IsSupported)
        {
            Sse.Prefetch0(Unsafe.AsPointer(ref place));
        }
    }

    /// <summary>
    /// Starts loading the first <paramref name="lines"/> cache lines of <paramref name="o"/>: a
    /// component with many fields spans several, and a pass that reads fields far apart in it
    /// would otherwise wait for each line in turn. Lines past the object's end hold whatever was
    /// allocated next, mostly the rest of the same character.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Fetch(object? o, int lines)
    {
        if (Sse.IsSupported && o is not null)
        {
            byte* p = (byte*)Unsafe.As<object, nint>(ref o);
            for (int i = 0; i < lines; i++)
            {
                Sse.Prefetch0(p + (i * CacheLine));
            }
        }
    }

    private const int CacheLine = 64;

    /// <summary>Lines of a scene object that its passes read (links, flags, local and world placement).</summary>
    public const int SceneObjectLines = 3;

    /// <summary>Lines of a physics body, or of the library's body object, that a step reads.</summary>
    public const int BodyLines = 4;

    /// <summary>Lines of a component with a handful of fields (agent, collider, rigid body).</summary>
    public const int PartLines = 3;
}
