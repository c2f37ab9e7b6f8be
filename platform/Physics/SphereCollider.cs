/*
 * Builds a physics sphere from a radius and scale, resizes it in place, and remembers the radius
 * last built so a later edit can be noticed.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Platform.Scene;

namespace Platform.Physics;

/// <summary>A sphere collider of <see cref="radius"/> around <see cref="Collider.center"/>; the largest scale axis scales the radius.</summary>
public sealed class SphereCollider : Collider
{
    /// <summary>Radius in local units.</summary>
    public float radius = 0.5f;

    private float _builtRadius;

    internal override RigidBodyShape CreatePrimitive(Vector3 absScale, bool owned, bool trigger)
    {
        // Radius 0.5 at scale (1, 3, 2) passes 1.5 to Dimension.
        var r = Dimension(radius * MaxComponent(absScale));
        return owned ? new ColliderSphereShape(this, r, trigger) : new SphereShape(r);
    }

    internal override void ResizePrimitive(RigidBodyShape primitive, Vector3 absScale) =>
        ((SphereShape)primitive).Radius = Dimension(radius * MaxComponent(absScale));

    /// <summary>
    /// Exact comparison of the unscaled radius; a change of scale alone does not show here.
    /// </summary>
    internal override bool SizeChanged() => radius != _builtRadius;

    internal override void RememberSize() => _builtRadius = radius;

    internal override Bounds ComputeBounds(Transform transform)
    {
        // Signs are dropped first, so a mirrored axis of -3 counts as 3.
        var r = MathF.Abs(radius) * MaxComponent(Vector3.Abs(transform.LossyScale));
        return new Bounds(transform.TransformPoint(center), new Vector3(r * 2f));
    }
}
