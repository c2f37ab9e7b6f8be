using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Platform.Scene;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

// The step sync: code-moved transforms go into the simulation before a step, and dynamic bodies' poses
// come back out after it.
public sealed partial class PhysicsWorld
{
    /// <summary>A kinematic body's first step from rest longer than this (in units) is a teleport, not a sweep.</summary>
    private const float KinematicStartDistance = 0.1f;

    /// <summary>Cosine of half of 10°: a first turn from rest wider than that is a teleport.</summary>
    private const float KinematicStartCosHalfAngle = 0.9961947f;

    private const float PositionEpsilonSquared = 1e-12f;
    private const float RotationEpsilon = 1e-7f;

    // The hierarchy version at which the bodies' depths were last brought up to date (a long, so that no version matches it at first).
    private long _depthsVersion = long.MinValue;

    /// <summary>
    /// Moves or reshapes the shapes whose collider or transform changed since the last step. A new scale or
    /// place on the body reshapes the existing shape; only edited size fields or centres build a new one.
    /// </summary>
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
            var edited = c.SizeChanged() || c.center != c.BuiltCenter;
            if (!t.HasChanged && !edited)
            {
                continue;
            }

            if (edited)
            {
                Attach(c);
                continue;
            }

            // A collider centred on its own body's object (every limb of a figure) keeps its place on the body wherever
            // the object moves, so only a change of scale reshapes it. The place the full pose would give is the body's
            // own position turned by the collider's axis: its offset exactly zero and its turn the axis to within
            // rounding, never far enough from the built one to count as moved.
            var onOwnBody = c.Owner is { } self && ReferenceEquals(self.Transform, t) && c.center == Vector3.Zero;
            Vector3 position;
            Quaternion rotation;
            Vector3 scale;
            if (onOwnBody)
            {
                (position, rotation, scale) = (t.Position, t.Rotation, Vector3.Abs(t.LossyScale));
            }
            else
            {
                c.GetPrimitivePose(out position, out rotation, out scale);
            }

            // A pose gone non-finite takes the shape out of the simulation (attaching refuses it) until it is finite again.
            if (!IsFinite(position) || !IsFinite(rotation) || !IsFinite(scale))
            {
                Attach(c);
                continue;
            }

            var rescaled = scale != c.BuiltScale;
            if (c.Owner is { } owner)
            {
                var (offset, turn, moved) = (c.BuiltOffset, c.BuiltRotation, false);
                if (!onOwnBody)
                {
                    RelativePose(owner.Transform, position, rotation, out offset, out turn);
                    moved = !NearlyEqual(offset, c.BuiltOffset) || !NearlyEqual(turn, c.BuiltRotation);
                }

                if ((rescaled || moved) && !Reshape(c, scale, offset, turn, rescaled, moved))
                {
                    Attach(c);
                }
            }
            else
            {
                var body = c.StaticBody!;
                if (rescaled)
                {
                    c.ResizePrimitive(c.Shape, scale);
                    c.BuiltScale = scale;
                    ShapeResizeCount++;
                }

                // Moving the body brings the (resized) shape's box and its place in the broad phase up to date.
                var placed = Place(body, position, rotation);
                if (!placed && rescaled)
                {
                    RefreshBounds(c.Shape);
                }

                if (placed || rescaled)
                {
                    WakeBodiesAround(c.Shape);
                }
            }
        }

        TakeOutLostBodies();

        if (_massDirtyBodies.Count > 0)
        {
            EnsureStructure();
        }
    }

    /// <summary>
    /// Resizes and re-places an attached shape in place (its body's mass is spread again before the step);
    /// false when the shape's kind must change, from a plain primitive to an offset one.
    /// </summary>
    private bool Reshape(Collider c, Vector3 scale, Vector3 offset, Quaternion turn, bool rescaled, bool moved)
    {
        var shape = c.Shape!;
        if (shape is ColliderTransformedShape placed)
        {
            if (rescaled)
            {
                c.ResizePrimitive(placed.OriginalShape, scale);
            }

            if (moved)
            {
                placed.Translation = offset;
                placed.Transformation = JMatrix.CreateFromQuaternion(turn);
                c.BuiltOffset = offset;
                c.BuiltRotation = turn;
            }
        }
        else if (moved)
        {
            return false;
        }
        else
        {
            c.ResizePrimitive(shape, scale);
        }

        c.BuiltScale = scale;
        ShapeResizeCount++;

        // The body's sync brings the box up to date: by moving the body if its transform changed too, else by itself.
        var owner = c.Owner!;
        owner.BoundsStale = true;
        MarkMassDirty(owner);
        return true;
    }

    /// <summary>
    /// Brings a reshaped shape's box, and its place in the broad phase, up to date. The tree keeps each shape in an
    /// enlarged box and finds its pairs from that; a box that still fits in it (a shape that shrank, or grew by
    /// less than the margin) leaves the tree as it is, as Jitter's own broad phase does for a shape that moved.
    /// </summary>
    private void RefreshBounds(RigidBodyShape shape)
    {
        shape.UpdateWorldBoundingBox();
        var tree = _world.DynamicTree;
        if (!tree.Nodes[((Jitter2.Collision.IDynamicTreeProxy)shape).NodePtr].ExpandedBox.Contains(shape.WorldBoundingBox))
        {
            tree.Update(shape);
        }
    }

    /// <summary>Brings the boxes of a body's reshaped shapes up to date when its sync did not move it (which would have).</summary>
    private void RefreshStaleBounds(RigidBody rb)
    {
        rb.BoundsStale = false;
        for (var i = 0; i < rb.Colliders.Count; i++)
        {
            if (rb.Colliders[i].Shape is { } shape)
            {
                RefreshBounds(shape);
            }
        }
    }

    /// <summary>
    /// Moves a body to a pose in one move: Jitter brings the body's boxes, broad phase, inertia and contacts up to date
    /// on every set of its position or orientation, so the turn is written into the body's data first and the position
    /// set after it moves the body with both. A part that did not change is not set; false when neither did.
    /// </summary>
    private static bool Place(JRigidBody body, Vector3 position, Quaternion rotation)
    {
        var moved = (Vector3)body.Position != position;
        var turned = (Quaternion)body.Orientation != rotation;
        if (moved)
        {
            if (turned)
            {
                body.Data.Orientation = rotation;
            }

            body.Position = position;
        }
        else if (turned)
        {
            body.Orientation = rotation;
        }

        return moved || turned;
    }

    /// <summary>Places a simulated body (see <see cref="Place(JRigidBody, Vector3, Quaternion)"/>); a reshaped one's boxes are brought up to date either way.</summary>
    private void Place(RigidBody rb, JRigidBody body, Vector3 position, Quaternion rotation)
    {
        // An awake dynamic body has its boxes and broad-phase place brought up to date by the step itself, so code
        // that moves it every step (a figure under a moving bar) writes the pose into its data and keeps its
        // contacts, rather than paying for a refit that also drops them. A sleeping body goes through the setters,
        // which wake it.
        if (body.IsActive && body.MotionType == MotionType.Dynamic)
        {
            ref var data = ref body.Data;
            data.Position = position;
            data.Orientation = rotation;
            return;
        }

        if (Place(body, position, rotation))
        {
            rb.BoundsStale = false;
        }
    }

    private void SyncBodies(float dt)
    {
        UpdateRides();
        _riders.Clear();
        var inverseDt = 1f / dt;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            var t = rb.Transform;
            rb.WriteBackThisStep = false;
            if (!HasFiniteInput(rb, t))
            {
                MarkLost(rb);
                continue;
            }

            if (rb.IsKinematic)
            {
                SyncKinematic(rb, body, t, dt, inverseDt);
            }
            else
            {
                if (t.HasChanged && !rb.KeptInPlace)
                {
                    Place(rb, body, t.Position, t.Rotation);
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

            if (rb.BoundsStale)
            {
                RefreshStaleBounds(rb);
            }

            rb.ClearPendingMotion();
            rb.PlaceOnNextSync = false;
            rb.WasActive = body.IsActive;
        }

        TakeOutLostBodies();
    }

    /// <summary>Whether everything the next sync gives the simulation for this body (pose, moves, pending motion) is finite.</summary>
    private static bool HasFiniteInput(RigidBody rb, Transform t) =>
        (!t.HasChanged || (IsFinite(t.Position) && IsFinite(t.Rotation)))
        && (!rb.IsKinematic || (IsFinite(t.Position) && IsFinite(t.Rotation)))
        && (!rb.HasMovePosition || IsFinite(rb.MovePositionTarget))
        && (!rb.HasMoveRotation || IsFinite(rb.MoveRotationTarget))
        && IsFinite(rb.PendingAcceleration) && IsFinite(rb.PendingVelocityChange);

    /// <summary>
    /// Sweeps a kinematic body to its transform (or move target) within the step, with the velocity that
    /// takes it there, so what it touches or holds is pushed and dragged along. A jump that neither continues
    /// a recent motion nor is small enough to start one is a teleport: no velocity, no trigger sweep. A rider
    /// aims for its place on its carrier at the end of the step, and is kept there at every substep.
    /// </summary>
    private void SyncKinematic(RigidBody rb, JRigidBody body, Transform t, float dt, float inverseDt)
    {
        if (rb.PlaceOnNextSync)
        {
            rb.BoundsStale &= !Place(body, t.Position, t.Rotation);
            rb.StepsSinceMoved = int.MaxValue;
        }

        Vector3 previous = body.Position;
        Quaternion previousRotation = body.Orientation;
        var explicitMove = rb.HasMovePosition || rb.HasMoveRotation;
        Vector3 target;
        Quaternion targetRotation;
        if (rb.Carrier is { } carrier && !explicitMove)
        {
            RideTarget(rb, carrier, t, dt, out target, out targetRotation);
            _riders.Add(rb);
        }
        else
        {
            target = rb.HasMovePosition ? rb.MovePositionTarget : t.Position;
            targetRotation = rb.HasMoveRotation ? rb.MoveRotationTarget : t.Rotation;
        }

        rb.WriteBackThisStep = explicitMove;
        rb.StepStartPosition = previous;

        // A sleeping rider stays asleep while its carrier only trembles; the chain below it rests with it.
        if ((NearlyEqual(target, previous) && NearlyEqual(targetRotation, previousRotation))
            || (rb.Carrier is not null && !explicitMove && !body.IsActive && IsNearRest(rb, target, targetRotation)))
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
            rb.BoundsStale &= !Place(body, target, targetRotation);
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

    /// <summary>Sorts the bodies parents first again when one of them moved up or down the hierarchy (a hand that linked).</summary>
    private void KeepDepthOrder()
    {
        // Depths change only with the hierarchy; a body that joined since took its depth as it joined.
        var hierarchy = Transform.HierarchyVersion;
        if (hierarchy != _depthsVersion)
        {
            _depthsVersion = hierarchy;
            UpdateDepths();
        }
    }

    private void UpdateDepths()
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
    }

    /// <summary>Writes the step's poses back to the transforms, and times the rest of every awake body on the way.</summary>
    private void WriteBack(float dt)
    {
        KeepDepthOrder();

        // Parents first: a child's world pose is stored relative to its parent. Everything synced or written counts as
        // seen; only code changes from here on set the flags. A body's flag can be cleared, and what the next step
        // compares its scale with recorded, as soon as it is written, since the bodies after it are never its parents:
        // their writes mark only what lies below them.
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            var t = rb.Transform;
            var awake = body.IsActive;
            var written = rb.IsKinematic ? rb.WriteBackThisStep : rb.WasActive || awake;
            if (awake || written)
            {
                Vector3 position = body.Position;
                Quaternion rotation = body.Orientation;
                if (awake)
                {
                    TimeRest(rb, position, rotation, dt);
                }

                if (written)
                {
                    if (!IsFinite(position) || !IsFinite(rotation) || !IsFinite((Vector3)body.Velocity) || !IsFinite((Vector3)body.AngularVelocity))
                    {
                        // The transform keeps its last finite pose.
                        MarkLost(rb);
                    }
                    else
                    {
                        t.SetPositionAndRotation(position, rotation);
                    }
                }
            }

            if (!rb.IsKinematic)
            {
                RememberScale(rb);
            }

            t.HasChanged = false;
        }

        for (var i = 0; i < _colliders.Count; i++)
        {
            _colliders[i].Transform.HasChanged = false;
        }

        TakeOutLostBodies();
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
