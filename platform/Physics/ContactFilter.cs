using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

/// <summary>
/// Keeps triggers out of contact generation, lets bodies joined by a joint pass through each other, and keeps
/// bodies of different ride levels apart (a figure held by a riding hand never touches the figures that carry it):
/// <see cref="Admits"/> is the dynamic tree's filter. Pairs of spheres and capsules that get through are tested in
/// <see cref="Filter"/>, exactly and at a fraction of the cost of Jitter's general test (which refines deep overlaps
/// of round shapes over many iterations), and their contact is handed to the world directly; pairs with a box that
/// are provably apart skip Jitter's test.
/// </summary>
/// <remarks>
/// Safe on Jitter's worker threads: both filters only read bodies and shapes (and <see cref="InNarrowPhase"/>, set
/// before the workers start), and the world's contact registration takes its own locks.
/// </remarks>
internal sealed class ContactFilter : IBroadPhaseFilter
{
    /// <summary>The world whose round pairs get their contacts here; none leaves every pair to Jitter's test.</summary>
    public World? World { get; set; }

    /// <summary>
    /// Set from Jitter's pre-step to its first substep: the span in which the tree's filter is asked only by the narrow
    /// phase's walk over the potential pairs, which tests their shapes' boxes next.
    /// </summary>
    public bool InNarrowPhase { get; set; }

    /// <summary>
    /// The dynamic tree's filter: whether two shapes may ever touch. Pairs it refuses never become potential pairs,
    /// so the narrow phase does not pass over them every step (the figures of a hanging chain overlap their
    /// neighbours', a few hundred pairs that the ride levels keep apart); pairs the tree found before it refused them
    /// are dropped by <see cref="PairScreen"/>. The tree asks again only when a shape moves out of its enlarged box,
    /// so whatever lets a refused pair touch again (a joint let go, a ride level changed) must have the tree look at
    /// the shapes afresh; see <see cref="PhysicsWorld"/>.
    /// </summary>
    /// <remarks>
    /// The narrow phase asks this of every pair it walks, before it tests the pair's boxes. Where <see cref="PairScreen"/>
    /// cannot hand it only the pairs with overlapping boxes (a version of Jitter whose set it cannot reach), the narrow
    /// phase walks every potential pair and only a few in twenty have boxes that overlap. So within the narrow phase the
    /// boxes come first, with Jitter's own test: a pair refused for its boxes there is a pair Jitter would pass over
    /// next, and the rest of the filter runs for the few that remain. Elsewhere (the tree adding or dropping pairs, the
    /// screen) the boxes have no say.
    /// </remarks>
    public bool Admits(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (AsShape(proxyA) is not { } shapeA || AsShape(proxyB) is not { } shapeB)
        {
            return true;
        }

        if (InNarrowPhase && JBoundingBox.Disjoint(shapeA.WorldBoundingBox, shapeB.WorldBoundingBox))
        {
            return false;
        }

        var bodyA = shapeA.RigidBody;
        var bodyB = shapeB.RigidBody;
        if (bodyA == bodyB)
        {
            return false;
        }

        if (IsTrigger(shapeA) || IsTrigger(shapeB))
        {
            return false;
        }

        // Joined neighbours are the pairs refused most often (the tree meets them each time a part moves): asked first.
        return bodyA is null || bodyB is null || (!AreContactless(bodyA, bodyB) && PhysicsWorld.ShareLevel(bodyA, bodyB));
    }

    /// <summary>
    /// The proxy as a body's shape, or null. The tree asks the filter of every shape its moving shapes' boxes meet: our
    /// sealed shape types are told apart by a compare each, where a cast to Jitter's base class walks the type's ancestors.
    /// </summary>
    internal static RigidBodyShape? AsShape(IDynamicTreeProxy proxy) =>
        proxy is ColliderCapsuleShape or ColliderSphereShape or ColliderBoxShape or ColliderTransformedShape
            ? Unsafe.As<RigidBodyShape>(proxy)
            : proxy as RigidBodyShape;

    /// <summary>The proxy's world box, read from our shape types directly rather than through the interface.</summary>
    internal static JBoundingBox BoxOf(IDynamicTreeProxy proxy) => AsShape(proxy) is { } shape ? shape.WorldBoundingBox : proxy.WorldBoundingBox;

    // The tree asks this for every shape its moving shapes' boxes meet: our sealed shape types are told apart by a
    // compare each, where an interface cast searches the type's interfaces.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IsTrigger(RigidBodyShape shape) => shape switch
    {
        ColliderCapsuleShape capsule => capsule.IsTrigger,
        ColliderSphereShape sphere => sphere.IsTrigger,
        ColliderBoxShape box => box.IsTrigger,
        ColliderTransformedShape transformed => transformed.IsTrigger,
        _ => shape is IColliderShape { IsTrigger: true },
    };

    private static bool AreContactless(JRigidBody a, JRigidBody b)
    {
        if (a.Tag is not RigidBody ra)
        {
            return false;
        }

        var partners = ra.ContactlessPartners;
        for (var i = 0; i < partners.Count; i++)
        {
            if (partners[i] == b)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Jitter's last word before it tests a pair that <see cref="Admits"/> let through: round pairs are tested here
    /// and their contact registered, so Jitter skips them; pairs with a box that <see cref="ShapeGap"/> proves apart
    /// are skipped too; every other pair goes on to Jitter's test.
    /// </summary>
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        World is not { } world || proxyA is not RigidBodyShape shapeA || proxyB is not RigidBodyShape shapeB
        || (!RoundContact.TryRegister(world, shapeA, shapeB) && !ShapeGap.Apart(shapeA, shapeB));

    /// <summary>Stops contacts between two bodies; calls nest, so two joints between one pair need two releases.</summary>
    public void Ignore(JRigidBody a, JRigidBody b)
    {
        if (a.Tag is RigidBody ra && b.Tag is RigidBody rb)
        {
            ra.ContactlessPartners.Add(b);
            rb.ContactlessPartners.Add(a);
        }
    }

    public void Release(JRigidBody a, JRigidBody b)
    {
        if (a.Tag is RigidBody ra && b.Tag is RigidBody rb)
        {
            ra.ContactlessPartners.Remove(b);
            rb.ContactlessPartners.Remove(a);
        }
    }
}
