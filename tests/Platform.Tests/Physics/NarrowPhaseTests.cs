using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Platform.Physics;

namespace Platform.Tests.Physics;

public sealed class NarrowPhaseTests : IDisposable
{
    private readonly PhysicsFixture _f = new();

    public NarrowPhaseTests()
    {
        // Three figures hanging side by side, their limbs among their neighbours', over a floor that boxes and balls
        // fall onto and pile up on, with a trigger among them.
        PhysicsFixture.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(8, 1, 8));
        for (var i = 0; i < 3; i++)
        {
            Ragdoll.Build(new Vector3(0.35f * i, 2.4f, 0), "figure" + i);
        }

        for (var i = 0; i < 8; i++)
        {
            var place = new Vector3(1.6f + (0.07f * i), 0.3f + (0.35f * i), 0.05f * (i % 3));
            PhysicsFixture.Body(i % 2 == 0 ? PhysicsFixture.Box("box" + i, place, new Vector3(0.3f, 0.25f, 0.3f)) : PhysicsFixture.Sphere("ball" + i, place, 0.15f));
        }

        PhysicsFixture.Sphere("zone", new Vector3(1.6f, 0.5f, 0), 0.5f, trigger: true);
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_narrow_phase_tests_exactly_the_pairs_whose_boxes_overlap_as_jitter_would_find_them()
    {
        var jitter = _f.World.JitterWorld;
        var recorder = new RecordingFilter(jitter.BroadPhaseFilter!);
        jitter.BroadPhaseFilter = recorder;
        var expected = new HashSet<(IDynamicTreeProxy, IDynamicTreeProxy)>();
        var walked = 0L;

        // Just before the narrow phase, every two shapes of the tree, tested as Jitter's walk tests a potential pair
        // (the tree's filter, then the boxes) and as its contact test begins (not both bodies asleep, nor both static
        // or kinematic), list the pairs that must reach the contact tests.
        jitter.PreStep += _ =>
        {
            expected.Clear();
            var proxies = jitter.DynamicTree.Proxies;
            for (var i = 0; i < proxies.Count; i++)
            {
                for (var k = i + 1; k < proxies.Count; k++)
                {
                    if (MayTouch(proxies[i], proxies[k]))
                    {
                        expected.Add(Key(proxies[i], proxies[k]));
                    }
                }
            }

            walked += jitter.DynamicTree.HashSetInfo.TotalSize;
            recorder.Seen.Clear();
        };

        long held = 0;
        long slots = 0;
        long handed = 0;
        for (var step = 0; step < 90; step++)
        {
            _f.Steps();
            Assert.True(expected.SetEquals(recorder.Seen), $"step {step}: {expected.Count} pairs expected, {recorder.Seen.Count} tested");
            held += jitter.DynamicTree.HashSetInfo.Count;
            slots += jitter.DynamicTree.HashSetInfo.TotalSize;
            handed += expected.Count;
        }

        Assert.True(handed > 90, $"{handed} pairs tested in 90 steps");
        Assert.True(held > 3 * handed, $"{held} pairs held against {handed} tested: the boxes refused too few to tell");
        Assert.True(4 * walked < slots, $"the narrow phase walked {walked} slots of the {slots} the tree's set had");
        Assert.False(_f.World.Contacts.InNarrowPhase);
        Assert.False(_f.World.PairScreen.IsOpen);
    }

    private bool MayTouch(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        var shapeA = (RigidBodyShape)a;
        var shapeB = (RigidBodyShape)b;
        var bodyA = shapeA.RigidBody;
        var bodyB = shapeB.RigidBody;
        return _f.World.Contacts.Admits(a, b)
            && !JBoundingBox.Disjoint(a.WorldBoundingBox, b.WorldBoundingBox)
            && (bodyA.IsActive || bodyB.IsActive)
            && (bodyA.MotionType == MotionType.Dynamic || bodyB.MotionType == MotionType.Dynamic);
    }

    [Fact]
    public void A_world_keeps_a_few_slots_per_potential_pair()
    {
        _f.Steps(60);

        var (slots, pairs) = _f.World.JitterWorld.DynamicTree.HashSetInfo;
        Assert.True(pairs > 100, $"{pairs} pairs");
        Assert.InRange(slots, 3 * pairs, Math.Max(PairSlots.MinimumSlots, 16 * pairs));
        Assert.True(slots < PairSlots.JitterMinimumSlots, $"{slots} slots for {pairs} pairs: Jitter's own sizing");
    }

    private static (IDynamicTreeProxy, IDynamicTreeProxy) Key(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        a.GetHashCode() < b.GetHashCode() ? (a, b) : (b, a);

    /// <summary>Notes every pair handed to the contact tests and passes it on.</summary>
    private sealed class RecordingFilter(IBroadPhaseFilter inner) : IBroadPhaseFilter
    {
        public HashSet<(IDynamicTreeProxy, IDynamicTreeProxy)> Seen { get; } = new();

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            Assert.True(Seen.Add(Key(proxyA, proxyB)), "a pair tested twice in a step");
            return inner.Filter(proxyA, proxyB);
        }
    }
}
