namespace Keepfire.Engine.Core;

/// <summary>
/// A list that may gain and lose items while it is walked by index: removed items leave a hole
/// that the walk skips, and holes are closed by <see cref="Compact"/> once no walk is running.
/// </summary>
public sealed class SafeList<T> where T : class
{
    T?[] items = new T?[16];
    int count;
    int holes;
    int walking;

    public int Count => count;

    public T? this[int index] => items[index];

    public void Add(T item)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++] = item;
    }

    public bool Remove(T item)
    {
        int i = Array.IndexOf(items, item, 0, count);
        if (i < 0) return false;
        RemoveAt(i);
        return true;
    }

    void RemoveAt(int i)
    {
        items[i] = null;
        holes++;
        if (walking == 0) Compact();
    }

    public bool Contains(T item) => Array.IndexOf(items, item, 0, count) >= 0;

    /// <summary>Marks a walk; items removed meanwhile become holes.</summary>
    public void BeginWalk() => walking++;

    public void EndWalk()
    {
        if (--walking == 0 && holes > 0) Compact();
    }

    public void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var it = items[r];
            if (it is null) continue;
            items[w++] = it;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }

    public void Clear()
    {
        Array.Clear(items, 0, count);
        count = 0;
        holes = 0;
    }
}
