using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Platform.Physics;

namespace Platform.Tests.Physics;

public sealed class PairSlotsTests
{
    /// <summary>
    /// Cubes on a grid of <paramref name="side"/>² in a plane, each as wide as <paramref name="width"/> spacings, so each
    /// overlaps its neighbours: 6, 342, 1386 and 41418 pairs. A set more than sixteen slots per pair gets about four per
    /// pair (at least 1024); sets bigger than Jitter's smallest stay as Jitter sized them.
    /// </summary>
    [Theory]
    [InlineData(2, 1.2f, 16384, 1024)]
    [InlineData(10, 1.5f, 16384, 2048)]
    [InlineData(12, 2.5f, 16384, 16384)]
    [InlineData(60, 2.5f, 131072, 131072)]
    public void Fitted_slots_hold_the_same_pairs_and_jitter_still_finds_each_one(int side, float width, int jitterSlots, int fittedSlots)
    {
        var tree = new DynamicTree(static (_, _) => true);
        var boxes = Grid(tree, side, 1, width);
        var before = Pairs(tree);
        var count = tree.HashSetInfo.Count;
        Assert.Equal((jitterSlots, before.Count), tree.HashSetInfo);

        new PairSlots(tree).Fit();

        Assert.Equal((fittedSlots, count), tree.HashSetInfo);
        Assert.Equal(before, Pairs(tree));

        // Jitter drops a proxy's pairs by looking each one up where its own hash places it.
        foreach (var box in boxes)
        {
            tree.RemoveProxy(box);
        }

        Assert.Equal(0, tree.HashSetInfo.Count);
    }

    [Fact]
    public void Slots_follow_the_pairs_up_and_down_and_allocate_only_at_the_first_fit()
    {
        var tree = new DynamicTree(static (_, _) => true);
        var slots = new PairSlots(tree);
        var sizes = new List<int>();
        var fitBytes = 0L;
        for (var round = 0; round < 2; round++)
        {
            sizes.Clear();

            // 42 pairs, then 342 more (past a third of 1024 slots), then 1386 more (Jitter itself grows the set past
            // half full, to its smallest size, which holds them well), and back down group by group.
            var groups = new List<List<BoxProxy>>();
            foreach (var (side, width) in new[] { (4, 1.5f), (10, 1.5f), (12, 2.5f) })
            {
                groups.Add(Grid(tree, side, 1, width, z: 50f * groups.Count));
                Fit(tree, slots, ref fitBytes, sizes);
                if (round == 0 && groups.Count == 1)
                {
                    // The first fit makes the slot arrays of every size; a size first needed later, as a level's pairs
                    // grow past any seen before, must not allocate in the middle of play.
                    Assert.InRange(fitBytes, 1L, 200_000L);
                    fitBytes = 0L;
                }
            }

            for (var g = groups.Count - 1; g >= 0; g--)
            {
                foreach (var box in groups[g])
                {
                    tree.RemoveProxy(box);
                }

                Fit(tree, slots, ref fitBytes, sizes);
            }

            Assert.Equal(0, tree.HashSetInfo.Count);
        }

        Assert.Equal([1024, 2048, 16384, 2048, 1024, 1024], sizes);
        Assert.Equal(0L, fitBytes);
    }

    /// <summary>Fits the slots, counting the bytes that allocates and noting the size; the pairs must all be there still.</summary>
    private static void Fit(DynamicTree tree, PairSlots slots, ref long bytes, List<int> sizes)
    {
        var start = GC.GetAllocatedBytesForCurrentThread();
        slots.Fit();
        bytes += GC.GetAllocatedBytesForCurrentThread() - start;
        sizes.Add(tree.HashSetInfo.TotalSize);
        Assert.Equal(Pairs(tree).Count, tree.HashSetInfo.Count);
    }

    private static List<BoxProxy> Grid(DynamicTree tree, int side, int layers, float width, float z = 0f)
    {
        var boxes = new List<BoxProxy>();
        for (var x = 0; x < side; x++)
        {
            for (var y = 0; y < side; y++)
            {
                for (var l = 0; l < layers; l++)
                {
                    var centre = new Vector3(x, y, z + l);
                    var box = new BoxProxy(new JBoundingBox(centre - new Vector3(width / 2f), centre + new Vector3(width / 2f)));
                    tree.AddProxy(box);
                    boxes.Add(box);
                }
            }
        }

        return boxes;
    }

    private static HashSet<(IDynamicTreeProxy, IDynamicTreeProxy)> Pairs(DynamicTree tree)
    {
        var pairs = new HashSet<(IDynamicTreeProxy, IDynamicTreeProxy)>();
        tree.EnumerateOverlaps((a, b) => Assert.True(pairs.Add(a.GetHashCode() < b.GetHashCode() ? (a, b) : (b, a)), "a pair met twice"));
        return pairs;
    }

    private sealed class BoxProxy(JBoundingBox box) : IDynamicTreeProxy
    {
        public int NodePtr { get; set; }

        public int SetIndex { get; set; } = -1;

        public JVector Velocity => JVector.Zero;

        public JBoundingBox WorldBoundingBox => box;
    }
}
