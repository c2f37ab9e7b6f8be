using Jitter2.Collision.Shapes;

namespace Platform.Physics;

/// <summary>A capsule along its body's local y axis, centred on the body's origin, owned by a collider.</summary>
internal sealed class ColliderCapsuleShape : CapsuleShape, IColliderShape
{
    public ColliderCapsuleShape(Collider owner, float radius, float length, bool isTrigger)
        : base(radius, length)
    {
        Owner = owner;
        IsTrigger = isTrigger;
    }

    public Collider Owner { get; }

    public bool IsTrigger { get; }
}
