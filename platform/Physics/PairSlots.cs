using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Platform.Physics;

/// <summary>
/// Keeps the dynamic tree's set of potential pairs at a size that fits the pairs it holds. The set is an open-addressing
/// hash set that is walked slot by slot every step (by <see cref="PairScreen"/>, before Jitter's narrow phase), and
/// Jitter never gives it fewer than 16384 slots (128 KB): a level of a few hundred pairs spent about a third of its
/// narrow phase walking empty slots. Between steps <see cref="Fit"/> moves the pairs into a slot array of four to
/// sixteen slots per pair (at least <see cref="MinimumSlots"/>), from arrays kept for reuse, so steady play allocates
/// nothing; Jitter still grows the set itself should it fill up within a step.
/// </summary>
/// <remarks>
/// The set is reached through <see cref="JitterPairs"/>. The pairs are placed where Jitter's own lookups search for
/// them; once per process a scratch tree checks that Jitter finds pairs placed so (it removes them). Should a later
/// version of Jitter rename a member or hash otherwise, the set is left as Jitter sizes it (and as Jitter walks it).
/// The order of the pairs follows their slots, and so the size; it already differs from process to process, since the
/// hash is seeded per process, and within a process equal histories give equal orders.
/// </remarks>
internal sealed class PairSlots
{
    /// <summary>The fewest slots the set is given.</summary>
    public const int MinimumSlots = 1024;

    /// <summary>Jitter's smallest set; at and above it the size is left to Jitter.</summary>
    public const int JitterMinimumSlots = 16384;

    private static readonly Lazy<bool> Usable = new(CheckPlacement);

    /// <summary>Whether pairs placed in a slot array of our own are found by Jitter (checked once per process).</summary>
    public static bool IsUsable => Usable.Value;

    private readonly DynamicTree _tree;

    // Slot arrays by the base-2 logarithm of their length, cleared before reuse.
    private readonly Array?[] _spare = new Array?[BitOperations.Log2(JitterMinimumSlots) + 1];

    // The slot array last put in place, while it may still be the tree's.
    private Array? _installed;

    // Whether a slot array of every size below Jitter's own is held (see Reserve).
    private bool _reserved;

    public PairSlots(DynamicTree tree) => _tree = tree;

    /// <summary>
    /// Resizes the slot array when it holds more than a third of its slots in pairs or fewer than a sixteenth, to
    /// about four slots per pair. Only between steps: Jitter's own calls must not run meanwhile.
    /// </summary>
    public void Fit()
    {
        var (total, count) = _tree.HashSetInfo;

        // An array of ours that Jitter has since replaced (it grew the set within a step) is free again.
        if (_installed is not null && _installed.Length != total)
        {
            _spare[BitOperations.Log2((uint)_installed.Length)] = _installed;
            _installed = null;
        }

        var tooFull = 3 * count > total;
        var tooSparse = 16 * count < total && total > MinimumSlots;
        if (!(tooFull || tooSparse) || total > JitterMinimumSlots || !Usable.Value)
        {
            return;
        }

        var size = SizeFor(count);
        if (size != total)
        {
            MoveTo(size);
        }
    }

    /// <summary>
    /// Moves the pairs into a slot array of <paramref name="size"/> slots, a power of two of at most Jitter's smallest
    /// set and more than twice the pairs (so benchmarks can walk the same pairs at either size). Between steps only.
    /// </summary>
    public void MoveTo(int size)
    {
        var (_, count) = _tree.HashSetInfo;
        if (!BitOperations.IsPow2(size) || size > JitterMinimumSlots || size <= 2 * count)
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, $"Not a power of two of at most {JitterMinimumSlots} slots that holds {count} pairs.");
        }

        if (Usable.Value)
        {
            Reserve();
            _installed = Resize(_tree, size, _spare);
        }
    }

    /// <summary>
    /// Makes a slot array of every size from <see cref="MinimumSlots"/> up to below Jitter's smallest set, once, at the
    /// first resize (the world's first step). Each size is then always held, installed or spare, so a level whose pairs
    /// outgrow every size seen so far still moves them without allocating (120 KB, about Jitter's own set).
    /// </summary>
    private void Reserve()
    {
        if (_reserved)
        {
            return;
        }

        _reserved = true;
        for (var size = MinimumSlots; size < JitterMinimumSlots; size *= 2)
        {
            ref var spare = ref _spare[BitOperations.Log2((uint)size)];
            if (spare is null && _installed?.Length != size)
            {
                spare = JitterPairs.NewSlots(size);
            }
        }
    }

    /// <summary>A power of two of at least four slots per pair, between <see cref="MinimumSlots"/> and Jitter's smallest set.</summary>
    public static int SizeFor(int count) => (int)Math.Clamp(BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, 4 * count)), MinimumSlots, JitterMinimumSlots);

    /// <summary>Moves the tree's pairs into a slot array of <paramref name="size"/> slots and returns it; the old array joins the spares.</summary>
    private static Array Resize(DynamicTree tree, int size, Array?[] spare)
    {
        var from = JitterPairs.Slots(tree);
        var index = BitOperations.Log2((uint)size);
        var to = spare[index];
        if (to is null)
        {
            to = JitterPairs.NewSlots(size);
        }
        else
        {
            Array.Clear(to);
            spare[index] = null;
        }

        JitterPairs.Place(JitterPairs.Ids(from), JitterPairs.Ids(to));
        JitterPairs.SetSlots(JitterPairs.Set(tree), to);
        if (from.Length <= JitterMinimumSlots && BitOperations.IsPow2(from.Length))
        {
            spare[BitOperations.Log2((uint)from.Length)] = from;
        }

        return to;
    }

    /// <summary>
    /// Whether Jitter finds pairs where <see cref="JitterPairs.Place"/> puts them: a scratch tree of four overlapping spheres holds six
    /// pairs, they are moved into a small array, and Jitter must remove all six as the spheres leave.
    /// </summary>
    private static bool CheckPlacement()
    {
        if (!JitterPairs.Found)
        {
            return false;
        }

        try
        {
            var tree = new DynamicTree(static (_, _) => true);
            var spheres = new SphereShape[4];
            for (var i = 0; i < spheres.Length; i++)
            {
                spheres[i] = new SphereShape(1f);
                spheres[i].UpdateWorldBoundingBox();
                tree.AddProxy(spheres[i]);
            }

            var ids = JitterPairs.Ids(JitterPairs.Slots(tree));
            if (tree.HashSetInfo.Count != 6 || ids.Length < 8 || !BitOperations.IsPow2(ids.Length))
            {
                return false;
            }

            _ = Resize(tree, MinimumSlots, new Array?[BitOperations.Log2(JitterMinimumSlots) + 1]);
            if (tree.HashSetInfo != (MinimumSlots, 6))
            {
                return false;
            }

            foreach (var sphere in spheres)
            {
                tree.RemoveProxy(sphere);
            }

            return tree.HashSetInfo.Count == 0;
        }
        catch (Exception e) when (e is MissingMemberException or NullReferenceException or InvalidCastException)
        {
            return false;
        }
    }
}
