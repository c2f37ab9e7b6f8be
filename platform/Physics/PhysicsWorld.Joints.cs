using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Platform.Diagnostics;
using Platform.Scene;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

// Joints: a ball-socket joint becomes Jitter constraints once both of its bodies are in the simulation,
// and is taken apart again when either leaves.
public sealed partial class PhysicsWorld
{
    private readonly List<BallSocketJoint> _joints = new(32);
    private bool _jointsPending;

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

        var body1 = j.Body1;
        var ignored = j.IgnoresContacts;
        Disconnect(j);
        _joints.Remove(j);
        j.World = null;

        // The two bodies stay and may touch now; the tree refused the pairs it found while the joint held them.
        if (ignored && body1 is not null)
        {
            RefreshPairs(body1);
        }
    }

    /// <summary>Has the dynamic tree test a body's shapes against everything again, so pairs it refused before are found.</summary>
    private void RefreshPairs(JRigidBody body)
    {
        var shapes = body.Shapes;
        for (var i = 0; i < shapes.Count; i++)
        {
            _world.DynamicTree.Update(shapes[i]);
        }
    }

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
        var localAxis = Direction(j.axis);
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
        MarkRidesDirty();
        j.IgnoresContacts = !j.enableCollision;
        if (j.IgnoresContacts)
        {
            _filter.Ignore(body1, body2);
        }
    }

    private void Disconnect(BallSocketJoint j)
    {
        if (j.Socket is not null)
        {
            MarkRidesDirty();

            // What the joint held may be resting, or asleep; let go, it must fall.
            Disturb(j.Body1!);
            if (j.Body2 != _world.NullBody)
            {
                Disturb(j.Body2!);
            }
        }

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

    // Scaled by its largest component first, so an axis like [3.4e38, 0, 0] keeps its direction instead of overflowing to zero.
    private static Vector3 Direction(Vector3 axis)
    {
        var largest = MathF.Max(MathF.Abs(axis.X), MathF.Max(MathF.Abs(axis.Y), MathF.Abs(axis.Z)));
        return largest > 0f && float.IsFinite(largest) ? Vector3.Normalize(axis / largest) : Vector3.UnitY;
    }
}
