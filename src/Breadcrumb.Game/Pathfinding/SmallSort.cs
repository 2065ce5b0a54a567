using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Breadcrumb.Game.Pathfinding;

/// <summary>
/// Sorts the short runs of open-cell entries that the grid search takes up, level by level:
/// distinct numbers below 2^63, a dozen or so at a time, in nearly random order. No branch depends
/// on the entries, since the processor would guess each wrong half of the time: up to eight go
/// through a fixed network of exchanges held in registers; up to 32, where the processor has wide
/// registers, through bitonic networks four entries to a register; up to 64 are sorted in runs of
/// eight and merged pairwise, each merge from both ends at once; longer runs go to the library
/// sort. A run is padded at the front with zeros up to the size it is sorted at, so the
/// <see cref="Front"/> places before it must hold zeros; they hold zeros again afterwards.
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
    public static void Sort(ref ulong first, int count, ref ulong work) => Sort(ref first, count, ref work, Avx2.IsSupported);

    /// <summary>The same, with the wide registers used or not as <paramref name="wide"/> says; they must be there when it says so.</summary>
    internal static void Sort(ref ulong first, int count, ref ulong work, bool wide)
    {
        if (count <= 4)
        {
            Sort4(ref Unsafe.Add(ref first, count - 4));
        }
        else if (count <= 8)
        {
            Sort8(ref Unsafe.Add(ref first, count - 8));
        }
        else if (count <= 32 && wide)
        {
            // Four entries to a register, exchanged a register at a time.
            if (count <= 16)
            {
                Sort16(ref Unsafe.Add(ref first, count - 16));
            }
            else
            {
                Sort32(ref Unsafe.Add(ref first, count - 32));
            }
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

    // Bitonic networks of 16 and 32 entries in registers of four, where the processor has them.

    /// <summary>The lower of each pair of lanes into <paramref name="a"/>, the higher into <paramref name="b"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Exchange(ref Vector256<long> a, ref Vector256<long> b)
    {
        Vector256<long> greater = Avx2.CompareGreaterThan(a, b);
        Vector256<long> lower = Avx2.BlendVariable(a, b, greater);
        b = Avx2.BlendVariable(b, a, greater);
        a = lower;
    }

    /// <summary>Finishes a bitonic merge inside one register: its four entries in order.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<long> Within(Vector256<long> v)
    {
        // Exchanges two apart, then one apart.
        Vector256<long> s = Avx2.Permute4x64(v, 0b01_00_11_10);
        Vector256<long> greater = Avx2.CompareGreaterThan(v, s);
        Vector256<long> lower = Avx2.BlendVariable(v, s, greater);
        Vector256<long> higher = Avx2.BlendVariable(s, v, greater);
        v = Avx2.Blend(lower.AsInt32(), higher.AsInt32(), 0b1111_0000).AsInt64();
        s = Avx2.Shuffle(v.AsInt32(), 0b01_00_11_10).AsInt64();
        greater = Avx2.CompareGreaterThan(v, s);
        lower = Avx2.BlendVariable(v, s, greater);
        higher = Avx2.BlendVariable(s, v, greater);
        return Avx2.Blend(lower.AsInt32(), higher.AsInt32(), 0b1100_1100).AsInt64();
    }

    /// <summary>The register's four entries the other way round.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<long> Reverse(Vector256<long> v) => Avx2.Permute4x64(v, 0b00_01_10_11);

    /// <summary>Sorts sixteen entries held in four registers: a column sort across them, then bitonic merges into runs of eight and of sixteen.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Sort16(ref Vector256<long> r0, ref Vector256<long> r1, ref Vector256<long> r2, ref Vector256<long> r3)
    {
        Exchange(ref r0, ref r1);
        Exchange(ref r2, ref r3);
        Exchange(ref r0, ref r2);
        Exchange(ref r1, ref r3);
        Exchange(ref r1, ref r2);
        Vector256<long> t0 = Avx2.UnpackLow(r0, r1);
        Vector256<long> t1 = Avx2.UnpackHigh(r0, r1);
        Vector256<long> t2 = Avx2.UnpackLow(r2, r3);
        Vector256<long> t3 = Avx2.UnpackHigh(r2, r3);
        Vector256<long> c0 = Avx2.Permute2x128(t0, t2, 0x20);
        Vector256<long> c1 = Avx2.Permute2x128(t1, t3, 0x20);
        Vector256<long> c2 = Avx2.Permute2x128(t0, t2, 0x31);
        Vector256<long> c3 = Avx2.Permute2x128(t1, t3, 0x31);
        // Runs of four into runs of eight: each second run turned round makes a bitonic run.
        c1 = Reverse(c1);
        Clean8(ref c0, ref c1);
        c3 = Reverse(c3);
        Clean8(ref c2, ref c3);
        // Runs of eight into sixteen.
        r2 = Reverse(c3);
        r3 = Reverse(c2);
        Exchange(ref c0, ref r2);
        Exchange(ref c1, ref r3);
        Clean8(ref c0, ref c1);
        Clean8(ref r2, ref r3);
        r0 = c0;
        r1 = c1;
    }

    /// <summary>Orders a bitonic run of eight entries held in two registers.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Clean8(ref Vector256<long> a, ref Vector256<long> b)
    {
        Exchange(ref a, ref b);
        a = Within(a);
        b = Within(b);
    }

    /// <summary>Sorts the 16 entries from <paramref name="p"/>.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Sort16(ref ulong p)
    {
        ref long q = ref Unsafe.As<ulong, long>(ref p);
        Load(ref q, out Vector256<long> r0, out Vector256<long> r1, out Vector256<long> r2, out Vector256<long> r3);
        Sort16(ref r0, ref r1, ref r2, ref r3);
        Store(ref q, r0, r1, r2, r3);
    }

    /// <summary>Sorts the 32 entries from <paramref name="p"/>: two runs of 16, then the bitonic merge of the one with the other turned round.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Sort32(ref ulong p)
    {
        ref long q = ref Unsafe.As<ulong, long>(ref p);
        ref long back = ref Unsafe.Add(ref q, 16);
        Load(ref q, out Vector256<long> x0, out Vector256<long> x1, out Vector256<long> x2, out Vector256<long> x3);
        Load(ref back, out Vector256<long> y0, out Vector256<long> y1, out Vector256<long> y2, out Vector256<long> y3);
        Sort16(ref x0, ref x1, ref x2, ref x3);
        Sort16(ref y0, ref y1, ref y2, ref y3);
        // The second run turned round makes one bitonic run of 32, ordered by halves.
        Vector256<long> h0 = Reverse(y3);
        Vector256<long> h1 = Reverse(y2);
        Vector256<long> h2 = Reverse(y1);
        Vector256<long> h3 = Reverse(y0);
        Exchange(ref x0, ref h0);
        Exchange(ref x1, ref h1);
        Exchange(ref x2, ref h2);
        Exchange(ref x3, ref h3);
        Clean16(ref x0, ref x1, ref x2, ref x3);
        Clean16(ref h0, ref h1, ref h2, ref h3);
        Store(ref q, x0, x1, x2, x3);
        Store(ref back, h0, h1, h2, h3);
    }

    /// <summary>Orders a bitonic run of sixteen entries held in four registers.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Clean16(ref Vector256<long> r0, ref Vector256<long> r1, ref Vector256<long> r2, ref Vector256<long> r3)
    {
        Exchange(ref r0, ref r2);
        Exchange(ref r1, ref r3);
        Clean8(ref r0, ref r1);
        Clean8(ref r2, ref r3);
    }

    /// <summary>Sixteen entries from <paramref name="q"/> into four registers.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Load(ref long q, out Vector256<long> r0, out Vector256<long> r1, out Vector256<long> r2, out Vector256<long> r3)
    {
        r0 = Vector256.LoadUnsafe(ref q);
        r1 = Vector256.LoadUnsafe(ref q, 4);
        r2 = Vector256.LoadUnsafe(ref q, 8);
        r3 = Vector256.LoadUnsafe(ref q, 12);
    }

    /// <summary>Four registers of entries back to sixteen places from <paramref name="q"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Store(ref long q, Vector256<long> r0, Vector256<long> r1, Vector256<long> r2, Vector256<long> r3)
    {
        r0.StoreUnsafe(ref q);
        r1.StoreUnsafe(ref q, 4);
        r2.StoreUnsafe(ref q, 8);
        r3.StoreUnsafe(ref q, 12);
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
        Network4(ref v0, ref v1, ref v2, ref v3);
        p = (ulong)v0;
        Unsafe.Add(ref p, 1) = (ulong)v1;
        Unsafe.Add(ref p, 2) = (ulong)v2;
        Unsafe.Add(ref p, 3) = (ulong)v3;
    }

    /// <summary>Sorts four values held in registers by the five-exchange network.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Network4(ref long v0, ref long v1, ref long v2, ref long v3)
    {
        Exchange(ref v0, ref v1);
        Exchange(ref v2, ref v3);
        Exchange(ref v0, ref v2);
        Exchange(ref v1, ref v3);
        Exchange(ref v1, ref v2);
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
        // Each half sorted, then the two halves merged.
        Network4(ref v0, ref v1, ref v2, ref v3);
        Network4(ref v4, ref v5, ref v6, ref v7);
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
