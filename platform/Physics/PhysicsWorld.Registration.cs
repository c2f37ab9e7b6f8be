/*
 * Moves rigid bodies and colliders in and out of the Jitter world and keeps a body's mass in step
 * with the shapes it carries. A body gets its Jitter counterpart at once, but a collider is only
 * queued; EnsureStructure later runs Attach, which hangs its shape on the nearest live body at or
 * above it, or on a static body of its own. Attach and Detach mark the owner's mass dirty, and
 * EnsureStructure settles masses after colliders, so one call covers both. Code that reads shapes
 * from the world must call it first. The body list is kept in order of hierarchy depth.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Platform.Scene;

namespace Platform.Physics;

// Registration and mass: bodies, colliders and their shapes join and leave the simulation,
// and a body's mass is spread over its solid shapes again, before the next step or ray cast, whenever they changed.
public sealed partial class PhysicsWorld
{
    private readonly List<RigidBody> _bodies = new(64);
    private readonly List<Collider> _colliders = new(128);
    /// <summary>
    /// Collider.Pending mirrors membership here, so a collider is queued once however often it is
    /// marked; change the flag and the list together.
    /// </summary>
    private readonly List<Collider> _pendingColliders = new(32);
    private readonly List<RigidBody> _massDirtyBodies = new(16);
    private readonly List<Collider> _scratchColliders = new(16);
    private readonly List<Jitter2.Collision.IDynamicTreeProxy> _nearbyProxies = new(16);
    private int _nextColliderId;

    /// <summary>
    /// Does nothing for a body that is already in a world. A body with a non-finite pose stays out
    /// and is reported only when LeftSimulation was not yet set, so repeated attempts do not repeat
    /// the warning.
    /// </summary>
    internal void AddBody(RigidBody rb)
    {
        if (rb.World is not null)
        {
            return;
        }

        var t = rb.Transform;
        if (!IsFinite(t.Position) || !IsFinite(t.Rotation))
        {
            if (!rb.LeftSimulation)
            {
                rb.LeftSimulation = true;
                ReportLost(rb);
            }

            return;
        }

        rb.LeftSimulation = false;
        var body = _world.CreateRigidBody();
        ReserveContactRoom(body, isStatic: false);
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
        // A negative rest time makes TimeRest record a new resting pose after the next step
        // instead of comparing with an old one.
        rb.RestTime = -1f;
        rb.KeepsScale = false;
        // InsertByDepth reads this depth, so it has to be set before the body goes into the list.
        rb.Depth = DepthOf(t);
        ApplyDamping(rb);
        // Newly attached shapes are not counted yet; Attach marks the mass dirty again when the
        // queued colliders arrive.
        SetMass(rb);
        InsertByDepth(rb);
        MarkRidesDirty();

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
        // A joint that was waiting for this body can connect now; ConnectPendingJoints tries again
        // those without a socket.
        _jointsPending = true;
    }

    /// <summary>
    /// Leaves LeftSimulation as it is: for a body taken out as lost the flag stays set, and Attach
    /// then keeps its colliders shapeless instead of turning them static.
    /// </summary>
    internal void RemoveBody(RigidBody rb)
    {
        if (rb.World != this || rb.Body is not { } body)
        {
            return;
        }

        // Joints go first, while the Jitter body still exists for Disconnect to wake and to
        // release from the contact filter. They stay in the joint list, so they can connect again
        // if the body returns.
        for (var i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (j.Body1 == body || j.Body2 == body)
            {
                Disconnect(j);
            }
        }

        // Runs backwards because Detach removes the collider from this same list. Queuing each one
        // again lets it find a new home, on a body further up or as a static collider.
        for (var i = rb.Colliders.Count - 1; i >= 0; i--)
        {
            var c = rb.Colliders[i];
            Detach(c);
            MarkPending(c);
        }

        Release(rb);
        _bodies.Remove(rb);
        // Detach above may have put the body on this list, so it is dropped here, after Release
        // has cleared the flag.
        _massDirtyBodies.Remove(rb);
    }

    /// <summary>Takes the body out of the simulation; the caller drops it from the lists.</summary>
    private void Release(RigidBody rb)
    {
        // Other bodies may ride on this one; the next search for carriers passes it by, because
        // its world and body are null by then.
        MarkRidesDirty();
        rb.Carrier = null;
        rb.RideLevel = 0;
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

        // Zero means no id yet, so the first collider gets 1. A collider that leaves and comes
        // back keeps its number.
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

    internal void OnMotionTypeChanged(RigidBody rb)
    {
        if (rb.Body is not { } body)
        {
            return;
        }

        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        rb.StepsSinceMoved = int.MaxValue;
        // Speed gained while dynamic would otherwise carry the body on after it became kinematic.
        if (rb.IsKinematic)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }

        SetMass(rb);
        Disturb(body);
        MarkRidesDirty();
    }

    internal void ApplyDamping(RigidBody rb)
    {
        if (rb.Body is { } body)
        {
            // Each product is held between 0 and 1: with a damping step of 0.01, a drag of 2 gives
            // 0.02, and a drag of 500 is cut to 1.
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
        // Starts at the collider's own object, so a body there wins over one on a parent. It does
        // not ask which world the body is in; Attach checks that.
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
                // Cleared before Attach, so a collider marked again meanwhile is queued anew, and
                // the loop reaches it because it reads the count each time.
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
                // A body can be listed twice: SetMass called directly clears the flag but not the
                // entry, and the next change adds another. The first entry does the work and the
                // second is skipped.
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
        // Takes the old shape away first, so attaching again is how a changed or re-homed collider
        // is rebuilt. The early returns below therefore leave it without a shape.
        Detach(c);
        var owner = FindLiveBody(c);
        if (owner is { LeftSimulation: true })
        {
            // Its body is out of the simulation; the collider waits for it, shapeless.
            return;
        }

        if (owner is not null && (owner.World != this || owner.Body is null))
        {
            owner = null;
        }

        if (owner is not null && (!IsFinite(owner.Transform.Position) || !IsFinite(owner.Transform.Rotation)))
        {
            // Only marked here, because removing the body at once would queue colliders while
            // EnsureStructure is walking that queue.
            MarkLost(owner);
            return;
        }

        c.GetPrimitivePose(out var position, out var rotation, out var scale);
        if (!IsFinite(position) || !IsFinite(rotation) || !IsFinite(scale))
        {
            // A collider posed at infinity would poison the broad phase; it has no shape until its pose is finite.
            return;
        }

        var trigger = c.IsTrigger;
        // Detach and SetMass go by this copy, not by the live setting, so a collider switched to
        // or from trigger is still taken apart as it was built.
        c.BuiltAsTrigger = trigger;
        c.BuiltCenter = c.center;
        c.RememberSize();
        c.BuiltScale = scale;
        ShapeBuildCount++;
        var buildStart = GC.GetAllocatedBytesForCurrentThread();
        if (owner is null)
        {
            var shape = c.CreatePrimitive(scale, true, trigger);
            var body = _world.CreateRigidBody();
            ReserveContactRoom(body, isStatic: true);
            // The tag is the collider, not a RigidBody, so ShareLevel lets static shapes touch
            // bodies of any ride level.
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
            // Preserve leaves mass and inertia alone; SetMass works them out once for all shapes
            // instead of at every added shape.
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

        ShapeBuildBytes += GC.GetAllocatedBytesForCurrentThread() - buildStart;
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
            if (c.Shape is { } shape)
            {
                // Must come before the removal, while the shape still has its box in the world.
                WakeBodiesAround(shape);
            }

            _world.Remove(staticBody);
            c.StaticBody = null;
        }

        if (c.Shape is not null && c.BuiltAsTrigger)
        {
            _triggers.Remove(c);
        }

        c.Shape = null;
    }

    /// <summary>Wakes the bodies whose shapes' boxes touch a static shape that goes or moves: what rested on it may be asleep, and must fall or follow.</summary>
    private void WakeBodiesAround(RigidBodyShape shape)
    {
        _nearbyProxies.Clear();
        var sink = new ProxySink(_nearbyProxies);
        var box = shape.WorldBoundingBox;
        // The box grows by RestDistance on every side, so a body resting 0.02 above the shape is
        // still found although the boxes do not touch.
        _world.DynamicTree.Query(ref sink, new JBoundingBox(box.Min - new JVector(RestDistance), box.Max + new JVector(RestDistance)));
        for (var i = 0; i < _nearbyProxies.Count; i++)
        {
            if (_nearbyProxies[i] is RigidBodyShape { RigidBody: { } other } && other.MotionType != MotionType.Static)
            {
                Disturb(other);
            }
        }

        _nearbyProxies.Clear();
    }

    private static RigidBodyShape CreateAttachedShape(Collider c, Vector3 scale, Vector3 offset, Quaternion turn, bool trigger)
    {
        // A shape at the body's origin and unturned goes on directly; any other pose needs the
        // wrapper that carries offset and turn.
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

            // Jitter computes this for a density of one, so the mass it returns is the shape's
            // volume.
            c.Shape.CalculateMassInertia(out var shapeInertia, out _, out var shapeMass);
            inertia += shapeInertia;
            volume += shapeMass;
        }

        var mass = rb.Mass;
        // One factor scales the summed inertia: volumes 1 and 3 with mass 8 give 8 / 4 = 2, so the
        // shapes count as 2 and 6. Without volume the fallback uses 0.4, the 2/5 of a solid sphere
        // of radius 1.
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

    /// <summary>Wakes a body and starts its rest afresh: something it stood on or was held by changed.</summary>
    private static void Disturb(Jitter2.Dynamics.RigidBody body)
    {
        if (body.Tag is RigidBody rb)
        {
            rb.RestTime = -1f;
        }

        if (!body.IsActive)
        {
            body.SetActivationState(true);
        }
    }

    // Bodies are kept parents first, so that write-back sets a parent's pose before its children's.
    private void InsertByDepth(RigidBody rb)
    {
        var index = _bodies.Count;
        // Stops at an equal depth, so a body lands behind its peers: depth 1 into 0, 1, 1, 2 goes
        // in at index 3.
        while (index > 0 && _bodies[index - 1].Depth > rb.Depth)
        {
            index--;
        }

        _bodies.Insert(index, rb);
    }

    /// <summary>Stable insertion sort: the order changes only when the hierarchy does, and equal inputs keep equal orders.</summary>
    private void SortByDepth()
    {
        // Compares the stored depths, so they must be brought up to date before the call. A list
        // already in order costs one comparison per body.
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
        // A root object has depth 0, its child 1; objects without a body count as well.
        var depth = 0;
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            depth++;
        }

        return depth;
    }
}
