using System.Numerics;
using Platform.Scene;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

/// <summary>
/// Puts an object under physics control. A dynamic body is moved by the simulation and writes its pose
/// to the transform after each physics step; a kinematic body follows its transform (or
/// <see cref="MovePosition"/>) and pushes dynamic bodies without being pushed. Colliders on the object and
/// below it (down to the next rigid body) form its shape.
/// </summary>
/// <remarks>
/// The simulated body exists while this behaviour is enabled on an active object; enabling again starts
/// from the transform's pose at rest. Moving the transform by code teleports a dynamic body at the next
/// physics step, keeping its velocity (so a dynamic body dragged along by a parent moved every step also
/// moves on by its own velocity); a change of scale above it is not a move and leaves it where it is, at its size
/// (its own local pose and scale take the change up). A kinematic body follows its transform at every step: it is swept there
/// within the step with the velocity of the motion, so what it touches or holds is pushed and dragged
/// along and its triggers sweep the path. A jump of more than 0.1 units or 10° that does not continue a
/// motion of the last couple of steps (placing a new instance, copying a pose) is a plain teleport: no
/// velocity, no sweep, so bodies joined to it are not flung. A kinematic body below a dynamic body in the
/// hierarchy rides on it: it keeps its place on that body within the step, and neither it nor the bodies joined
/// to it touch the bodies it rides on.
/// </remarks>
public sealed class RigidBody : Behaviour
{
    private bool _isKinematic;
    private float _mass = 1f;
    private bool _useGravity = true;
    private float _drag;
    private float _angularDrag = 0.05f;

    // State owned by the physics world.
    internal PhysicsWorld? World;
    internal JRigidBody? Body;
    internal readonly List<Collider> Colliders = new(2);
    internal bool MassDirty;
    internal int Depth;
    internal bool HasMovePosition;
    internal bool HasMoveRotation;
    internal Vector3 MovePositionTarget;
    internal Quaternion MoveRotationTarget = Quaternion.Identity;
    internal Vector3 PendingAcceleration;
    internal Vector3 PendingVelocityChange;
    internal Vector3 StepStartPosition;
    internal bool WasActive;
    internal bool WriteBackThisStep;

    // Resting: where the body began resting and for how long it has (negative: not yet measured).
    internal Vector3 RestPosition;
    internal Quaternion RestRotation = Quaternion.Identity;
    internal float RestTime = -1f;

    // A shape of the body was resized or moved on it; its box is brought up to date at the body's sync.
    internal bool BoundsStale;

    // Riding (kinematic bodies below a dynamic one): the body followed, and the level of the body's assembly.
    internal RigidBody? Carrier;
    internal Vector3 RideOffset;
    internal Quaternion RideTurn = Quaternion.Identity;
    internal int RideLevel;
    internal int BodyIndex;

    // A dynamic body stays put when only a scale above it changed: its parent's world scale and its own local pose
    // and scale as the last step left them, and whether this step's sync found such a change.
    internal bool KeepsScale;
    internal bool KeptInPlace;
    internal Vector3 KeptParentScale = Vector3.One;
    internal Vector3 KeptLocalPosition;
    internal Quaternion KeptLocalRotation = Quaternion.Identity;
    internal Vector3 KeptLocalScale = Vector3.One;

    // Bodies joined to this one by a joint that lets them pass through each other, once per such joint.
    internal readonly List<JRigidBody> ContactlessPartners = new(4);

    // Kinematic following: how many steps ago the body last moved, to tell a continuing motion from a jump.
    internal int StepsSinceMoved = int.MaxValue;

    // Set when the body joins the simulation: its first sync places it where its transform is instead of
    // driving it there, so code that moves a fresh instance (a group placed at its spawn point) is a jump,
    // not a launch.
    internal bool PlaceOnNextSync;

    /// <summary>A kinematic body is driven by its transform and by <see cref="MovePosition"/>, never by forces or contacts.</summary>
    [Serialized]
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }

            _isKinematic = value;
            World?.OnMotionTypeChanged(this);
        }
    }

    /// <summary>Mass in kilograms, spread over the body's solid colliders; must be positive and finite. Default 1.</summary>
    [Serialized]
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A rigid body's mass must be a positive number.");
            }

            _mass = value;
            World?.RecomputeMass(this);
        }
    }

    /// <summary>Whether the world's gravity accelerates this body. Default true.</summary>
    [Serialized]
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is { } body)
            {
                body.AffectedByGravity = value;
            }
        }
    }

    /// <summary>Linear drag: the fraction of velocity lost per second (applied per step as drag · dt). Default 0.</summary>
    [Serialized]
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = ValidDrag(value);
            World?.ApplyDamping(this);
        }
    }

    /// <summary>Angular drag: the fraction of spin lost per second (applied per step as drag · dt). Default 0.05.</summary>
    [Serialized]
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = ValidDrag(value);
            World?.ApplyDamping(this);
        }
    }

    /// <summary>
    /// World position of the simulated body (the transform's while the body is not simulated). Setting it
    /// teleports body and transform at once and cancels a pending <see cref="MovePosition"/>.
    /// </summary>
    public Vector3 Position
    {
        get => Body is { } body ? body.Position : Transform.Position;
        set
        {
            HasMovePosition = false;
            Transform.Position = value;
            if (Body is { } body)
            {
                body.Position = value;
            }
        }
    }

    /// <summary>World rotation of the simulated body; setting it turns body and transform at once.</summary>
    public Quaternion Rotation
    {
        get => Body is { } body ? body.Orientation : Transform.Rotation;
        set
        {
            value = Quaternion.Normalize(value);
            HasMoveRotation = false;
            Transform.Rotation = value;
            if (Body is { } body)
            {
                body.Orientation = value;
            }
        }
    }

    /// <summary>Linear velocity in units per second (for a kinematic body, the velocity it follows its transform with).</summary>
    public Vector3 Velocity
    {
        get => Body is { } body ? body.Velocity : Vector3.Zero;
        set
        {
            if (Body is { } body && !_isKinematic)
            {
                body.Velocity = value;
                WakeIfMoving(body, value);
            }
        }
    }

    /// <summary>Angular velocity in radians per second about a world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is { } body ? body.AngularVelocity : Vector3.Zero;
        set
        {
            if (Body is { } body && !_isKinematic)
            {
                body.AngularVelocity = value;
                WakeIfMoving(body, value);
            }
        }
    }

    /// <summary>
    /// True once the body's pose or velocity stopped being finite and the world took it out of the simulation
    /// (it is reported once in the log); it comes back when it is enabled again with a finite pose.
    /// </summary>
    public bool LeftSimulation { get; internal set; }

    /// <summary>True while the simulation has put the body to rest; any push, force or move wakes it.</summary>
    public bool IsSleeping => Body is { } body && !body.IsActive;

    /// <summary>Wakes the body (and what it touches or is joined to) for the next step.</summary>
    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>
    /// Moves the body to <paramref name="position"/> during the next physics step; until then
    /// <see cref="Position"/> reads the old value. A kinematic body sweeps there with the velocity that
    /// takes it there in one step (so it pushes what is in the way, and its triggers sweep the path) and
    /// its transform follows; a dynamic body is placed there.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (Body is null)
        {
            Transform.Position = position;
            return;
        }

        HasMovePosition = true;
        MovePositionTarget = position;
    }

    /// <summary>Turns the body to <paramref name="rotation"/> during the next physics step, like <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        rotation = Quaternion.Normalize(rotation);
        if (Body is null)
        {
            Transform.Rotation = rotation;
            return;
        }

        HasMoveRotation = true;
        MoveRotationTarget = rotation;
    }

    /// <summary>Adds a force in newtons for the next physics step: the velocity changes by F / mass · dt.</summary>
    public void AddForce(Vector3 force) => AddForce(force, ForceMode.Force);

    /// <summary>
    /// Adds a force, acceleration, impulse or velocity change, applied at the next physics step (see
    /// <see cref="ForceMode"/>). Kinematic bodies and bodies that are not simulated ignore it.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode)
    {
        if (Body is null || _isKinematic)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                PendingAcceleration += force / _mass;
                break;
            case ForceMode.Acceleration:
                PendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                PendingVelocityChange += force / _mass;
                break;
            case ForceMode.VelocityChange:
                PendingVelocityChange += force;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }
    }

    protected internal sealed override void OnEnabled()
    {
        if (Engine is { } engine)
        {
            PhysicsWorld.Of(engine).AddBody(this);
        }
    }

    protected internal sealed override void OnDisabled() => World?.RemoveBody(this);

    /// <summary>Drops moves and forces not yet applied: the world has used them, or the body starts afresh.</summary>
    internal void ClearPendingMotion()
    {
        HasMovePosition = false;
        HasMoveRotation = false;
        PendingAcceleration = Vector3.Zero;
        PendingVelocityChange = Vector3.Zero;
    }

    internal static void WakeIfMoving(JRigidBody body, Vector3 value)
    {
        if (value == Vector3.Zero)
        {
            return;
        }

        // Set in motion: whatever rest it had counts no more.
        if (body.Tag is RigidBody rb)
        {
            rb.RestTime = -1f;
        }

        if (!body.IsActive)
        {
            body.SetActivationState(true);
        }
    }

    private static float ValidDrag(float value)
    {
        if (!(value >= 0f) || float.IsInfinity(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "Drag must be zero or a positive number.");
        }

        return value;
    }
}
