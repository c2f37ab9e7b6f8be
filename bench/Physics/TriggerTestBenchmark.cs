using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Platform;
using Platform.Diagnostics;
using Platform.Physics;
using Platform.Scene;
using Platform.Storage;

namespace Bench.Physics;

/// <summary>
/// The trigger test of one step over the pairs a thrown figure's hands meet: sixteen hand spheres, each sunk into its
/// own forearm (a capsule) and passing, at some distance, its chest (a box), its other hand and its head (spheres),
/// every body moved on by a tenth of a unit in the step. The baseline asks the narrow phase alone (an overlap test,
/// then a sweep for the pairs that do not overlap), as the test did before it settled the clear pairs in closed form.
/// </summary>
[MemoryDiagnoser]
public class TriggerTestBenchmark
{
    private const int Hands = 16;

    private TemporaryFolder _folder = null!;
    private Engine _engine = null!;
    private readonly List<(Collider Trigger, Collider Other)> _pairs = new();

    [GlobalSetup]
    public void Setup()
    {
        _folder = new TemporaryFolder("bench-trigger-");
        _engine = new Engine(new EngineOptions { Files = new AppFiles(_folder.FullPath), Logger = Logger.Null });
        var random = new Random(7);
        for (var i = 0; i < Hands; i++)
        {
            var at = new Vector3(i * 3f, 5f, 0f);
            var hand = Sphere("hand" + i, at, 0.12f, trigger: true);
            var foreArm = Capsule("forearm" + i, at + new Vector3(0f, 0.2f, 0f), 0.06f, 0.3f);
            var chest = Box("chest" + i, at + new Vector3(0.45f, 0.35f, 0.1f), new Vector3(0.36f, 0.45f, 0.22f));
            var otherHand = Sphere("other hand" + i, at + new Vector3(0.5f, -0.15f, 0.2f), 0.12f, trigger: true);
            var head = Sphere("head" + i, at + new Vector3(0.4f, 0.8f, 0f), 0.13f, trigger: false);
            foreach (var c in new Collider[] { hand, foreArm, chest, otherHand, head })
            {
                c.SceneObject.AddComponent<RigidBody>().IsKinematic = true;
            }

            _pairs.Add((hand, foreArm));
            _pairs.Add((hand, chest));
            _pairs.Add((hand, otherHand));
            _pairs.Add((hand, head));
        }

        _engine.RunFrame(1f / 60f);
        foreach (var (trigger, other) in _pairs)
        {
            // The step's motion: every body came a tenth of a unit, give or take, from about the same way.
            foreach (var c in new[] { trigger, other })
            {
                var body = c.AttachedRigidBody!;
                var step = new Vector3(0.1f, -0.02f, 0.03f) + (new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()) * 0.04f);
                body.StepStartPosition = body.Position - step;
            }
        }

        if (NarrowPhaseOnly() != TriggerTest())
        {
            throw new InvalidOperationException("The trigger test and the narrow phase disagree.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _folder.Dispose();

    [Benchmark(Baseline = true)]
    public int NarrowPhaseOnly()
    {
        var touching = 0;
        foreach (var (trigger, other) in _pairs)
        {
            touching += NarrowPhaseTouches(trigger, other) ? 1 : 0;
        }

        return touching;
    }

    [Benchmark]
    public int TriggerTest()
    {
        var touching = 0;
        foreach (var (trigger, other) in _pairs)
        {
            touching += TriggerTracker.Touches(trigger, other) ? 1 : 0;
        }

        return touching;
    }

    private static bool NarrowPhaseTouches(Collider trigger, Collider other)
    {
        var shape = trigger.Shape!;
        var otherShape = other.Shape!;
        var body = shape.RigidBody!;
        var otherBody = otherShape.RigidBody!;
        JQuaternion orientation = body.Orientation;
        JQuaternion otherOrientation = otherBody.Orientation;
        JVector position = body.Position;
        JVector otherPosition = otherBody.Position;
        if (NarrowPhase.Overlap(shape, otherShape, orientation, otherOrientation, position, otherPosition))
        {
            return true;
        }

        JVector sweep = (Vector3)body.Position - trigger.AttachedRigidBody!.StepStartPosition;
        JVector otherSweep = (Vector3)otherBody.Position - other.AttachedRigidBody!.StepStartPosition;
        return NarrowPhase.Sweep(shape, otherShape, orientation, otherOrientation, position - sweep, otherPosition - otherSweep, sweep, otherSweep, out _, out _, out _, out var timeOfImpact)
            && timeOfImpact <= 1f;
    }

    private static SphereCollider Sphere(string name, Vector3 at, float radius, bool trigger)
    {
        var sphere = new SceneObject(name) { Transform = { Position = at } }.AddComponent<SphereCollider>();
        sphere.radius = radius;
        sphere.IsTrigger = trigger;
        return sphere;
    }

    private static CapsuleCollider Capsule(string name, Vector3 at, float radius, float height)
    {
        var capsule = new SceneObject(name) { Transform = { Position = at } }.AddComponent<CapsuleCollider>();
        capsule.radius = radius;
        capsule.height = height;
        return capsule;
    }

    private static BoxCollider Box(string name, Vector3 at, Vector3 size)
    {
        var box = new SceneObject(name) { Transform = { Position = at } }.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }
}
