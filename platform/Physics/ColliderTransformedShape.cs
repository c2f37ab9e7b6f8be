using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>A primitive offset and turned within its body (a centre, a child object, a capsule axis), owned by a collider.</summary>
internal sealed class ColliderTransformedShape : TransformedShape, IColliderShape
{
    public ColliderTransformedShape(Collider owner, RigidBodyShape primitive, JVector translation, JMatrix rotation, bool isTrigger)
        : base(primitive, translation, rotation)
    {
        Owner = owner;
        IsTrigger = isTrigger;
    }

    public Collider Owner { get; }

    public bool IsTrigger { get; }
}
