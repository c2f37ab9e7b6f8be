/*
 * Exercises a set that stores each item's slot in the item itself and fills a gap on removal with
 * the last item. The tests check that the stored index and the real slot agree through adds,
 * removals and a clear, and that one set does not act on an item that belongs to another.
 */
using Platform.Collections;

namespace Platform.Tests.Collections;

public sealed class LiveSetTests
{
    private sealed class Item(string name) : ILiveSetMember
    {
        public string Name { get; } = name;

        /// <summary>
        /// Written by the set that holds the item; -1 means it is in none, so a new item has to
        /// start there.
        /// </summary>
        public int LiveSetIndex { get; set; } = -1;

        public override string ToString() => Name;
    }

    /// <summary>
    /// Sorted, because removal changes the order of the slots and the tests care only about which
    /// items are present.
    /// </summary>
    private static string[] Names(LiveSet<Item> set)
    {
        var names = new string[set.Count];
        for (var i = 0; i < set.Count; i++)
        {
            names[i] = set[i].Name;
        }

        Array.Sort(names, StringComparer.Ordinal);
        return names;
    }

    [Fact]
    public void The_item_moved_into_a_removed_slot_can_still_be_removed_and_every_index_stays_true()
    {
        var a = new Item("a");
        var b = new Item("b");
        var c = new Item("c");
        var set = new LiveSet<Item>(4);
        set.Add(a);
        set.Add(b);
        set.Add(c);

        // Removing the first item moves the last one, c, into its slot; c must know its new place.
        set.Remove(a);
        Assert.Equal(0, c.LiveSetIndex);
        Assert.Equal(-1, a.LiveSetIndex);

        // The slots are now c, b. Removing c must use its new index 0, as its old index 2 is past
        // the end.
        set.Remove(c);
        Assert.Equal(new[] { "b" }, Names(set));
        Assert.Equal(-1, c.LiveSetIndex);

        // Items left behind by stale indices would show here as duplicates or misses.
        set.Add(a);
        set.Add(c);
        for (var i = 0; i < set.Count; i++)
        {
            Assert.Equal(i, set[i].LiveSetIndex);
        }

        Assert.Equal(new[] { "a", "b", "c" }, Names(set));
    }

    [Fact]
    public void An_item_in_another_set_is_neither_added_twice_nor_removed_by_the_wrong_set()
    {
        var a = new Item("a");
        var first = new LiveSet<Item>(2);
        var second = new LiveSet<Item>(2);
        second.Add(new Item("x"));
        first.Add(a);

        // Item a has index 0 in the first set, and slot 0 of the second holds x. Removing by index
        // alone would therefore throw out x.
        second.Add(a);
        second.Remove(a);

        Assert.Equal(new[] { "a" }, Names(first));
        Assert.Equal(new[] { "x" }, Names(second));
        Assert.Equal(0, a.LiveSetIndex);

        first.Clear();
        Assert.Equal(0, first.Count);
        Assert.Equal(-1, a.LiveSetIndex);
    }
}
