using System.Numerics;
using Jitter2.Collision.Shapes;
using Platform.Scene;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

/// <summary>
/// A physics shape on an object. It belongs to the nearest enabled <see cref="RigidBody"/> on its object
/// or above it (several colliders of one body form a compound); without one it is a static collider.
/// Sizes scale with the object's lossy scale. A disabled collider, or one on an inactive object, takes
/// no part in contacts, triggers or ray casts.
/// </summary>
/// <remarks>
/// Size, centre and scale edits are picked up at the next physics step. A collider on a child object
/// keeps its place on the body; moving that child by code moves the shape at the next step.
/// </remarks>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;

    /// <summary>Centre of the shape in the object's local space (scaled with the object).</summary>
    public Vector3 center;

    // State owned by the physics world.
    internal PhysicsWorld? World;
    internal RigidBody? Owner;
    internal JRigidBody? StaticBody;
    internal RigidBodyShape? Shape;
    internal bool Pending;
    internal bool BuiltAsTrigger;
    internal int Id;
    internal Vector3 BuiltScale;
    internal Vector3 BuiltCenter;
    internal Vector3 BuiltOffset;
    internal Quaternion BuiltRotation;

    private protected Collider()
    {
    }

    /// <summary>A trigger reports overlaps to behaviours (enter and exit) and never pushes anything.</summary>
    [Serialized]
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
            {
                return;
            }

            _isTrigger = value;
            World?.MarkPending(this);
        }
    }

    /// <summary>
    /// The enabled rigid body this collider moves with: its own object's or the nearest parent's; null
    /// for a static collider.
    /// </summary>
    public RigidBody? AttachedRigidBody => World is not null && !Pending ? Owner : PhysicsWorld.FindLiveBody(this);

    /// <summary>The world-space box around the shape at the object's current pose.</summary>
    public Bounds Bounds => ComputeBounds(Transform);

    protected internal sealed override void OnEnabled()
    {
        if (Engine is { } engine)
        {
            PhysicsWorld.Of(engine).AddCollider(this);
        }
    }

    protected internal sealed override void OnDisabled() => World?.RemoveCollider(this);

    /// <summary>
    /// The shape at this scale, centred on the origin. An owned shape carries this collider for lookups;
    /// an unowned one is the plain primitive inside an offset shape.
    /// </summary>
    internal abstract RigidBodyShape CreatePrimitive(Vector3 absScale, bool owned, bool trigger);

    /// <summary>Sets a primitive this collider built to its size at another scale, keeping the shape object.</summary>
    internal abstract void ResizePrimitive(RigidBodyShape primitive, Vector3 absScale);

    /// <summary>Turns the primitive's own axis (Jitter capsules run along y) into the collider's.</summary>
    internal virtual Quaternion AxisRotation => Quaternion.Identity;

    /// <summary>True when a size field changed since the shape was built.</summary>
    internal abstract bool SizeChanged();

    /// <summary>Records the size fields the shape is built from.</summary>
    internal abstract void RememberSize();

    internal abstract Bounds ComputeBounds(Transform transform);

    /// <summary>World pose of the primitive's centre and the object's absolute lossy scale.</summary>
    internal void GetPrimitivePose(out Vector3 position, out Quaternion rotation, out Vector3 absScale)
    {
        var t = Transform;
        absScale = Vector3.Abs(t.LossyScale);
        position = t.TransformPoint(center);
        rotation = t.Rotation * AxisRotation;
    }

    /// <summary>A dimension safe for Jitter, which rejects zero-sized shapes.</summary>
    private protected static float Dimension(float value) => MathF.Max(MathF.Abs(value), 1e-4f);

    private protected static float MaxComponent(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));
}
