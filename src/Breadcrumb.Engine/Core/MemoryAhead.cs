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
}
