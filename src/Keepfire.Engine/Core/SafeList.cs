namespace Keepfire.Engine.Core;

/// <summary>
/// A list that may gain and lose items while it is walked by index: removed items leave a hole that
/// walks skip. Each item's slot is known, so removing is O(1) however long the list is (a breach takes
/// hundreds of objects off the field in one call); holes are closed in one pass once they make up half
/// of the list and no walk is running, so the walk over holes stays bounded.
/// </summary>
public sealed class SafeList<T> where T : class
{
    const int CompactAtHoles = 16;

    T?[] items = new T?[16];
    readonly Dictionary<T, int> slots = new(ReferenceEqualityComparer.Instance);
    int count;
    int holes;
    int walking;

    /// <summary>The bound of a walk: items and holes.</summary>
    public int Count => count;

    /// <summary>The items in the list, holes not counted.</summary>
    public int Live => count - holes;

    public T? this[int index] => items[index];

    public void Add(T item)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        // An item added twice is tracked once; removing it takes the tracked copy, as before.
        slots.TryAdd(item, count);
        items[count++] = item;
    }

    public bool Remove(T item)
    {
        if (!slots.Remove(item, out int i)) return false;
        items[i] = null;
        holes++;
        if (walking == 0) CompactIfSparse();
        return true;
    }

    public bool Contains(T item) => slots.ContainsKey(item);

    /// <summary>Marks a walk; items removed meanwhile become holes.</summary>
    public void BeginWalk() => walking++;

    public void EndWalk()
    {
        if (--walking == 0) CompactIfSparse();
    }

    void CompactIfSparse()
    {
        if (holes > CompactAtHoles && holes * 2 > count) Compact();
    }

    /// <summary>Closes every hole now, keeping the order.</summary>
    public void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var it = items[r];
            if (it is null) continue;
            if (r != w && slots.TryGetValue(it, out int at) && at == r) slots[it] = w;
            items[w++] = it;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }

    public void Clear()
    {
        Array.Clear(items, 0, count);
        slots.Clear();
        count = 0;
        holes = 0;
    }
}
