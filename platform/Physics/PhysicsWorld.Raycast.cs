using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Platform.Mathematics;

namespace Platform.Physics;

// Ray casts against the colliders in the simulation.
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private bool _rayHitsTriggers;

    /// <summary>
    /// Casts a ray and returns the nearest collider it enters within <paramref name="maxDistance"/>.
    /// Disabled colliders and inactive objects are never hit; triggers only with <paramref name="hitTriggers"/>;
    /// a collider the ray starts inside is not hit. Poses are those of the last physics step, plus colliders
    /// enabled since.
    /// </summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit, bool hitTriggers = false)
    {
        hit = default;
        if (!(maxDistance > 0f) || ray.Direction == Vector3.Zero)
        {
            return false;
        }

        EnsureStructure();
        _rayHitsTriggers = hitTriggers;
        JVector origin = ray.Origin;
        JVector direction = ray.Direction;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        var found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(origin, direction, _rayPre, _rayPost, out proxy, out normal, out lambda)
            : _world.DynamicTree.RayCast(origin, direction, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not IColliderShape shape)
        {
            return false;
        }

        var collider = shape.Owner;
        hit = new RaycastHit(collider, ray.GetPoint(lambda), normal, lambda, collider.Owner);
        return true;
    }

    private bool AcceptsRayCandidate(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape shape && (_rayHitsTriggers || !shape.IsTrigger) && shape.Owner.IsActiveAndEnabled;

    // A ray starting inside a shape reports it at distance zero with no normal; that is not a surface it hit.
    private static bool AcceptsRayHit(DynamicTree.RayCastResult result) => result.Lambda > 0f || result.Normal != JVector.Zero;
}
