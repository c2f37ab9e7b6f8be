using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Bench.Physics;

/// <summary>What a plain Jitter user writes so that joined bodies do not collide: a set of body pairs to skip.</summary>
public sealed class JointedPairFilter : IBroadPhaseFilter
{
    private readonly HashSet<(ulong, ulong)> _pairs = new();

    public void Add(Jitter2.Dynamics.RigidBody a, Jitter2.Dynamics.RigidBody b) => _pairs.Add(Key(a.RigidBodyId, b.RigidBodyId));

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b || a.RigidBody is null || b.RigidBody is null)
        {
            return true;
        }

        return !_pairs.Contains(Key(a.RigidBody.RigidBodyId, b.RigidBody.RigidBodyId));
    }

    private static (ulong, ulong) Key(ulong a, ulong b) => a < b ? (a, b) : (b, a);
}
