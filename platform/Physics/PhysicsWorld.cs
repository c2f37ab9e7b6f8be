using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>
/// The physics simulation of one engine: rigid bodies, colliders, joints, trigger overlaps and ray casts,
/// stepped once per fixed physics step: on the calling thread, where equal inputs and frame times give
/// bit-equal results, or on worker threads for worlds of at least <see cref="ParallelBodyThreshold"/> bodies.
/// </summary>
/// <remarks>
/// One physics step, in order:
/// <list type="number">
/// <item>Colliders and joints enabled since the last step join the simulation.</item>
/// <item>A dynamic body whose transform changed only through a change of scale above it stays where it is, at its
/// size: its transform takes the scale up (see PhysicsWorld.Scale.cs).</item>
/// <item>Sync in: bodies and static colliders whose transform was changed by code move to it; kinematic
/// bodies are swept to their transform or move target with the velocity of the motion, or teleported
/// by a one-off jump (see <see cref="RigidBody"/>); pending forces are applied.</item>
/// <item>The simulation advances by the fixed step. A kinematic body whose transform hangs below a dynamic
/// body rides on it: it is kept at its place on that body at every substep, not one step behind.</item>
/// <item>Write back: dynamic bodies (and kinematic ones moved by a move target) set their transforms,
/// parents before children; every awake body's rest is timed on the way.</item>
/// <item>Islands whose bodies have all stayed within 3 cm and 8° for a second are put to sleep.</item>
/// <item>Trigger overlaps are found and their enter and exit steps sent.</item>
/// </list>
/// Triggers: a trigger collider overlaps any other enabled collider, trigger or not, except colliders of
/// its own body or object, and except when both are static. Both sides are told: behaviours on the
/// trigger's object receive the other collider, behaviours on the other collider's object receive the
/// trigger (and when a collider's rigid body sits on another object, that object's behaviours are told
/// too). A trigger that moves is also swept from its pose before the step to its pose after, so a fast
/// trigger cannot skip a thin collider; a pass-through reports an enter, and the exit at the next step.
/// A trigger that stays put (a static water volume) is tested where bodies are after each step, so a body
/// crossing it must not move more than the volume's depth in one step. A collider that is disabled while
/// overlapping ends its overlaps at the next step, and live behaviours on both sides get the exit.
/// Static colliders moved by code jump to their new pose; something that should carry or push bodies
/// smoothly (a lift, a platform) needs a kinematic rigid body.
/// Contacts: bodies joined by a joint pass through each other, and bodies of different ride levels never touch
/// (a rider's figure and the figures that carry it; see the riding notes in PhysicsWorld.Riding.cs).
/// </remarks>
public sealed partial class PhysicsWorld : IEngineSystem
{
    /// <summary>
    /// Substeps per physics step. Joint chains converge far better from short substeps than from more
    /// iterations: an eleven-part ragdoll swung by a hand keeps its joints within about 1.5 cm with six
    /// substeps of two iterations, against 2.5 cm with four substeps of four, at less cost.
    /// </summary>
    public const int DefaultSubstepCount = 6;

    /// <summary>Solver iterations per substep.</summary>
    public const int DefaultSolverIterations = 2;

    /// <summary>Velocity relaxation iterations per substep.</summary>
    public const int DefaultRelaxationIterations = 1;

    /// <summary>
    /// Bodies from which a step runs on Jitter's worker threads. Below a few hundred bodies handing the work
    /// out costs more than it saves; fifty hanging figures (600 bodies) step about twice as fast in parallel.
    /// </summary>
    public const int DefaultParallelBodyThreshold = 300;

    private readonly World _world;
    private readonly ContactFilter _filter = new();
    private readonly PairSlots _pairSlots;
    private readonly TriggerTracker _triggers;
    private float _dampingStep = 1f / 60f;
    private int _solverIterations = DefaultSolverIterations;
    private int _relaxationIterations = DefaultRelaxationIterations;
    private int _parallelBodyThreshold = DefaultParallelBodyThreshold;

    private PhysicsWorld(Engine engine)
    {
        Engine = engine;
        _world = new World
        {
            BroadPhaseFilter = _filter,
            SubstepCount = DefaultSubstepCount,
            SolverIterations = (DefaultSolverIterations, DefaultRelaxationIterations),
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        _world.DynamicTree.Filter = _filter.Admits;
        _filter.World = _world;
        _pairSlots = new PairSlots(_world.DynamicTree);
        _pairScreen = new PairScreen(_world.DynamicTree, _filter);
        _world.PreStep += _ => BeginNarrowPhase();
        _world.PreSubStep += _ => EndNarrowPhase();
        _world.PreSubStep += FollowCarriers;
        _triggers = new TriggerTracker(engine.Logger);
        _rayPre = AcceptsRayCandidate;
        _rayPost = AcceptsRayHit;
    }

    /// <summary>The physics world of <paramref name="engine"/>, created the first time it is asked for.</summary>
    public static PhysicsWorld Of(Engine engine) => engine.GetSystem(static e => new PhysicsWorld(e));

    /// <summary>The physics world of the engine running on this thread.</summary>
    public static PhysicsWorld Current => Of(Engine.Current);

    public int Order => SystemOrder.Physics;

    public Engine Engine { get; }

    /// <summary>Acceleration of every body that uses gravity, in units per second squared. Default (0, -9.81, 0).</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    /// <summary>Solver substeps per physics step (at least 1). Default <see cref="DefaultSubstepCount"/>.</summary>
    public int SubstepCount
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "At least one substep is needed.");
    }

    /// <summary>Constraint solver iterations per substep (at least 1). Default <see cref="DefaultSolverIterations"/>.</summary>
    public int SolverIterations
    {
        get => _solverIterations;
        set
        {
            _solverIterations = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "At least one solver iteration is needed.");
            _world.SolverIterations = (_solverIterations, _relaxationIterations);
        }
    }

    /// <summary>Velocity relaxation iterations per substep (0 or more). Default <see cref="DefaultRelaxationIterations"/>.</summary>
    public int RelaxationIterations
    {
        get => _relaxationIterations;
        set
        {
            _relaxationIterations = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Relaxation iterations cannot be negative.");
            _world.SolverIterations = (_solverIterations, _relaxationIterations);
        }
    }

    /// <summary>
    /// Steps of a world with at least this many bodies run on worker threads (<see cref="int.MaxValue"/>: never).
    /// A parallel step solves contacts in an order that depends on thread timing, so only a single-threaded
    /// world gives bit-equal results from equal inputs; the headless bot turns it off for that reason.
    /// </summary>
    public int ParallelBodyThreshold
    {
        get => _parallelBodyThreshold;
        set => _parallelBodyThreshold = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The body count cannot be negative.");
    }

    /// <summary>Whether the next step runs on worker threads.</summary>
    public bool StepsInParallel => _bodies.Count >= _parallelBodyThreshold;

    /// <summary>Rigid bodies being simulated.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Enabled colliders on active objects.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Overlaps of triggers currently reported as entered and not yet exited.</summary>
    public int TriggerOverlapCount => _triggers.OverlapCount;

    /// <summary>
    /// Collider shapes built so far: one for each collider joining the simulation, changing body or trigger
    /// flag, or having its size fields or centre edited. Steady play builds none.
    /// </summary>
    public long ShapeBuildCount { get; private set; }

    /// <summary>Collider shapes resized or moved on their body in place, after a change of scale or of place.</summary>
    public long ShapeResizeCount { get; private set; }

    internal World JitterWorld => _world;

    internal ContactFilter Contacts => _filter;

    void IEngineSystem.OnPhysicsStep(float fixedDeltaTime) => Step(fixedDeltaTime);

    void IEngineSystem.OnSceneUnloading(Scene.Scene scene) => DropScene(scene);

    /// <summary>Runs one physics step of <paramref name="dt"/> seconds (the engine calls this once per fixed step).</summary>
    internal void Step(float dt)
    {
        if (!(dt > 0f))
        {
            return;
        }

        EnsureStructure();
        if (dt != _dampingStep)
        {
            _dampingStep = dt;
            for (var i = 0; i < _bodies.Count; i++)
            {
                ApplyDamping(_bodies[i]);
            }
        }

        KeepBodiesRigid();
        SyncColliders();
        SyncBodies(dt);
        if (_jointsPending)
        {
            ConnectPendingJoints();
        }

        // Jitter's narrow phase walks every slot of the potential pairs' set: sized to the pairs first.
        _pairSlots.Fit();
        try
        {
            _world.Step(dt, StepsInParallel);
        }
        finally
        {
            EndNarrowPhase();
        }

        WriteBack(dt);
        SleepRestingIslands();
        if (_triggers.IsBusy)
        {
            _triggers.FindOverlaps(_world.DynamicTree);
            _triggers.SendEvents();
        }
    }
}
