using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Platform.Physics;

/// <summary>
/// Keeps triggers out of contact generation, lets bodies joined by a joint pass through each other, and keeps
/// bodies of different ride levels apart (a figure held by a riding hand never touches the figures that carry it).
/// Jitter asks for every shape pair whose boxes overlap before it tests them.
/// </summary>
internal sealed class ContactFilter : IBroadPhaseFilter
{
    private readonly Dictionary<(ulong, ulong), int> _ignoredBodyPairs = new();

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if ((proxyA is IColliderShape a && a.IsTrigger) || (proxyB is IColliderShape b && b.IsTrigger))
        {
            return false;
        }

        if (proxyA is not RigidBodyShape shapeA || proxyB is not RigidBodyShape shapeB)
        {
            return true;
        }

        var bodyA = shapeA.RigidBody;
        var bodyB = shapeB.RigidBody;
        if (bodyA is null || bodyB is null)
        {
            return true;
        }

        if (!PhysicsWorld.ShareLevel(bodyA, bodyB))
        {
            return false;
        }

        return _ignoredBodyPairs.Count == 0 || !_ignoredBodyPairs.ContainsKey(Key(bodyA.RigidBodyId, bodyB.RigidBodyId));
    }

    /// <summary>Stops contacts between two bodies; calls nest, so two joints between one pair need two releases.</summary>
    public void Ignore(Jitter2.Dynamics.RigidBody a, Jitter2.Dynamics.RigidBody b)
    {
        var key = Key(a.RigidBodyId, b.RigidBodyId);
        _ignoredBodyPairs[key] = _ignoredBodyPairs.GetValueOrDefault(key) + 1;
    }

    public void Release(Jitter2.Dynamics.RigidBody a, Jitter2.Dynamics.RigidBody b)
    {
        var key = Key(a.RigidBodyId, b.RigidBodyId);
        if (!_ignoredBodyPairs.TryGetValue(key, out var count))
        {
            return;
        }

        if (count <= 1)
        {
            _ignoredBodyPairs.Remove(key);
        }
        else
        {
            _ignoredBodyPairs[key] = count - 1;
        }
    }

    private static (ulong, ulong) Key(ulong a, ulong b) => a < b ? (a, b) : (b, a);
}
