namespace Keepfire.Engine.Core;

/// <summary>
/// The engine's lists of running behaviours (all of them, those with an Update, those with a LateUpdate):
/// like <see cref="SafeList{T}"/> they may change while walked (a removed item leaves a hole that walks
/// skip, holes are closed once they are half of the list and no walk runs), but each behaviour keeps its
/// own slot in each list, so adding and removing touch no table.
/// </summary>
internal sealed class BehaviourList
{
    public enum Kind { Running, Update, LateUpdate }

    const int CompactAtHoles = 16;

    readonly Kind kind;
    // In a struct, so a store needs no check of the array's element type (a walk's compaction stores every item).
    struct Entry
    {
        public Behaviour? B;
    }

    Entry[] items = new Entry[16];
    int count;
    int holes;
    int walking;

    public BehaviourList(Kind kind) => this.kind = kind;

    /// <summary>The bound of a walk: items and holes.</summary>
    public int Count => count;

    /// <summary>The items in the list, holes not counted.</summary>
    public int Live => count - holes;

    public Behaviour? this[int index] => items[index].B;

    ref int Slot(Behaviour b)
    {
        switch (kind)
        {
            case Kind.Update: return ref b.UpdateSlot;
            case Kind.LateUpdate: return ref b.LateUpdateSlot;
            default: return ref b.RunningSlot;
        }
    }

    public void Add(Behaviour b)
    {
        ref int slot = ref Slot(b);
        if (slot >= 0) return;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        slot = count;
        items[count++].B = b;
    }

    public void Remove(Behaviour b)
    {
        ref int slot = ref Slot(b);
        if (slot < 0) return;
        items[slot].B = null;
        slot = -1;
        holes++;
        if (walking == 0) CompactIfSparse();
    }

    public void BeginWalk() => walking++;

    public void EndWalk()
    {
        if (--walking == 0) CompactIfSparse();
    }

    void CompactIfSparse()
    {
        if (holes > CompactAtHoles && holes * 2 > count) Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var b = items[r].B;
            if (b is null) continue;
            Slot(b) = w;
            items[w++].B = b;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }
}
