/*
 * Compares two ways of telling that a box and a capsule do not touch. Setup builds both bodies in
 * an engine, has the physics world create its structure, and keeps the two Jitter shapes for the
 * benchmarks. No frame is run here, so the pose stays as placed and each call tests the same
 * geometry. Before any timing, Setup runs both tests once and stops if either disagrees with the
 * expected separation.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Platform;
using Platform.Diagnostics;
using Platform.Physics;
using Platform.Scene;
using Platform.Storage;
using Engine = Platform.Engine;

namespace Bench.Physics;

/// <summary>
/// A figure's chest (a box) and a lower arm (a capsule) hanging beside it, a few centimetres apart, so their bounding
/// boxes overlap: Jitter's general test finding them apart (the baseline) against the gap test that spares it.
/// </summary>
[MemoryDiagnoser]
public class GapTestBenchmark
{
    private TemporaryFolder _folder = null!;
    private Engine _engine = null!;
    private RigidBodyShape _chest = null!;
    private RigidBodyShape _arm = null!;

    [Params(0.02f, 0.08f)]
    public float Gap { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _folder = new TemporaryFolder("bench-gap-");
        _engine = new Engine(new EngineOptions { Files = new AppFiles(_folder.FullPath), Logger = Logger.Null });
        var chest = new SceneObject("chest");
        chest.AddComponent<BoxCollider>().size = new Vector3(0.36f, 0.45f, 0.2f);
        chest.AddComponent<RigidBody>().UseGravity = false;
        var arm = new SceneObject("arm");
        // Half the chest's width (0.18) plus the capsule's radius (0.05) plus Gap: a Gap of 0.02
        // puts the arm's centre at X = 0.25. The tilt set next means Gap is not the exact distance
        // between the surfaces.
        arm.Transform.Position = new Vector3(0.18f + 0.05f + Gap, -0.1f, 0.02f);
        arm.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.15f);
        var capsule = arm.AddComponent<CapsuleCollider>();
        capsule.radius = 0.05f;
        capsule.height = 0.3f;
        arm.AddComponent<RigidBody>().UseGravity = false;
        var physics = PhysicsWorld.Of(_engine);
        // Has to come before the Shape reads below, which assume with the null-forgiving operator
        // that the shapes exist.
        physics.EnsureStructure();
        _chest = chest.GetComponent<Collider>()!.Shape!;
        _arm = arm.GetComponent<Collider>()!.Shape!;
        // The general test must report no hit and the gap test must report apart; otherwise the
        // two benchmarks would be timing different answers.
        if (JitterGeneralTest() || !GapTest())
        {
            throw new InvalidOperationException("The pose should be apart, and provably so.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _folder.Dispose();

    [Benchmark(Baseline = true)]
    public bool JitterGeneralTest()
    {
        // Taken by reference, so the body data is not copied inside the timed call.
        ref var a = ref _chest.RigidBody.Data;
        ref var b = ref _arm.RigidBody.Data;
        // Returns whether the shapes collide, the opposite sense to GapTest; the contact details
        // are discarded because only the verdict matters here.
        return NarrowPhase.MprEpa(_chest, _arm, a.Orientation, b.Orientation, a.Position, b.Position, out _, out _, out _, out _);
    }

    [Benchmark]
    public bool GapTest() => ShapeGap.Apart(_chest, _arm);
}
