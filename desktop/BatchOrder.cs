namespace Platform.Desktop;

/// <summary>
/// Puts opaque surfaces of the same looks (<see cref="DrawList.SameLooks"/>) side by side, so that one instanced call
/// draws each run; surfaces of equal looks keep the order they came in. Surfaces are ordered through their indices,
/// since one is too large to move around while sorting. Its storage is kept, so sorting allocates nothing once it
/// has grown to the scene's size.
/// </summary>
internal sealed class BatchOrder
{
    private readonly Comparison<int> _byLooks;
    private QueuedSurface[] _items = [];
    private int[] _order = new int[64];

    public BatchOrder() => _byLooks = CompareAt;

    /// <summary>Copies <paramref name="found"/> into <paramref name="sorted"/> (at least as long) in batch order.</summary>
    public void Sort(QueuedSurface[] found, int count, Span<QueuedSurface> sorted)
    {
        if (_order.Length < count)
        {
            _order = new int[Math.Max(count, _order.Length * 2)];
        }

        for (var i = 0; i < count; i++)
        {
            _order[i] = i;
        }

        _items = found;
        _order.AsSpan(0, count).Sort(_byLooks);
        for (var i = 0; i < count; i++)
        {
            sorted[i] = found[_order[i]];
        }

        _items = [];
    }

    /// <summary>Any fixed order that puts surfaces of the same looks next to each other.</summary>
    public static int CompareLooks(in QueuedSurface a, in QueuedSurface b)
    {
        var order = a.Mesh.VaoId.CompareTo(b.Mesh.VaoId);
        if (order != 0)
        {
            return order;
        }

        order = a.Texture.Id.CompareTo(b.Texture.Id);
        if (order != 0)
        {
            return order;
        }

        order = a.Lighting.CompareTo(b.Lighting);
        if (order != 0)
        {
            return order;
        }

        order = Compare(a.Color.R, b.Color.R, a.Color.G, b.Color.G, a.Color.B, b.Color.B);
        if (order != 0)
        {
            return order;
        }

        order = a.Color.A.CompareTo(b.Color.A);
        return order != 0 ? order : Compare(a.Emission.X, b.Emission.X, a.Emission.Y, b.Emission.Y, a.Emission.Z, b.Emission.Z);
    }

    private int CompareAt(int a, int b)
    {
        var order = CompareLooks(in _items[a], in _items[b]);
        return order != 0 ? order : a.CompareTo(b);
    }

    private static int Compare(float a1, float b1, float a2, float b2, float a3, float b3)
    {
        var order = a1.CompareTo(b1);
        if (order != 0)
        {
            return order;
        }

        order = a2.CompareTo(b2);
        return order != 0 ? order : a3.CompareTo(b3);
    }
}
