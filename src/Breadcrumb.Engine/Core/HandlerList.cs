using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Core;

/// <summary>
/// The components that have one kind of frame handler, in registration order. A walk that finds a
/// component unable to run (not started yet, disabled, on an inactive object, removed) marks its
/// entry resting, and later walks pass the entry over without reading the component, until
/// something that may let it run again wakes it (<see cref="HandlerDispatch.Wake"/>). A crowd
/// whose switched-off parts stay listed costs one byte per part and walk, not a read of the
/// component and of its object scattered through memory.
/// </summary>
internal sealed class HandlerList(HandlerSet kind)
{
    private Component[] items = new Component[64];
    private bool[] resting = new bool[64];

    public int Count { get; private set; }

    public Component this[int index] => items[index];

    public bool IsResting(int index) => resting[index];

    public void Rest(int index) => resting[index] = true;

    /// <summary>How far ahead of a walk its components, and half as far ahead their objects, start loading.</summary>
    private const int Ahead = 8;

    /// <summary>How much of a component a handler reads: a character's logic spans several lines.</summary>
    private const int ComponentLines = 4;

    /// <summary>Starts loading what the walk at <paramref name="index"/> will read a few entries on (see <see cref="MemoryAhead"/>).</summary>
    public void FetchAhead(int index)
    {
        int far = index + Ahead;
        if (far < Count && !resting[far])
        {
            MemoryAhead.Fetch(items[far], ComponentLines);
        }
        int near = index + (Ahead / 2);
        if (near < Count && !resting[near])
        {
            MemoryAhead.Fetch(items[near].Object, MemoryAhead.SceneObjectLines);
        }
    }

    public void Add(Component c)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, Count * 2);
            Array.Resize(ref resting, Count * 2);
        }
        items[Count] = c;
        resting[Count] = false;
        Count++;
        SlotOf(c) = Count;
    }

    /// <summary>Lets the next walk look at <paramref name="c"/> again (when it is listed here).</summary>
    public void Wake(Component c)
    {
        int slot = SlotOf(c);
        if (slot > 0)
        {
            resting[slot - 1] = false;
        }
    }

    /// <summary>Drops destroyed components, keeping the order and the resting marks of the others.</summary>
    public void Compact()
    {
        int kept = 0;
        for (int i = 0; i < Count; i++)
        {
            Component c = items[i];
            if (c.IsDestroyed)
            {
                SlotOf(c) = 0;
                continue;
            }
            items[kept] = c;
            resting[kept] = resting[i];
            kept++;
            SlotOf(c) = kept;
        }
        Array.Clear(items, kept, Count - kept);
        Count = kept;
    }

    private ref int SlotOf(Component c)
    {
        switch (kind)
        {
            case HandlerSet.FixedUpdate:
                return ref c.Slots.Fixed;
            case HandlerSet.Update:
                return ref c.Slots.Update;
            case HandlerSet.LateUpdate:
                return ref c.Slots.Late;
            default:
                return ref c.Slots.Debug;
        }
    }
}

/// <summary>Where a component stands in each frame handler list: its index plus one, 0 when it is not listed.</summary>
internal struct HandlerSlots
{
    public int Fixed;
    public int Update;
    public int Late;
    public int Debug;
}
