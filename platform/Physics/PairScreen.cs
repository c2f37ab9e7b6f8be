using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>
/// Hands Jitter's narrow phase only the potential pairs it goes on to test. The narrow phase walks every pair the
/// dynamic tree holds, asking the tree's filter and testing the two shapes' boxes for each, and of a level's few hundred
/// pairs a few dozen pass: the tree keeps a pair while the shapes' enlarged boxes overlap, and long after they part.
/// Just before the narrow phase <see cref="Open"/> walks the pairs itself (telling our shape types apart by compares, and
/// passing over empty slots four at a time) and puts those that pass into a small slot array that Jitter walks instead;
/// <see cref="Close"/> gives the tree its own set back before anything may change it. Most of the walk's cost in play is
/// bringing the pairs' nodes and shapes into the cache, so what counts most is that it meets fewer pairs (below).
/// </summary>
/// <remarks>
/// <para>
/// A pair handed on is one that Jitter's walk would test: its shapes' boxes overlap, the tree's filter admits it, and
/// its bodies are not both asleep nor both static or kinematic (Jitter's test passes over those at once). Jitter's walk
/// still asks the filter and tests the boxes of the pairs handed on, so every pair it tests passes its own checks.
/// </para>
/// <para>
/// The walk also drops from the tree's set what Jitter would never test: pairs whose enlarged boxes no longer overlap
/// (Jitter drops these itself, a 128th of the set per step, so they linger for seconds) and pairs whose boxes overlap
/// but which the filter refuses (the tree never adds a pair it refuses, but keeps the pairs it found before a joint or
/// a change of ride level made them contactless). Whatever lets a refused pair touch again has the tree look at its
/// shapes afresh, as for pairs refused from the start (see <see cref="ContactFilter.Admits"/>).
/// </para>
/// <para>
/// Nothing changes the tree's pairs between the two calls: our world never turns on Jitter's continuous collision
/// detection, the one part of a step before the first substep that updates the tree. Should pairs be added to the
/// handed-on array all the same, <see cref="Close"/> moves them into the tree's set.
/// </para>
/// </remarks>
internal sealed class PairScreen
{
    /// <summary>The fewest slots of an array of pairs handed on; arrays up to <see cref="ReservedWindow"/> slots are made at the first walk.</summary>
    public const int SmallestWindow = 64;

    private const int ReservedWindow = 1024;

    private readonly DynamicTree _tree;
    private readonly ContactFilter _filter;

    // Arrays of pairs handed on, by the base-2 logarithm of their length, kept empty.
    private readonly Array?[] _windows = new Array?[31];

    // Pairs to hand on from the front, pairs to drop from the back.
    private long[] _picked = [];

    private object? _set;
    private Func<int, bool>? _remove;
    private Array? _full;
    private Array? _window;
    private int _handed;
    private int _dropped;
    private int _countAtOpen;

    public PairScreen(DynamicTree tree, ContactFilter filter)
    {
        _tree = tree;
        _filter = filter;
    }

    /// <summary>Whether Jitter walks an array of handed-on pairs now, between <see cref="Open"/> and <see cref="Close"/>.</summary>
    public bool IsOpen => _window is not null;

    /// <summary>Pairs in the array Jitter walks now.</summary>
    public int Handed => _handed;

    /// <summary>Pairs dropped from the tree's set since the world began.</summary>
    public long Dropped { get; private set; }

    /// <summary>
    /// Walks the tree's pairs, drops those Jitter would never test and puts those it tests now in the array Jitter's
    /// narrow phase walks. Between the tree's update and the narrow phase only; the filter must answer as the tree's.
    /// </summary>
    public void Open()
    {
        if (_window is not null || !PairSlots.IsUsable)
        {
            return;
        }

        var set = JitterPairs.Set(_tree);
        if (set != _set)
        {
            _set = set;
            _remove = JitterPairs.Remover(set);
        }

        var full = JitterPairs.Slots(set);
        if (_picked.Length < full.Length / 2)
        {
            Reserve(full);
        }

        _handed = 0;
        _dropped = _picked.Length;
        var ids = JitterPairs.Ids(full);
        var nodes = _tree.Nodes;

        // Most slots are empty: four at a time are passed over with one compare.
        var i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            ref var first = ref MemoryMarshal.GetReference(ids);
            for (; i + 4 <= ids.Length; i += 4)
            {
                var taken = ~Vector256.Equals(Vector256.LoadUnsafe(ref first, (nuint)i), Vector256<long>.Zero).ExtractMostSignificantBits() & 0xFu;
                for (; taken != 0; taken &= taken - 1)
                {
                    Screen(nodes, ids[i + BitOperations.TrailingZeroCount(taken)]);
                }
            }
        }

        for (; i < ids.Length; i++)
        {
            if (ids[i] != 0)
            {
                Screen(nodes, ids[i]);
            }
        }

        Drop(_picked.AsSpan(_dropped));
        _full = JitterPairs.Slots(set);
        _window = TakeWindow(_handed);
        JitterPairs.Place(_picked.AsSpan(0, _handed), JitterPairs.Ids(_window));
        _countAtOpen = _tree.HashSetInfo.Count;
        JitterPairs.SetSlots(set, _window);
    }

    /// <summary>Notes one pair to hand on, to drop, or neither.</summary>
    private void Screen(ReadOnlySpan<DynamicTree.Node> nodes, long id)
    {
        ref readonly var nodeA = ref nodes[(int)id];
        ref readonly var nodeB = ref nodes[(int)(id >> 32)];
        if (nodeA.Proxy is not { } a || nodeB.Proxy is not { } b)
        {
            _picked[--_dropped] = id;
        }
        else if (JBoundingBox.Disjoint(ContactFilter.BoxOf(a), ContactFilter.BoxOf(b)))
        {
            if (TreeBox.Disjoint(nodeA.ExpandedBox, nodeB.ExpandedBox))
            {
                _picked[--_dropped] = id;
            }
        }
        else if (!_filter.Admits(a, b))
        {
            _picked[--_dropped] = id;
        }
        else if (Tested(a, b))
        {
            _picked[_handed++] = id;
        }
    }

    /// <summary>Gives the tree its own set back (with any pair added meanwhile); nothing happens when none was taken.</summary>
    public void Close()
    {
        if (_window is not { } window)
        {
            return;
        }

        var set = _set!;
        var current = JitterPairs.Slots(set);
        var added = _tree.HashSetInfo.Count - _countAtOpen;
        JitterPairs.SetSlots(set, _full!);
        if (added != 0 || current != window)
        {
            Merge(set, current);
        }

        Array.Clear(window);
        _windows[BitOperations.Log2((uint)window.Length)] = window;
        _window = null;
        _full = null;
        _handed = 0;
    }

    /// <summary>Whether Jitter's test goes on past its first check: a body awake, and one dynamic.</summary>
    private static bool Tested(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (ContactFilter.AsShape(a) is not { RigidBody: { } bodyA } || ContactFilter.AsShape(b) is not { RigidBody: { } bodyB })
        {
            return true;
        }

        ref var dataA = ref bodyA.Data;
        ref var dataB = ref bodyB.Data;
        return (dataA.IsActive || dataB.IsActive) && (dataA.MotionType == MotionType.Dynamic || dataB.MotionType == MotionType.Dynamic);
    }

    /// <summary>Removes the pairs from the tree's set with Jitter's own removal, each looked up where Jitter placed it.</summary>
    private void Drop(ReadOnlySpan<long> pairs)
    {
        var slots = JitterPairs.Slots(_set!);
        foreach (var id in pairs)
        {
            var slot = JitterPairs.Find(JitterPairs.Ids(slots), id);
            if (slot >= 0)
            {
                _remove!(slot);
                Dropped++;

                // Jitter shrinks a set above its smallest size that has become sparse.
                if (slots.Length > PairSlots.JitterMinimumSlots)
                {
                    slots = JitterPairs.Slots(_set!);
                }
            }
        }
    }

    /// <summary>An empty array of at least four slots per pair handed on.</summary>
    private Array TakeWindow(int pairs)
    {
        var size = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(SmallestWindow, 4 * pairs));
        ref var spare = ref _windows[BitOperations.Log2((uint)size)];
        var window = spare ?? JitterPairs.NewSlots(size);
        spare = null;
        return window;
    }

    /// <summary>
    /// Room to note every pair of a set of <paramref name="full"/>'s size (Jitter keeps a set at most half full) and the
    /// arrays of pairs handed on up to <see cref="ReservedWindow"/> slots, so that play allocates only when a level's
    /// pairs grow past any seen before.
    /// </summary>
    private void Reserve(Array full)
    {
        _picked = new long[Math.Max(full.Length / 2, PairSlots.JitterMinimumSlots / 2)];
        for (var size = SmallestWindow; size <= ReservedWindow; size *= 2)
        {
            _windows[BitOperations.Log2((uint)size)] ??= JitterPairs.NewSlots(size);
        }
    }

    /// <summary>Moves the pairs Jitter added to the handed-on array into the tree's set, and counts the set afresh.</summary>
    private void Merge(object set, Array current)
    {
        var full = JitterPairs.Slots(set);
        var count = 0;
        foreach (var id in JitterPairs.Ids(full))
        {
            count += id != 0 ? 1 : 0;
        }

        foreach (var id in JitterPairs.Ids(current))
        {
            if (id != 0 && JitterPairs.Find(JitterPairs.Ids(full), id) < 0)
            {
                count++;
                if (2 * count > full.Length)
                {
                    var larger = JitterPairs.NewSlots(2 * full.Length);
                    JitterPairs.Place(JitterPairs.Ids(full), JitterPairs.Ids(larger));
                    full = larger;
                    JitterPairs.SetSlots(set, full);
                }

                JitterPairs.Place([id], JitterPairs.Ids(full));
            }
        }

        JitterPairs.SetCount(set, count);
    }
}
