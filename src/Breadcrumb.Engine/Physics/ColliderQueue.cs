using Breadcrumb.Engine.Core;

namespace Breadcrumb.Engine.Physics;

/// <summary>
/// Colliders waiting for a look at the next step, each kept beside its id: putting a crowd's
/// queue in id order compares the ids side by side in one array instead of reading every
/// collider, and a queue filled in id order (agents move in the order they came) is only checked.
/// </summary>
internal sealed class ColliderQueue
{
    private int[] ids = new int[16];
    private Collider[] items = new Collider[16];

    public int Count { get; private set; }

    public Collider this[int index] => items[index];

    /// <summary>Starts loading the colliders a pass over the queue meets a few entries on, and half as far on their objects and bodies (see <see cref="MemoryAhead"/>).</summary>
    public void FetchAhead(int index)
    {
        const int ahead = 8;
        if (index + ahead < Count)
        {
            MemoryAhead.Fetch(items[index + ahead], MemoryAhead.PartLines);
        }
        if (index + (ahead / 2) < Count)
        {
            Collider c = items[index + (ahead / 2)];
            MemoryAhead.Fetch(c.Object, MemoryAhead.SceneObjectLines);
            MemoryAhead.Fetch(c.Body, MemoryAhead.BodyLines);
        }
    }

    public void Add(Collider c)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref ids, Count * 2);
            Array.Resize(ref items, Count * 2);
        }
        ids[Count] = c.Id;
        items[Count] = c;
        Count++;
    }

    public void Clear()
    {
        Array.Clear(items, 0, Count);
        Count = 0;
    }

    /// <summary>Puts the queue in the order of the ids the colliders had when they joined it (unique, so the order is total).</summary>
    public void SortById()
    {
        Span<int> keys = ids.AsSpan(0, Count);
        for (int i = 1; i < keys.Length; i++)
        {
            if (keys[i - 1] > keys[i])
            {
                keys.Sort(items.AsSpan(0, Count));
                return;
            }
        }
    }
}
