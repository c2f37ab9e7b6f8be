using System.Numerics;
using Platform.Scene;

namespace Platform.Physics;

/// <summary>The first collider a ray met: where, at what distance, and what it belongs to.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance, RigidBody? rigidBody)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
        RigidBody = rigidBody;
    }

    /// <summary>The collider that was hit (null only in a default value).</summary>
    public Collider Collider { get; }

    /// <summary>The hit point in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>The unit surface normal at the hit point, facing the ray's origin side.</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance from the ray's origin to <see cref="Point"/>.</summary>
    public float Distance { get; }

    /// <summary>The rigid body the collider is attached to, or null for a static collider.</summary>
    public RigidBody? RigidBody { get; }

    /// <summary>The transform of the rigid body when there is one, otherwise of the collider's object.</summary>
    public Transform Transform => RigidBody is { } body ? body.Transform : Collider.Transform;

    public override string ToString() => Collider is null ? "RaycastHit(none)" : $"RaycastHit({Collider} at {Point}, distance {Distance})";
}
