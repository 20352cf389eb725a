/*
 * Checks SafeList, a list that may lose and gain items while it is being walked. Between BeginWalk
 * and EndWalk a removed item leaves a null hole, so indices stay valid; EndWalk closes the holes.
 * Count therefore covers slots, holes included, while Live counts the items present.
 */
using Keepfire.Engine.Core;

namespace Keepfire.Engine.Tests.Core;

public sealed class SafeListTests
{
    sealed class Item(int n)
    {
        public readonly int N = n;
        // Equal by value: the list must still tell two equal items apart.
        public override bool Equals(object? obj) => obj is Item o && o.N == N;
        public override int GetHashCode() => N;
    }

    /// <summary>
    /// Collects the numbers in list order and skips null slots, as a walker of this list has to.
    /// </summary>
    static List<int> Walk(SafeList<Item> list)
    {
        var seen = new List<int>();
        for (int i = 0; i < list.Count; i++) if (list[i] is { } it) seen.Add(it.N);
        return seen;
    }

    [Fact]
    public void Removing_many_items_keeps_the_order_of_the_rest_and_the_live_count()
    {
        var list = new SafeList<Item>();
        var items = Enumerable.Range(0, 200).Select(i => new Item(i)).ToArray();
        foreach (var it in items) list.Add(it);
        for (int i = 0; i < 200; i += 3) Assert.True(list.Remove(items[i]));
        Assert.False(list.Remove(items[0]));
        // Indices 0, 3, ... 198 are 67 removals, which leaves 133.
        Assert.Equal(200 - 67, list.Live);
        Assert.Equal(Enumerable.Range(0, 200).Where(i => i % 3 != 0).ToList(), Walk(list));
        // Removed, then added again: it goes to the end and can be removed again.
        list.Add(items[0]);
        Assert.Equal(0, Walk(list)[^1]);
        Assert.True(list.Remove(items[0]));
        Assert.False(list.Contains(items[0]));
        Assert.True(list.Contains(items[1]));
    }

    [Fact]
    public void An_item_equal_to_another_is_still_its_own_entry()
    {
        var list = new SafeList<Item>();
        var a = new Item(7);
        var b = new Item(7);
        list.Add(a);
        list.Add(b);
        // Must match by reference: a match by Equals would find a first and remove the wrong item.
        Assert.True(list.Remove(b));
        Assert.Same(a, list[0]);
        Assert.Equal(1, list.Live);
    }

    [Fact]
    public void A_walk_sees_holes_where_items_left_and_the_list_closes_them_afterwards()
    {
        var list = new SafeList<Item>();
        var items = Enumerable.Range(0, 40).Select(i => new Item(i)).ToArray();
        foreach (var it in items) list.Add(it);
        list.BeginWalk();
        int n = list.Count;
        for (int i = 0; i < 30; i++) list.Remove(items[i]);
        // The 30 removals leave Count at 40 during the walk.
        Assert.Equal(n, list.Count);
        Assert.Null(list[0]);
        list.Add(new Item(99));
        list.EndWalk();
        // Ten survivors and the item added during the walk.
        Assert.Equal(11, list.Count);
        Assert.Equal(Enumerable.Range(30, 10).Append(99).ToList(), Walk(list));
        // Closing the holes moved this item from slot 35 to slot 5, and Remove must still find it.
        Assert.True(list.Remove(items[35]));
        Assert.DoesNotContain(35, Walk(list));
    }
}
