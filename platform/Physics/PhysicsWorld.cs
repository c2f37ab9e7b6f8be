using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Platform.Diagnostics;
using Platform.Mathematics;
using Platform.Scene;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

/// <summary>
/// The physics simulation of one engine: rigid bodies, colliders, joints, trigger overlaps and ray casts,
/// stepped once per fixed physics step on the calling thread, so equal inputs and frame times give
/// bit-equal results.
/// </summary>
/// <remarks>
/// One physics step, in order:
/// <list type="number">
/// <item>Colliders and joints enabled since the last step join the simulation.</item>
/// <item>Sync in: bodies and static colliders whose transform was changed by code move to it; kinematic
/// bodies are swept to their transform or move target with the velocity of the motion, or teleported
/// by a one-off jump (see <see cref="RigidBody"/>); pending forces are applied.</item>
/// <item>The simulation advances by the fixed step.</item>
/// <item>Write back: dynamic bodies (and kinematic ones moved by a move target) set their transforms,
/// parents before children.</item>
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
/// </remarks>
public sealed class PhysicsWorld : IEngineSystem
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

    /// <summary>A kinematic body's first step from rest longer than this (in units) is a teleport, not a sweep.</summary>
    private const float KinematicStartDistance = 0.1f;

    /// <summary>Cosine of half of 10°: a first turn from rest wider than that is a teleport.</summary>
    private const float KinematicStartCosHalfAngle = 0.9961947f;

    private const float PositionEpsilonSquared = 1e-12f;
    private const float RotationEpsilon = 1e-7f;

    private readonly World _world;
    private readonly ContactFilter _filter = new();
    private readonly List<RigidBody> _bodies = new(64);
    private readonly List<Collider> _colliders = new(128);
    private readonly List<Collider> _pendingColliders = new(32);
    private readonly List<RigidBody> _massDirtyBodies = new(16);
    private readonly List<Collider> _triggers = new(16);
    private readonly List<BallSocketJoint> _joints = new(32);
    private readonly List<Collider> _scratchColliders = new(16);
    private readonly List<IDynamicTreeProxy> _candidates = new(32);
    private readonly Dictionary<ulong, TriggerPair> _pairs = new();
    private readonly List<TriggerEvent> _events = new(16);
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private bool _rayHitsTriggers;
    private bool _jointsPending;
    private int _nextColliderId;
    private int _step;
    private float _dampingStep = 1f / 60f;
    private int _solverIterations = DefaultSolverIterations;
    private int _relaxationIterations = DefaultRelaxationIterations;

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

    /// <summary>Rigid bodies being simulated.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Enabled colliders on active objects.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Overlaps of triggers currently reported as entered and not yet exited.</summary>
    public int TriggerOverlapCount => _pairs.Count;

    internal World JitterWorld => _world;

    void IEngineSystem.OnPhysicsStep(float fixedDeltaTime) => Step(fixedDeltaTime);

    void IEngineSystem.OnSceneUnloading(Scene.Scene scene) => DropScene(scene);

    /// <summary>
    /// Casts a ray and returns the nearest collider it enters within <paramref name="maxDistance"/>.
    /// Disabled colliders and inactive objects are never hit; triggers only with <paramref name="hitTriggers"/>;
    /// a collider the ray starts inside is not hit. Poses are those of the last physics step, plus colliders
    /// enabled since.
    /// </summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit, bool hitTriggers = false)
    {
        hit = default;
        if (!(maxDistance > 0f) || ray.Direction == Vector3.Zero)
        {
            return false;
        }

        EnsureStructure();
        _rayHitsTriggers = hitTriggers;
        JVector origin = ray.Origin;
        JVector direction = ray.Direction;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        var found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(origin, direction, _rayPre, _rayPost, out proxy, out normal, out lambda)
            : _world.DynamicTree.RayCast(origin, direction, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not IColliderShape shape)
        {
            return false;
        }

        var collider = shape.Owner;
        hit = new RaycastHit(collider, ray.GetPoint(lambda), normal, lambda, collider.Owner);
        return true;
    }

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

        SyncColliders();
        SyncBodies(dt);
        if (_jointsPending)
        {
            ConnectPendingJoints();
        }

        _world.Step(dt, false);
        WriteBack();
        _step++;
        if (_triggers.Count > 0 || _pairs.Count > 0)
        {
            FindTriggerOverlaps();
            SendTriggerEvents();
        }
    }

    // Registration.

    internal void AddBody(RigidBody rb)
    {
        if (rb.World is not null)
        {
            return;
        }

        var t = rb.Transform;
        var body = _world.CreateRigidBody();
        body.Tag = rb;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.UseGravity;
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        rb.Body = body;
        rb.World = this;
        rb.ClearPendingMotion();
        rb.PlaceOnNextSync = true;
        rb.StepsSinceMoved = int.MaxValue;
        rb.Depth = DepthOf(t);
        ApplyDamping(rb);
        SetMass(rb);
        InsertByDepth(rb);

        // Colliders at and below it may belong to it now instead of to a parent body or the static world.
        _scratchColliders.Clear();
        rb.GetComponentsInChildren(_scratchColliders);
        foreach (var c in _scratchColliders)
        {
            if (c.World == this)
            {
                MarkPending(c);
            }
        }

        _scratchColliders.Clear();
        _jointsPending = true;
    }

    internal void RemoveBody(RigidBody rb)
    {
        if (rb.World != this || rb.Body is not { } body)
        {
            return;
        }

        for (var i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (j.Body1 == body || j.Body2 == body)
            {
                Disconnect(j);
            }
        }

        for (var i = rb.Colliders.Count - 1; i >= 0; i--)
        {
            var c = rb.Colliders[i];
            Detach(c);
            MarkPending(c);
        }

        Release(rb);
        _bodies.Remove(rb);
        _massDirtyBodies.Remove(rb);
    }

    /// <summary>Takes the body out of the simulation; the caller drops it from the lists.</summary>
    private void Release(RigidBody rb)
    {
        _world.Remove(rb.Body!);
        rb.Body = null;
        rb.World = null;
        rb.MassDirty = false;
    }

    internal void AddCollider(Collider c)
    {
        if (c.World is not null)
        {
            return;
        }

        if (c.Id == 0)
        {
            c.Id = ++_nextColliderId;
        }

        c.World = this;
        _colliders.Add(c);
        MarkPending(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.World != this)
        {
            return;
        }

        Detach(c);
        if (c.Pending)
        {
            c.Pending = false;
            _pendingColliders.Remove(c);
        }

        _colliders.Remove(c);
        c.World = null;
    }

    internal void MarkPending(Collider c)
    {
        if (!c.Pending && c.World == this)
        {
            c.Pending = true;
            _pendingColliders.Add(c);
        }
    }

    internal void AddJoint(BallSocketJoint j)
    {
        if (j.World is not null)
        {
            return;
        }

        j.World = this;
        _joints.Add(j);
        _jointsPending = true;
    }

    internal void RemoveJoint(BallSocketJoint j)
    {
        if (j.World != this)
        {
            return;
        }

        Disconnect(j);
        _joints.Remove(j);
        j.World = null;
    }

    internal void OnMotionTypeChanged(RigidBody rb)
    {
        if (rb.Body is not { } body)
        {
            return;
        }

        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        rb.StepsSinceMoved = int.MaxValue;
        if (rb.IsKinematic)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }

        SetMass(rb);
        body.SetActivationState(true);
    }

    internal void ApplyDamping(RigidBody rb)
    {
        if (rb.Body is { } body)
        {
            body.Damping = (Math.Clamp(rb.Drag * _dampingStep, 0f, 1f), Math.Clamp(rb.AngularDrag * _dampingStep, 0f, 1f));
        }
    }

    internal void RecomputeMass(RigidBody rb)
    {
        if (rb.Body is not null)
        {
            SetMass(rb);
        }
    }

    /// <summary>The nearest enabled rigid body on the collider's object or above it.</summary>
    internal static RigidBody? FindLiveBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is RigidBody rb && rb.IsActiveAndEnabled && !rb.IsDestroyed)
                {
                    return rb;
                }
            }
        }

        return null;
    }

    /// <summary>Attaches colliders enabled (or re-homed) since the last call; ray casts and steps call this first.</summary>
    internal void EnsureStructure()
    {
        if (_pendingColliders.Count > 0)
        {
            for (var i = 0; i < _pendingColliders.Count; i++)
            {
                var c = _pendingColliders[i];
                c.Pending = false;
                if (c.World == this)
                {
                    Attach(c);
                }
            }

            _pendingColliders.Clear();
        }

        if (_massDirtyBodies.Count > 0)
        {
            for (var i = 0; i < _massDirtyBodies.Count; i++)
            {
                var rb = _massDirtyBodies[i];
                if (rb.MassDirty && rb.Body is not null)
                {
                    SetMass(rb);
                }
            }

            _massDirtyBodies.Clear();
        }
    }

    private void Attach(Collider c)
    {
        Detach(c);
        var owner = FindLiveBody(c);
        if (owner is not null && (owner.World != this || owner.Body is null))
        {
            owner = null;
        }

        var trigger = c.IsTrigger;
        c.BuiltAsTrigger = trigger;
        c.BuiltCenter = c.center;
        c.RememberSize();
        c.GetPrimitivePose(out var position, out var rotation, out var scale);
        c.BuiltScale = scale;
        if (owner is null)
        {
            var shape = c.CreatePrimitive(scale, true, trigger);
            var body = _world.CreateRigidBody();
            body.Tag = c;
            body.MotionType = MotionType.Static;
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            body.Position = position;
            body.Orientation = rotation;
            c.StaticBody = body;
            c.Shape = shape;
        }
        else
        {
            RelativePose(owner.Transform, position, rotation, out var offset, out var turn);
            var shape = CreateAttachedShape(c, scale, offset, turn, trigger);
            owner.Body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            owner.Colliders.Add(c);
            c.Owner = owner;
            c.Shape = shape;
            c.BuiltOffset = offset;
            c.BuiltRotation = turn;
            MarkMassDirty(owner);
        }

        if (trigger)
        {
            _triggers.Add(c);
        }
    }

    private void Detach(Collider c)
    {
        if (c.Owner is { } owner)
        {
            if (owner.Body is { } body && c.Shape is not null)
            {
                body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            }

            owner.Colliders.Remove(c);
            MarkMassDirty(owner);
            c.Owner = null;
        }
        else if (c.StaticBody is { } staticBody)
        {
            _world.Remove(staticBody);
            c.StaticBody = null;
        }

        if (c.Shape is not null && c.BuiltAsTrigger)
        {
            _triggers.Remove(c);
        }

        c.Shape = null;
    }

    private static RigidBodyShape CreateAttachedShape(Collider c, Vector3 scale, Vector3 offset, Quaternion turn, bool trigger)
    {
        if (offset.LengthSquared() <= PositionEpsilonSquared && IsIdentity(turn))
        {
            return c.CreatePrimitive(scale, true, trigger);
        }

        var primitive = c.CreatePrimitive(scale, false, trigger);
        return new ColliderTransformedShape(c, primitive, offset, JMatrix.CreateFromQuaternion(turn), trigger);
    }

    private void MarkMassDirty(RigidBody rb)
    {
        if (!rb.MassDirty)
        {
            rb.MassDirty = true;
            _massDirtyBodies.Add(rb);
        }
    }

    /// <summary>Spreads the body's mass over its solid shapes in proportion to their volumes; triggers weigh nothing.</summary>
    private static void SetMass(RigidBody rb)
    {
        rb.MassDirty = false;
        var body = rb.Body!;
        var inertia = JSymmetricMatrix.Zero;
        var volume = 0f;
        for (var i = 0; i < rb.Colliders.Count; i++)
        {
            var c = rb.Colliders[i];
            if (c.BuiltAsTrigger || c.Shape is null)
            {
                continue;
            }

            c.Shape.CalculateMassInertia(out var shapeInertia, out _, out var shapeMass);
            inertia += shapeInertia;
            volume += shapeMass;
        }

        var mass = rb.Mass;
        if (volume > 0f)
        {
            body.SetMassInertia(inertia * (mass / volume), mass);
        }
        else
        {
            // No solid shape: a unit sphere's worth of inertia keeps the body from spinning freely.
            body.SetMassInertia(JSymmetricMatrix.Identity * (0.4f * mass), mass);
        }
    }

    // Joints.

    private void ConnectPendingJoints()
    {
        _jointsPending = false;
        for (var i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (j.Socket is null)
            {
                TryConnect(j);
            }
        }
    }

    private void TryConnect(BallSocketJoint j)
    {
        var own = j.GetComponent<RigidBody>();
        if (own is null || own.World != this || own.Body is not { } body1)
        {
            return;
        }

        JRigidBody body2;
        if (j.connectedBody is null)
        {
            body2 = _world.NullBody;
        }
        else if (j.connectedBody.Exists() && j.connectedBody.World == this && j.connectedBody.Body is { } connected)
        {
            body2 = connected;
        }
        else
        {
            return;
        }

        if (body1 == body2)
        {
            Log.Warning($"{j} is connected to its own body; it holds nothing.");
            return;
        }

        var scale = j.Transform.LossyScale;
        JQuaternion orientation = body1.Orientation;
        var worldAnchor = (Vector3)body1.Position + Vector3.Transform(j.anchor * scale, (Quaternion)orientation);
        var localAxis = j.axis.LengthSquared() > 0f ? Vector3.Normalize(j.axis) : Vector3.UnitY;
        JVector worldAxis = Vector3.Transform(localAxis, (Quaternion)orientation);

        var socket = _world.CreateConstraint<BallSocket>(body1, body2);
        socket.Initialize(worldAnchor);
        j.Socket = socket;
        if (BallSocketJoint.IsLimited(j.swingLimitDegrees))
        {
            var cone = _world.CreateConstraint<ConeLimit>(body1, body2);
            cone.Initialize(worldAxis, AngularLimit.FromDegree(0f, j.swingLimitDegrees));
            j.Cone = cone;
        }

        if (BallSocketJoint.IsLimited(j.twistLimitDegrees))
        {
            var twist = _world.CreateConstraint<TwistAngle>(body1, body2);
            twist.Initialize(worldAxis, worldAxis, AngularLimit.FromDegree(-j.twistLimitDegrees, j.twistLimitDegrees));
            j.Twist = twist;
        }

        j.Body1 = body1;
        j.Body2 = body2;
        j.IgnoresContacts = !j.enableCollision;
        if (j.IgnoresContacts)
        {
            _filter.Ignore(body1, body2);
        }
    }

    private void Disconnect(BallSocketJoint j)
    {
        RemoveConstraint(j.Socket);
        RemoveConstraint(j.Cone);
        RemoveConstraint(j.Twist);
        if (j.IgnoresContacts && j.Body1 is not null && j.Body2 is not null)
        {
            _filter.Release(j.Body1, j.Body2);
        }

        j.Socket = null;
        j.Cone = null;
        j.Twist = null;
        j.Body1 = null;
        j.Body2 = null;
        j.IgnoresContacts = false;
        _jointsPending = true;
    }

    private void RemoveConstraint(Constraint? constraint)
    {
        if (constraint is { IsValid: true })
        {
            _world.Remove(constraint);
        }
    }

    // The step.

    /// <summary>Rebuilds or moves shapes whose collider or transform changed since the last step.</summary>
    private void SyncColliders()
    {
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Shape is null)
            {
                continue;
            }

            var t = c.Transform;
            var resized = c.SizeChanged() || c.center != c.BuiltCenter;
            if (!t.HasChanged && !resized)
            {
                continue;
            }

            c.GetPrimitivePose(out var position, out var rotation, out var scale);
            resized |= scale != c.BuiltScale;
            if (c.Owner is { } owner)
            {
                RelativePose(owner.Transform, position, rotation, out var offset, out var turn);
                if (resized || !NearlyEqual(offset, c.BuiltOffset) || !NearlyEqual(turn, c.BuiltRotation))
                {
                    Attach(c);
                }
            }
            else if (resized)
            {
                Attach(c);
            }
            else
            {
                var body = c.StaticBody!;
                body.Position = position;
                body.Orientation = rotation;
            }
        }

        if (_massDirtyBodies.Count > 0)
        {
            EnsureStructure();
        }
    }

    private void SyncBodies(float dt)
    {
        var inverseDt = 1f / dt;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            var t = rb.Transform;
            rb.WriteBackThisStep = false;
            if (rb.IsKinematic)
            {
                SyncKinematic(rb, body, t, inverseDt);
            }
            else
            {
                if (t.HasChanged)
                {
                    body.Position = t.Position;
                    body.Orientation = t.Rotation;
                }

                if (rb.HasMovePosition)
                {
                    body.Position = rb.MovePositionTarget;
                }

                if (rb.HasMoveRotation)
                {
                    body.Orientation = rb.MoveRotationTarget;
                }

                var change = (rb.PendingAcceleration * dt) + rb.PendingVelocityChange;
                if (change != Vector3.Zero)
                {
                    body.Velocity = (Vector3)body.Velocity + change;
                    RigidBody.WakeIfMoving(body, change);
                }

                rb.StepStartPosition = body.Position;
            }

            rb.ClearPendingMotion();
            rb.PlaceOnNextSync = false;
            rb.WasActive = body.IsActive;
        }
    }

    /// <summary>
    /// Sweeps a kinematic body to its transform (or move target) within the step, with the velocity that
    /// takes it there, so what it touches or holds is pushed and dragged along. A jump that neither continues
    /// a recent motion nor is small enough to start one is a teleport: no velocity, no trigger sweep.
    /// </summary>
    private static void SyncKinematic(RigidBody rb, JRigidBody body, Transform t, float inverseDt)
    {
        if (rb.PlaceOnNextSync)
        {
            body.Position = t.Position;
            body.Orientation = t.Rotation;
            rb.StepsSinceMoved = int.MaxValue;
        }

        Vector3 previous = body.Position;
        Quaternion previousRotation = body.Orientation;
        var explicitMove = rb.HasMovePosition || rb.HasMoveRotation;
        var target = rb.HasMovePosition ? rb.MovePositionTarget : t.Position;
        var targetRotation = rb.HasMoveRotation ? rb.MoveRotationTarget : t.Rotation;
        rb.WriteBackThisStep = explicitMove;
        rb.StepStartPosition = previous;

        if (NearlyEqual(target, previous) && NearlyEqual(targetRotation, previousRotation))
        {
            if (rb.StepsSinceMoved < int.MaxValue)
            {
                rb.StepsSinceMoved++;
            }

            SetKinematicVelocity(body, Vector3.Zero, Quaternion.Identity, inverseDt);
            return;
        }

        // Still moving if it moved within the last couple of steps (a frame tween at 30 fps moves it every other step).
        var moving = explicitMove || rb.StepsSinceMoved <= 2;
        rb.StepsSinceMoved = 0;
        var delta = target - previous;
        var turn = targetRotation * Quaternion.Conjugate(previousRotation);
        if (!moving && !IsSmallStart(delta, turn))
        {
            body.Position = target;
            body.Orientation = targetRotation;
            rb.StepStartPosition = target;
            SetKinematicVelocity(body, Vector3.Zero, Quaternion.Identity, inverseDt);
            return;
        }

        SetKinematicVelocity(body, delta, turn, inverseDt);
    }

    /// <summary>Whether a first step from rest is small enough to be the start of a motion rather than a jump.</summary>
    private static bool IsSmallStart(Vector3 delta, Quaternion turn) =>
        delta.LengthSquared() <= KinematicStartDistance * KinematicStartDistance && MathF.Abs(turn.W) >= KinematicStartCosHalfAngle;

    /// <summary>Sets the velocities that cover <paramref name="delta"/> and <paramref name="turn"/> in one step.</summary>
    private static void SetKinematicVelocity(JRigidBody body, Vector3 delta, Quaternion turn, float inverseDt)
    {
        var velocity = delta.LengthSquared() > PositionEpsilonSquared ? delta * inverseDt : Vector3.Zero;
        if (turn.W < 0f)
        {
            turn = Quaternion.Negate(turn);
        }

        var axis = new Vector3(turn.X, turn.Y, turn.Z);
        var sinHalf = axis.Length();
        var angular = Vector3.Zero;
        if (sinHalf > RotationEpsilon)
        {
            var angle = 2f * MathF.Atan2(sinHalf, turn.W);
            angular = axis * (angle / sinHalf * inverseDt);
        }

        // Leaving a resting kinematic body's velocity alone lets it (and what hangs from it) sleep.
        if ((Vector3)body.Velocity != velocity)
        {
            body.Velocity = velocity;
        }

        if ((Vector3)body.AngularVelocity != angular)
        {
            body.AngularVelocity = angular;
        }
    }

    private void WriteBack()
    {
        var reorder = false;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var depth = DepthOf(rb.Transform);
            if (depth != rb.Depth)
            {
                rb.Depth = depth;
                reorder = true;
            }
        }

        if (reorder)
        {
            SortByDepth();
        }

        // Parents first: a child's world pose is stored relative to its parent.
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            if (rb.IsKinematic ? rb.WriteBackThisStep : rb.WasActive || body.IsActive)
            {
                rb.Transform.SetPositionAndRotation(body.Position, body.Orientation);
            }
        }

        // Everything synced or written counts as seen; only code changes from here on set the flags.
        for (var i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].Transform.HasChanged = false;
        }

        for (var i = 0; i < _colliders.Count; i++)
        {
            _colliders[i].Transform.HasChanged = false;
        }
    }

    // Triggers.

    private void FindTriggerOverlaps()
    {
        var tree = _world.DynamicTree;
        for (var i = 0; i < _triggers.Count; i++)
        {
            var trigger = _triggers[i];
            if (trigger.Shape is not { } shape || shape.RigidBody is not { } body)
            {
                continue;
            }

            var displacement = Displacement(trigger);
            shape.CalculateBoundingBox(body.Orientation, body.Position, out var box);
            if (displacement != Vector3.Zero)
            {
                // Cover the whole path of the step, not just where it ended.
                var start = new JBoundingBox(box.Min - (JVector)displacement, box.Max - (JVector)displacement);
                JBoundingBox.CreateMerged(box, start, out box);
            }

            _candidates.Clear();
            var sink = new ProxySink(_candidates);
            tree.Query(ref sink, box);
            for (var k = 0; k < _candidates.Count; k++)
            {
                if (_candidates[k] is not IColliderShape candidate || candidate.Owner is not { } other)
                {
                    continue;
                }

                if (other == trigger || !ReferenceEquals(other.Shape, candidate) || !Pairs(trigger, other))
                {
                    continue;
                }

                var key = PairKey(trigger, other);
                ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(_pairs, key);
                var known = !System.Runtime.CompilerServices.Unsafe.IsNullRef(ref pair);
                if (known && pair.LastSeenStep == _step)
                {
                    continue;
                }

                if (!Touches(trigger, shape, body, displacement, other))
                {
                    continue;
                }

                if (!known)
                {
                    pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, key, out _);
                    pair.First = trigger;
                    pair.Second = other;
                    pair.FirstBodyObject = trigger.Owner?.SceneObject;
                    pair.SecondBodyObject = other.Owner?.SceneObject;
                    _events.Add(new TriggerEvent(pair, true));
                }

                pair.LastSeenStep = _step;
            }
        }

        _candidates.Clear();
        foreach (var (key, pair) in _pairs)
        {
            if (pair.LastSeenStep != _step)
            {
                _events.Add(new TriggerEvent(pair, false));
                _pairs.Remove(key);
            }
        }
    }

    /// <summary>Whether two colliders can form a trigger overlap at all.</summary>
    private static bool Pairs(Collider trigger, Collider other)
    {
        if (trigger.Owner is null && other.Owner is null)
        {
            return false;
        }

        return trigger.Owner != other.Owner && trigger.SceneObject != other.SceneObject;
    }

    /// <summary>True when the shapes overlap now, or met somewhere along this step's motion.</summary>
    private bool Touches(Collider trigger, RigidBodyShape shape, JRigidBody body, Vector3 displacement, Collider other)
    {
        var otherShape = other.Shape!;
        var otherBody = otherShape.RigidBody!;
        JQuaternion orientation = body.Orientation;
        JQuaternion otherOrientation = otherBody.Orientation;
        JVector position = body.Position;
        JVector otherPosition = otherBody.Position;
        if (NarrowPhase.Overlap(shape, otherShape, orientation, otherOrientation, position, otherPosition))
        {
            return true;
        }

        var otherDisplacement = Displacement(other);
        if (displacement == Vector3.Zero && otherDisplacement == Vector3.Zero)
        {
            return false;
        }

        JVector sweep = displacement;
        JVector otherSweep = otherDisplacement;
        JVector start = position - sweep;
        JVector otherStart = otherPosition - otherSweep;
        return NarrowPhase.Sweep(shape, otherShape, orientation, otherOrientation, start, otherStart, sweep, otherSweep, out _, out _, out _, out var timeOfImpact)
            && timeOfImpact <= 1f;
    }

    /// <summary>How far the collider's body moved in the step just taken (zero for static colliders).</summary>
    private static Vector3 Displacement(Collider c) =>
        c.Owner is { Body: { } body } owner ? (Vector3)body.Position - owner.StepStartPosition : Vector3.Zero;

    private static ulong PairKey(Collider a, Collider b)
    {
        var low = (uint)Math.Min(a.Id, b.Id);
        var high = (uint)Math.Max(a.Id, b.Id);
        return ((ulong)high << 32) | low;
    }

    private void SendTriggerEvents()
    {
        // Handlers may enable, disable or destroy anything; the queue is ours alone while it drains.
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            var pair = e.Pair;
            Notify(pair.First, pair.FirstBodyObject, pair.Second, e.Enter);
            Notify(pair.Second, pair.SecondBodyObject, pair.First, e.Enter);
        }

        _events.Clear();
    }

    private void Notify(Collider self, SceneObject? bodyObject, Collider other, bool enter)
    {
        var own = self.SceneObject;
        NotifyObject(own, other, enter);
        if (bodyObject is not null && bodyObject != own)
        {
            NotifyObject(bodyObject, other, enter);
        }
    }

    private void NotifyObject(SceneObject obj, Collider other, bool enter)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                if (enter)
                {
                    b.OnTriggerEnter(other);
                }
                else
                {
                    b.OnTriggerExit(other);
                }
            }
            catch (Exception ex)
            {
                Engine.Logger.Error($"{b.GetType().Name} on '{obj.Name}' threw in its trigger {(enter ? "enter" : "exit")} step: {ex}");
            }
        }
    }

    // Ray casts.

    private bool AcceptsRayCandidate(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape shape && (_rayHitsTriggers || !shape.IsTrigger) && shape.Owner.IsActiveAndEnabled;

    // A ray starting inside a shape reports it at distance zero with no normal; that is not a surface it hit.
    private static bool AcceptsRayHit(DynamicTree.RayCastResult result) => result.Lambda > 0f || result.Normal != JVector.Zero;

    // Scene unloads.

    private void DropScene(Scene.Scene scene)
    {
        for (var i = _joints.Count - 1; i >= 0; i--)
        {
            var j = _joints[i];
            if (j.SceneObject.Scene == scene)
            {
                Disconnect(j);
                j.World = null;
                _joints.RemoveAt(i);
            }
        }

        for (var i = _colliders.Count - 1; i >= 0; i--)
        {
            var c = _colliders[i];
            if (c.SceneObject.Scene == scene)
            {
                Detach(c);
                c.Pending = false;
                c.World = null;
                _colliders.RemoveAt(i);
            }
        }

        for (var i = _bodies.Count - 1; i >= 0; i--)
        {
            var rb = _bodies[i];
            if (rb.SceneObject.Scene == scene)
            {
                Release(rb);
                rb.Colliders.Clear();
                _bodies.RemoveAt(i);
            }
        }

        _pendingColliders.RemoveAll(static c => c.World is null);
        _massDirtyBodies.RemoveAll(static rb => rb.World is null);
        _triggers.RemoveAll(static c => c.World is null);
        foreach (var (key, pair) in _pairs)
        {
            if (pair.First.World is null || pair.Second.World is null)
            {
                _pairs.Remove(key);
            }
        }

        _events.Clear();
    }

    // Helpers.

    private void InsertByDepth(RigidBody rb)
    {
        var index = _bodies.Count;
        while (index > 0 && _bodies[index - 1].Depth > rb.Depth)
        {
            index--;
        }

        _bodies.Insert(index, rb);
    }

    /// <summary>Stable insertion sort: the order changes only when the hierarchy does, and equal inputs keep equal orders.</summary>
    private void SortByDepth()
    {
        for (var i = 1; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var k = i - 1;
            while (k >= 0 && _bodies[k].Depth > rb.Depth)
            {
                _bodies[k + 1] = _bodies[k];
                k--;
            }

            _bodies[k + 1] = rb;
        }
    }

    private static int DepthOf(Transform t)
    {
        var depth = 0;
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            depth++;
        }

        return depth;
    }

    private static void RelativePose(Transform bodyTransform, Vector3 position, Quaternion rotation, out Vector3 offset, out Quaternion turn)
    {
        var inverse = Quaternion.Conjugate(bodyTransform.Rotation);
        offset = Vector3.Transform(position - bodyTransform.Position, inverse);
        turn = Quaternion.Normalize(inverse * rotation);
    }

    private static bool IsIdentity(Quaternion q) => MathF.Abs(MathF.Abs(q.W) - 1f) <= 1e-6f;

    private static bool NearlyEqual(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) <= PositionEpsilonSquared;

    private static bool NearlyEqual(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) >= 1f - 1e-6f;
}
