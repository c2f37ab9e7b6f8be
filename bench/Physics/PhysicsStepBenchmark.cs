/*
 * Times a crowd of jointed figures stepped through the engine and through a bare Jitter world.
 * Whichever benchmark runs, its setup goes through Build, which creates both scenes from
 * RagdollLayout and advances them together. The benchmark methods then move one of the two on by a
 * single step per call, so each call continues from the state the last one left. The paired
 * methods have identical bodies; what tells them apart is the setup named for them in GlobalSetup.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Platform;
using Platform.Physics;
using Platform.Scene;
using Platform.Storage;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using Logger = Platform.Diagnostics.Logger;
using RigidBody = Platform.Physics.RigidBody;

namespace Bench.Physics;

/// <summary>
/// One physics step of 10, 50 or 100 ragdolls (eleven jointed capsules each) hanging from kinematic hands that
/// swing about: an engine frame of exactly one physics step through our layer, against the same bodies,
/// constraints, solver settings and collision rules stepped directly with Jitter2; each on the calling thread
/// and on Jitter's worker threads. The ratio is to Jitter2 on the calling thread at the same size.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Read by BaselineStep alone; the engine side gets its threading choice through
    /// ParallelBodyThreshold.
    /// </summary>
    private bool _parallel;

    private Engine _engine = null!;
    private string _folder = null!;
    private World _world = null!;
    private JRigidBody[] _hands = null!;
    /// <summary>
    /// Steps taken by the baseline world, which is also the time input for its hand positions.
    /// </summary>
    private int _step;

    [Params(10, 50, 100)]
    public int Ragdolls { get; set; }

    [GlobalSetup(Targets = [nameof(JitterDirect), nameof(EngineFrame)])]
    public void Setup() => Build(false);

    [GlobalSetup(Targets = [nameof(JitterDirectMultiThreaded), nameof(EngineFrameMultiThreaded)])]
    public void SetupMultiThreaded() => Build(true);

    [GlobalSetup(Target = nameof(EngineFrameSeparateJoints))]
    public void SetupSeparateJoints() => Build(false, separateJoints: true);

    private void Build(bool parallel, bool separateJoints = false)
    {
        _parallel = parallel;
        _folder = Path.Combine(Path.GetTempPath(), "bench-physics-" + Guid.NewGuid().ToString("N"));
        _engine = new Engine(new EngineOptions { Files = new AppFiles(_folder), Logger = Logger.Null });
        // Chosen before BuildScene, so the setting is in place when the first joint is added.
        PhysicsWorld.Of(_engine).JoinsWithSeparateConstraints = separateJoints;
        BuildScene();
        // The two ends of the int range make the choice follow the flag and not the body count,
        // which runs from 120 (10 ragdolls of 11 parts and a hand) to 1200.
        PhysicsWorld.Of(_engine).ParallelBodyThreshold = parallel ? 0 : int.MaxValue;
        BuildBaseline();

        // Let the figures start swinging and every list and pool reach its working size.
        for (var i = 0; i < 240; i++)
        {
            // 240 rounds of 1/60 s are four simulated seconds, so _step stands at 240 when
            // measuring begins.
            _engine.RunFrame(Dt);
            BaselineStep();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        // A folder that is already gone or still in use raises an IOException, which must not fail
        // a finished run; other exceptions still surface.
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }

    [Benchmark(Baseline = true)]
    public void JitterDirect() => BaselineStep();

    [Benchmark]
    public void JitterDirectMultiThreaded() => BaselineStep();

    [Benchmark]
    public void EngineFrame() => _engine.RunFrame(Dt);

    [Benchmark]
    public void EngineFrameMultiThreaded() => _engine.RunFrame(Dt);

    /// <summary>The engine frame with each joint made of Jitter's ball socket, cone limit and twist limit, as the baseline is.</summary>
    [Benchmark]
    public void EngineFrameSeparateJoints() => _engine.RunFrame(Dt);

    private void BaselineStep()
    {
        _step++;
        var inverseDt = 1f / Dt;
        for (var i = 0; i < _hands.Length; i++)
        {
            var hand = _hands[i];
            // The velocity that carries the hand to its target within one step. Hand 0 rises from
            // y = 3 to about 3.0167 in step 1, giving roughly 1 unit/s. Measuring from the actual
            // position keeps rounding errors from adding up.
            hand.Velocity = (RagdollLayout.HandPosition(i, _step) - (Vector3)hand.Position) * inverseDt;
        }

        _world.Step(Dt, _parallel);
    }

    private void BuildScene()
    {
        var hands = new Transform[Ragdolls];
        for (var r = 0; r < Ragdolls; r++)
        {
            var handPosition = RagdollLayout.HandPosition(r, 0);
            var hand = new SceneObject("hand" + r);
            hand.Transform.Position = handPosition;
            hand.AddComponent<SphereCollider>().radius = RagdollLayout.HandRadius;
            hand.AddComponent<RigidBody>().IsKinematic = true;
            hands[r] = hand.Transform;

            var bodies = new List<RigidBody>();
            foreach (var part in RagdollLayout.Parts)
            {
                var obj = new SceneObject("part");
                obj.Transform.Position = handPosition + part.Center;
                var capsule = obj.AddComponent<CapsuleCollider>();
                capsule.radius = part.Radius;
                capsule.height = part.Length;
                var body = obj.AddComponent<RigidBody>();
                body.Mass = part.Mass;
                var joint = obj.AddComponent<BallSocketJoint>();
                // Parent indexes this figure's own list, so a part must come after its parent in
                // RagdollLayout.Parts.
                joint.connectedBody = part.Parent < 0 ? hand.GetComponent<RigidBody>() : bodies[part.Parent];
                // Local to the capsule: the head's centre is 0.25 below the hand, and half its 0.3
                // length brings the joint back up to 0.1 below, its Top.
                joint.anchor = new Vector3(0, part.Length / 2f, 0);
                joint.swingLimitDegrees = RagdollLayout.SwingLimitDegrees;
                joint.twistLimitDegrees = RagdollLayout.TwistLimitDegrees;
                bodies.Add(body);
            }
        }

        new SceneObject("swinger").AddComponent<HandSwinger>().hands = hands;
    }

    private void BuildBaseline()
    {
        var filter = new JointedPairFilter();
        _world = new World
        {
            BroadPhaseFilter = filter,
            SubstepCount = PhysicsWorld.DefaultSubstepCount,
            SolverIterations = (PhysicsWorld.DefaultSolverIterations, PhysicsWorld.DefaultRelaxationIterations),
        };
        // Jitter applies damping per step without scaling by time, hence the factor Dt: about
        // 0.00083 a step.
        var angularDamping = 0.05f * Dt;
        _hands = new JRigidBody[Ragdolls];
        for (var r = 0; r < Ragdolls; r++)
        {
            var handPosition = RagdollLayout.HandPosition(r, 0);
            var hand = _world.CreateRigidBody();
            hand.MotionType = MotionType.Kinematic;
            hand.AddShape(new SphereShape(RagdollLayout.HandRadius));
            hand.Position = handPosition;
            _hands[r] = hand;

            var bodies = new List<JRigidBody>();
            foreach (var part in RagdollLayout.Parts)
            {
                var body = _world.CreateRigidBody();
                // Jitter's capsule length leaves out the round ends: the head's 0.3 less two radii
                // of 0.12 is 0.06. Preserve leaves the mass to the next call.
                body.AddShape(new CapsuleShape(part.Radius, part.Length - (2f * part.Radius)), MassInertiaUpdateMode.Preserve);
                body.SetMassInertia(part.Mass);
                body.Damping = (0f, angularDamping);
                body.Position = handPosition + part.Center;
                var parent = part.Parent < 0 ? hand : bodies[part.Parent];
                // In world space, unlike the engine joint's anchor, so both bodies must be in
                // position before the socket is initialized.
                JVector anchor = handPosition + part.Top;
                var socket = _world.CreateConstraint<BallSocket>(body, parent);
                socket.Initialize(anchor);
                var cone = _world.CreateConstraint<ConeLimit>(body, parent);
                // Bodies start unrotated, so world Y is each capsule's long axis and the limits
                // count from the hanging pose.
                cone.Initialize(JVector.UnitY, AngularLimit.FromDegree(0f, RagdollLayout.SwingLimitDegrees));
                var twist = _world.CreateConstraint<TwistAngle>(body, parent);
                twist.Initialize(JVector.UnitY, JVector.UnitY, AngularLimit.FromDegree(-RagdollLayout.TwistLimitDegrees, RagdollLayout.TwistLimitDegrees));
                filter.Add(body, parent);
                bodies.Add(body);
            }
        }
    }
}
