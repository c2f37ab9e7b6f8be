using Jitter2.Collision.Shapes;

namespace Platform.Physics;

/// <summary>A sphere centred on its body's origin, owned by a collider.</summary>
internal sealed class ColliderSphereShape : SphereShape, IColliderShape
{
    public ColliderSphereShape(Collider owner, float radius, bool isTrigger)
        : base(radius)
    {
        Owner = owner;
        IsTrigger = isTrigger;
    }

    public Collider Owner { get; }

    public bool IsTrigger { get; }
}
