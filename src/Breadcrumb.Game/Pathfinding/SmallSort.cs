using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Breadcrumb.Game.Pathfinding;

/// <summary>
/// Sorts the short runs of open-cell entries that the grid search takes up, level by level:
/// distinct numbers below 2^63, a dozen or so at a time, in nearly random order. No branch depends
/// on the entries, since the processor would guess each wrong half of the time: up to eight go
/// through a fixed network of exchanges held in registers; up to 64 are sorted in runs of eight and
/// merged pairwise, each merge from both ends at once; longer runs go to the library sort. A run is
/// padded at the front with zeros up to the size it is sorted at, so the <see cref="Front"/> places
/// before it must hold zeros; they hold zeros again afterwards.
/// </summary>
internal static class SmallSort
{
    /// <summary>The longest run sorted without the library sort.</summary>
    public const int Longest = 64;

    /// <summary>Places before a run that hold zeros, for the padding.</summary>
    public const int Front = Longest;

    /// <summary>
    /// Sorts the <paramref name="count"/> entries from <paramref name="first"/> into ascending order;
    /// <paramref name="work"/> has room for <see cref="Longest"/> entries.
    /// </summary>
    public static void Sort(ref ulong first, int count, ref ulong work)
    {
        if (count <= 4)
        {
            Sort4(ref Unsafe.Add(ref first, count - 4));
        }
        else if (count <= 8)
        {
            Sort8(ref Unsafe.Add(ref first, count - 8));
        }
        else if (count <= 16)
        {
            SortInRuns(ref Unsafe.Add(ref first, count - 16), 16, ref work);
        }
        else if (count <= 32)
        {
            SortInRuns(ref Unsafe.Add(ref first, count - 32), 32, ref work);
        }
        else if (count <= Longest)
        {
            SortInRuns(ref Unsafe.Add(ref first, count - Longest), Longest, ref work);
        }
        else
        {
            MemoryMarshal.CreateSpan(ref first, count).Sort();
        }
    }

    /// <summary>Sorts <paramref name="size"/> entries (16, 32 or 64): runs of eight, then merges of runs of 8, 16 and 32 between the entries and the work room.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void SortInRuns(ref ulong entries, int size, ref ulong work)
    {
        for (int i = 0; i < size; i += 8)
        {
            Sort8(ref Unsafe.Add(ref entries, i));
        }
        ref ulong from = ref entries;
        ref ulong to = ref work;
        for (int width = 8; width < size; width *= 2)
        {
            for (int i = 0; i < size; i += 2 * width)
            {
                Merge(ref Unsafe.Add(ref from, i), ref Unsafe.Add(ref from, i + width), width, ref Unsafe.Add(ref to, i));
            }
            ref ulong merged = ref to;
            to = ref from;
            from = ref merged;
        }
        if (!Unsafe.AreSame(ref from, ref entries))
        {
            MemoryMarshal.CreateSpan(ref from, size).CopyTo(MemoryMarshal.CreateSpan(ref entries, size));
        }
    }

    /// <summary>
    /// Merges two ascending runs of <paramref name="width"/> entries into <paramref name="to"/>: the
    /// lower half from the fronts and the upper half from the backs in the same steps, two chains
    /// that do not wait for each other. Neither chain can run past its half, so neither reads
    /// outside the runs.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Merge(ref ulong a, ref ulong b, int width, ref ulong to)
    {
        int i = 0;
        int j = 0;
        int p = width - 1;
        int q = width - 1;
        for (int t = 0; t < width; t++)
        {
            long x = (long)Unsafe.Add(ref a, i);
            long y = (long)Unsafe.Add(ref b, j);
            int fromA = (int)((ulong)(x - y) >> 63);
            Unsafe.Add(ref to, t) = (ulong)(y + ((x - y) & -(long)fromA));
            i += fromA;
            j += fromA ^ 1;
            long u = (long)Unsafe.Add(ref a, p);
            long v = (long)Unsafe.Add(ref b, q);
            int fromB = (int)((ulong)(u - v) >> 63);
            Unsafe.Add(ref to, (2 * width) - 1 - t) = (ulong)(u + ((v - u) & -(long)fromB));
            p -= fromB ^ 1;
            q -= fromB;
        }
    }

    /// <summary>The four entries from <paramref name="p"/> through the five-exchange network.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Sort4(ref ulong p)
    {
        long v0 = (long)p;
        long v1 = (long)Unsafe.Add(ref p, 1);
        long v2 = (long)Unsafe.Add(ref p, 2);
        long v3 = (long)Unsafe.Add(ref p, 3);
        Exchange(ref v0, ref v1);
        Exchange(ref v2, ref v3);
        Exchange(ref v0, ref v2);
        Exchange(ref v1, ref v3);
        Exchange(ref v1, ref v2);
        p = (ulong)v0;
        Unsafe.Add(ref p, 1) = (ulong)v1;
        Unsafe.Add(ref p, 2) = (ulong)v2;
        Unsafe.Add(ref p, 3) = (ulong)v3;
    }

    /// <summary>The eight entries from <paramref name="p"/> through Batcher's odd–even merge network of 19 exchanges.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Sort8(ref ulong p)
    {
        long v0 = (long)p;
        long v1 = (long)Unsafe.Add(ref p, 1);
        long v2 = (long)Unsafe.Add(ref p, 2);
        long v3 = (long)Unsafe.Add(ref p, 3);
        long v4 = (long)Unsafe.Add(ref p, 4);
        long v5 = (long)Unsafe.Add(ref p, 5);
        long v6 = (long)Unsafe.Add(ref p, 6);
        long v7 = (long)Unsafe.Add(ref p, 7);
        Exchange(ref v0, ref v1);
        Exchange(ref v2, ref v3);
        Exchange(ref v0, ref v2);
        Exchange(ref v1, ref v3);
        Exchange(ref v1, ref v2);
        Exchange(ref v4, ref v5);
        Exchange(ref v6, ref v7);
        Exchange(ref v4, ref v6);
        Exchange(ref v5, ref v7);
        Exchange(ref v5, ref v6);
        Exchange(ref v0, ref v4);
        Exchange(ref v2, ref v6);
        Exchange(ref v2, ref v4);
        Exchange(ref v1, ref v5);
        Exchange(ref v3, ref v7);
        Exchange(ref v3, ref v5);
        Exchange(ref v1, ref v2);
        Exchange(ref v3, ref v4);
        Exchange(ref v5, ref v6);
        p = (ulong)v0;
        Unsafe.Add(ref p, 1) = (ulong)v1;
        Unsafe.Add(ref p, 2) = (ulong)v2;
        Unsafe.Add(ref p, 3) = (ulong)v3;
        Unsafe.Add(ref p, 4) = (ulong)v4;
        Unsafe.Add(ref p, 5) = (ulong)v5;
        Unsafe.Add(ref p, 6) = (ulong)v6;
        Unsafe.Add(ref p, 7) = (ulong)v7;
    }

    /// <summary>Puts the lower of the two in <paramref name="a"/>, by arithmetic: both are below 2^63, so their difference cannot overflow.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Exchange(ref long a, ref long b)
    {
        long d = a - b;
        d &= d >> 63;
        long lower = b + d;
        b = a - d;
        a = lower;
    }
}
