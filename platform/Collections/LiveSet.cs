namespace Platform.Collections;

/// <summary>
/// The live items of a system (enabled animators, playing particle systems, raycast targets) in no
/// particular order: adding, removing and iterating by index cost O(1) per item and allocate nothing once
/// the list has grown. Each item remembers its own position, so an item is in at most one set at a time.
/// </summary>
internal sealed class LiveSet<T>
    where T : class, ILiveSetMember
{
    private readonly List<T> _items;

    /// <summary>An empty set with room for <paramref name="capacity"/> items.</summary>
    public LiveSet(int capacity) => _items = new List<T>(capacity);

    /// <summary>Items in the set.</summary>
    public int Count => _items.Count;

    /// <summary>The items as a read-only list, for callers outside the owning system.</summary>
    public IReadOnlyList<T> Items => _items;

    /// <summary>The item at <paramref name="index"/>; positions change as items leave.</summary>
    public T this[int index] => _items[index];

    /// <summary>Adds the item unless it is already in a set.</summary>
    public void Add(T item)
    {
        if (item.LiveSetIndex >= 0)
        {
            return;
        }

        item.LiveSetIndex = _items.Count;
        _items.Add(item);
    }

    /// <summary>Removes the item if it is in this set; the last item takes its place.</summary>
    public void Remove(T item)
    {
        var index = item.LiveSetIndex;
        if (index < 0 || index >= _items.Count || !ReferenceEquals(_items[index], item))
        {
            return;
        }

        // Order means nothing here, so swap-remove.
        var last = _items[^1];
        _items[index] = last;
        last.LiveSetIndex = index;
        _items.RemoveAt(_items.Count - 1);
        item.LiveSetIndex = -1;
    }

    /// <summary>Empties the set, marking every item as in none.</summary>
    public void Clear()
    {
        for (var i = 0; i < _items.Count; i++)
        {
            _items[i].LiveSetIndex = -1;
        }

        _items.Clear();
    }
}
