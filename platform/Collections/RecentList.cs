namespace Platform.Collections;

/// <summary>
/// A record that keeps only its latest items, oldest first: once <see cref="Capacity"/> is reached the older half
/// is dropped in one move, so a recording that runs for days stays bounded and adding costs O(1) amortised. The
/// first add reserves room for the whole capacity (up to <see cref="ReservedAtFirstAdd"/> items), so a recording
/// in steady play allocates nothing more; only a larger capacity grows as it fills.
/// </summary>
internal sealed class RecentList<T>
{
    /// <summary>The most items the first add makes room for.</summary>
    public const int ReservedAtFirstAdd = 4096;

    private readonly List<T> _items = new();
    private int _capacity = ReservedAtFirstAdd;

    /// <summary>The most items kept; at least 2, so the half that survives a drop is never empty.</summary>
    public int Capacity
    {
        get => _capacity;
        set => _capacity = Math.Max(2, value);
    }

    /// <summary>The items kept, oldest first.</summary>
    public IReadOnlyList<T> Items => _items;

    /// <summary>Adds <paramref name="item"/> as the newest, first dropping the older half when full.</summary>
    public void Add(T item)
    {
        if (_items.Capacity == 0)
        {
            _items.Capacity = Math.Min(_capacity, ReservedAtFirstAdd);
        }

        if (_items.Count >= _capacity)
        {
            _items.RemoveRange(0, _items.Count / 2);
        }

        _items.Add(item);
    }

    /// <summary>Forgets every item.</summary>
    public void Clear() => _items.Clear();

    /// <summary>The items oldest first, without allocating an enumerator.</summary>
    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();
}
