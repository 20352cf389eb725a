namespace Keepfire.Engine.Physics;

/// <summary>
/// The world's colliders or bodies in the order they joined. One that leaves leaves a hole at its slot
/// (no shifting of the rest, so a spent bullet's removal costs the same wherever it stands); the step's
/// walk closes the holes as it goes, keeping the order, and gives every item its new slot.
/// </summary>
internal sealed class SlotList<T> where T : class
{
    struct Entry
    {
        public T? Item;
    }

    Entry[] items = new Entry[16];
    int count;
    int holes;

    /// <summary>The bound of a walk: items and holes.</summary>
    public int Count => count;

    /// <summary>The items, holes not counted.</summary>
    public int Live => count - holes;

    public T? this[int index] => items[index].Item;

    /// <summary>Appends the item; returns its slot.</summary>
    public int Add(T item)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count].Item = item;
        return count++;
    }

    /// <summary>Takes the item out of its slot (found from the end if the slot does not hold it).</summary>
    public void Remove(T item, int slot)
    {
        if ((uint)slot >= (uint)count || !ReferenceEquals(items[slot].Item, item))
        {
            slot = -1;
            for (int k = count - 1; k >= 0; k--)
                if (ReferenceEquals(items[k].Item, item)) { slot = k; break; }
            if (slot < 0) return;
        }
        items[slot].Item = null;
        if (slot == count - 1) count--;
        else holes++;
    }

    /// <summary>During a walk that closes the holes: puts the item at slot <paramref name="to"/> (at or before its own).</summary>
    public void MoveDown(int to, T item) => items[to].Item = item;

    /// <summary>Ends a walk that closed the holes: the first <paramref name="live"/> slots hold every item.</summary>
    public void Closed(int live)
    {
        if (live < count) Array.Clear(items, live, count - live);
        count = live;
        holes = 0;
    }
}
