using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Platform.Scene;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

/// <summary>
/// Joins this object's <see cref="RigidBody"/> to <see cref="connectedBody"/> (or to a fixed point in the
/// world when that is null) at <see cref="anchor"/>, letting it swing inside a cone around <see cref="axis"/>
/// and twist about that axis within limits. Ragdolls are bodies joined by these.
/// </summary>
/// <remarks>
/// The joint connects at the first physics step where both bodies are simulated, from their poses at that
/// moment; the fields are read then (disable and enable the joint to apply edits). Joined bodies do not
/// collide with each other unless <see cref="enableCollision"/> is set.
/// </remarks>
public sealed class BallSocketJoint : Behaviour
{
    /// <summary>The body this one hangs from; null joins it to the world at the anchor's position.</summary>
    public RigidBody? connectedBody;

    /// <summary>The joint's pivot in this object's local space (scaled with the object).</summary>
    public Vector3 anchor;

    /// <summary>The swing cone's centre line and the twist axis, in this object's local space.</summary>
    public Vector3 axis = Vector3.UnitY;

    /// <summary>How far the axis may tilt from where it started, in degrees; 0 holds it, negative or 180 and more leaves it free.</summary>
    public float swingLimitDegrees = 45f;

    /// <summary>How far the body may turn about the axis either way, in degrees; 0 holds it, negative or 180 and more leaves it free.</summary>
    public float twistLimitDegrees = 30f;

    /// <summary>Whether the two joined bodies still collide with each other. Default false.</summary>
    public bool enableCollision;

    // State owned by the physics world.
    internal PhysicsWorld? World;
    internal BallSocket? Socket;
    internal ConeLimit? Cone;
    internal TwistAngle? Twist;
    internal JRigidBody? Body1;
    internal JRigidBody? Body2;
    internal bool IgnoresContacts;

    /// <summary>True while the joint holds its bodies together in the simulation.</summary>
    public bool IsConnected => Socket is { IsValid: true };

    /// <summary>The pivot as carried by this body, in world space.</summary>
    public Vector3 WorldAnchor => Socket is { IsValid: true } socket ? socket.Anchor1 : Transform.TransformPoint(anchor);

    /// <summary>The pivot as carried by the connected body (or the world), in world space; it stays on <see cref="WorldAnchor"/> while the joint holds.</summary>
    public Vector3 ConnectedWorldAnchor => Socket is { IsValid: true } socket ? socket.Anchor2 : WorldAnchor;

    protected internal sealed override void OnEnabled()
    {
        if (Engine is { } engine)
        {
            PhysicsWorld.Of(engine).AddJoint(this);
        }
    }

    protected internal sealed override void OnDisabled() => World?.RemoveJoint(this);

    internal static bool IsLimited(float degrees) => degrees >= 0f && degrees < 180f;
}
