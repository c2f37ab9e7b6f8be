/*
 * Tests the screen that narrows a dynamic tree's pair set to the overlapping pairs while the
 * narrow phase runs. Most checks use a bare tree filled with BoxProxy cubes: Open puts the reduced
 * set in place, Close gives the tree back a set of its own, and the result is compared with pairs
 * found by brute force. Emptying the tree afterwards shows that its bookkeeping survived the
 * exchange. The last test follows the same path through a full physics world, with two joined
 * bodies.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;
using Platform.Physics;

namespace Platform.Tests.Physics;

public sealed class PairScreenTests
{
    /// <summary>
    /// Cubes 1.5 spacings wide on a 6 × 6 grid, each overlapping its neighbours; then the cubes of some rows jump 40 units
    /// up and the tree updates, so it holds their old pairs (enlarged boxes far apart now) beside the new ones.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(6)]
    public void The_narrow_phase_walks_the_overlapping_pairs_only_and_the_tree_keeps_a_set_it_can_empty(int movedRows)
    {
        // The tree and the screen share one filter, so both admit the same pairs.
        var filter = new ContactFilter();
        var tree = new DynamicTree(filter.Admits);
        var boxes = new List<BoxProxy>();
        for (var x = 0; x < 6; x++)
        {
            for (var y = 0; y < 6; y++)
            {
                // Cubes 1.5 wide overlap at a distance of 1, diagonals included, but not at 2. The
                // whole grid therefore has 110 touching pairs: 60 along the rows and columns and
                // 50 diagonal.
                var box = new BoxProxy(new Vector3(x, y, 0), 1.5f);
                tree.AddProxy(box);
                boxes.Add(box);
            }
        }

        // The list was filled with x in the outer loop, so the first 6 * movedRows boxes are whole
        // rows. With 2 rows moved, the 16 pairs between x = 1 and x = 2 come apart and 94 remain.
        for (var i = 0; i < 6 * movedRows; i++)
        {
            boxes[i].MoveTo(boxes[i].Centre + new Vector3(0, 40, 0));
        }

        tree.Update(false, PhysicsFixture.Dt);
        var touching = TouchingPairs(boxes);
        // Read before Open, as the base against which the dropped pairs are counted.
        var heldBefore = tree.HashSetInfo.Count;
        var screen = new PairScreen(tree, filter);

        screen.Open();
        Assert.True(screen.IsOpen);
        Assert.Equal(touching.Count, screen.Handed);
        Assert.Equal(touching, Walked(tree));
        // The array must be small enough to walk quickly: 94 pairs at four slots each make 376,
        // and the bound is four times that or four times the smallest window, whichever is larger.
        Assert.InRange(tree.HashSetInfo.TotalSize, PairScreen.SmallestWindow, 4 * Math.Max(PairScreen.SmallestWindow, 4 * touching.Count));
        screen.Close();

        Assert.False(screen.IsOpen);
        Assert.Equal(touching, Walked(tree));
        var expanded = ExpandedPairs(tree, boxes);
        // The set is larger than the walk suggests: it keeps pairs whose enlarged boxes overlap,
        // even where the exact boxes do not touch and the walk passes over them.
        Assert.Equal(expanded, tree.HashSetInfo.Count);
        Assert.Equal(heldBefore - expanded, screen.Dropped);
        // With no row or all six moved, the boxes keep their places relative to each other, so no
        // pair is certain to be dropped.
        if (movedRows is > 0 and < 6)
        {
            Assert.True(screen.Dropped > 0, "the pairs of the rows that jumped away stay");
        }

        // Jitter drops a proxy's pairs by looking each one up where it placed it: none may be lost or left over.
        foreach (var box in boxes)
        {
            tree.RemoveProxy(box);
        }

        Assert.Equal(0, tree.HashSetInfo.Count);
    }

    [Fact]
    public void Pairs_the_tree_finds_while_the_narrow_phase_walks_its_own_array_join_the_set()
    {
        var filter = new ContactFilter();
        var tree = new DynamicTree(filter.Admits);
        var boxes = new List<BoxProxy>();
        for (var x = 0; x < 4; x++)
        {
            var box = new BoxProxy(new Vector3(x, 0, 0), 1.5f);
            tree.AddProxy(box);
            boxes.Add(box);
        }

        var screen = new PairScreen(tree, filter);
        screen.Open();

        // A box between the first two touches both: the tree adds its pairs to the array in place.
        var late = new BoxProxy(new Vector3(0.5f, 0.5f, 0), 1f);
        // Added between Open and Close, so its pairs enter the array that the screen has put in
        // place and must survive the change back.
        tree.AddProxy(late);
        boxes.Add(late);
        screen.Close();

        Assert.Equal(TouchingPairs(boxes), Walked(tree));
        // Three pairs between neighbours in the row of four, plus the two that the late box makes
        // with the first two.
        Assert.Equal(5, tree.HashSetInfo.Count);
        foreach (var box in boxes)
        {
            tree.RemoveProxy(box);
        }

        Assert.Equal(0, tree.HashSetInfo.Count);
    }

    [Fact]
    public void Joined_bodies_whose_pair_was_dropped_touch_again_once_the_joint_goes()
    {
        using var f = new PhysicsFixture();
        var a = PhysicsFixture.Body(PhysicsFixture.Box("a", Vector3.Zero, Vector3.One), gravity: false);
        var b = PhysicsFixture.Body(PhysicsFixture.Box("b", new Vector3(0.5f, 0, 0), Vector3.One), gravity: false);
        var joint = b.SceneObject.AddComponent<BallSocketJoint>();
        joint.connectedBody = a;
        joint.anchor = new Vector3(-0.25f, 0, 0);
        f.Steps(30);
        // Without a dropped pair the second half would prove nothing, since the contact could come
        // back from a pair that never left.
        Assert.True(f.World.PairScreen.Dropped > 0, "the screen kept the pair of two joined bodies");
        Assert.True(Pushed(a, b) < 1e-3f, $"joined bodies pushed each other: {Pushed(a, b)}");

        // Nothing moves the bodies here, so the pair has to return because the joint is gone and
        // not because a box has changed place.
        joint.Enabled = false;
        f.Steps(30);

        Assert.True(Pushed(a, b) > 0.01f, "overlapping bodies no longer joined should push apart");
    }

    /// <summary>
    /// Sums linear and angular speeds. It measures pushing only for bodies that start at rest
    /// without gravity, as these do.
    /// </summary>
    private static float Pushed(RigidBody a, RigidBody b) =>
        a.Velocity.Length() + b.Velocity.Length() + a.AngularVelocity.Length() + b.AngularVelocity.Length();

    /// <summary>The pairs Jitter's narrow phase meets in the tree's set as it is now.</summary>
    private static HashSet<(int, int)> Walked(DynamicTree tree)
    {
        var pairs = new HashSet<(int, int)>();
        // Add returns false for a pair already present, so a pair held twice fails here instead of
        // vanishing into the set.
        tree.EnumerateOverlaps((a, b) => Assert.True(pairs.Add(Key(a, b)), "a pair met twice"));
        return pairs;
    }

    /// <summary>
    /// Tests each pair of exact boxes without using the tree, so an error in the tree cannot hide
    /// in the expected result.
    /// </summary>
    private static HashSet<(int, int)> TouchingPairs(List<BoxProxy> boxes)
    {
        var pairs = new HashSet<(int, int)>();
        for (var i = 0; i < boxes.Count; i++)
        {
            for (var k = i + 1; k < boxes.Count; k++)
            {
                if (!JBoundingBox.Disjoint(boxes[i].WorldBoundingBox, boxes[k].WorldBoundingBox))
                {
                    pairs.Add(Key(boxes[i], boxes[k]));
                }
            }
        }

        return pairs;
    }

    /// <summary>
    /// Reads the enlarged boxes from the tree's nodes through NodePtr, so it must run while the
    /// boxes are still in the tree.
    /// </summary>
    private static int ExpandedPairs(DynamicTree tree, List<BoxProxy> boxes)
    {
        var count = 0;
        for (var i = 0; i < boxes.Count; i++)
        {
            for (var k = i + 1; k < boxes.Count; k++)
            {
                count += TreeBox.Disjoint(tree.Nodes[boxes[i].NodePtr].ExpandedBox, tree.Nodes[boxes[k].NodePtr].ExpandedBox) ? 0 : 1;
            }
        }

        return count;
    }

    /// <summary>
    /// Puts the lower Id first, so that (a, b) and (b, a) give the same key. Every proxy passed in
    /// must be a BoxProxy.
    /// </summary>
    private static (int, int) Key(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        ((BoxProxy)a).Id < ((BoxProxy)b).Id ? (((BoxProxy)a).Id, ((BoxProxy)b).Id) : (((BoxProxy)b).Id, ((BoxProxy)a).Id);

    private sealed class BoxProxy : IDynamicTreeProxy, IPartitionedSetIndex
    {
        /// <summary>
        /// Shared by all instances and raised atomically, so Ids stay unique even when trees are
        /// filled on several threads. They do not restart for each test; the tests rely on their
        /// order alone.
        /// </summary>
        private static int _next;
        private readonly float _width;

        public BoxProxy(Vector3 centre, float width)
        {
            _width = width;
            // Runs after the width is stored, because the box is computed from it.
            MoveTo(centre);
        }

        public int Id { get; } = Interlocked.Increment(ref _next);

        public Vector3 Centre { get; private set; }

        public int NodePtr { get; set; }

        /// <summary>
        /// Starts at -1 because 0 would be a valid index.
        /// </summary>
        public int SetIndex { get; set; } = -1;

        public JVector Velocity => JVector.Zero;

        public JBoundingBox WorldBoundingBox { get; private set; }

        /// <summary>
        /// Changes the centre and the exact box together. A tree that already holds the proxy keeps
        /// its old enlarged box until it is updated.
        /// </summary>
        public void MoveTo(Vector3 centre)
        {
            Centre = centre;
            WorldBoundingBox = new JBoundingBox(centre - new Vector3(_width / 2f), centre + new Vector3(_width / 2f));
        }
    }
}
