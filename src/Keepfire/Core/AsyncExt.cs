namespace Keepfire.Core;

public static class AsyncExt
{
    /// <summary>
    /// Walks <paramref name="list"/> one element at a time: <paramref name="block"/> gets the element and
    /// the continuation that moves on to the next; <paramref name="cb"/> runs after the last. A
    /// continuation called more than once moves on only the first time. A block that never continues
    /// stops the walk. A continuation called inside its block runs the next element on the same stack.
    /// </summary>
    public static void ForEachAsync<T>(IEnumerable<T> list, Action<T, Action> block, Action? cb)
    {
        var items = new List<T>(list);
        Step(items, 0, block, cb);
    }

    static void Step<T>(List<T> items, int i, Action<T, Action> block, Action? cb)
    {
        if (i >= items.Count)
        {
            cb?.Invoke();
            return;
        }
        bool moved = false;
        block(items[i], () =>
        {
            if (moved) return;
            moved = true;
            Step(items, i + 1, block, cb);
        });
    }
}
