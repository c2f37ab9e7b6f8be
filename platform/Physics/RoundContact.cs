using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>
/// Exact contacts between spheres and capsules (a capsule is a sphere swept along a segment): two round shapes
/// touch at the closest points of their cores, along the line between them, so one closest-point search answers
/// what Jitter's general test finds by iterating on the shapes' support points. Deep overlaps of round shapes
/// are the costly case there (the refinement converges slowly on curved surfaces), and a figure's head between its
/// raised arms overlaps them all the time.
/// </summary>
/// <remarks>
/// The contact is the one Jitter would register: for the shape with the lower id first, a point on each surface
/// (each the deepest inside the other), and the unit normal from the first shape towards the second.
/// </remarks>
internal static class RoundContact
{
    /// <summary>Below this distance (squared) between the cores the normal has no direction of its own and points up.</summary>
    private const float CoincidentSquared = 1e-12f;

    /// <summary>
    /// Tests two shapes if both are plain spheres or capsules, registers their contact with <paramref name="world"/>
    /// when they overlap, and says whether it handled the pair (false: the pair is left to Jitter's own test).
    /// </summary>
    public static bool TryRegister(World world, RigidBodyShape shapeA, RigidBodyShape shapeB)
    {
        if (!IsRound(shapeA) || !IsRound(shapeB))
        {
            return false;
        }

        // The order and the skips of Jitter's own detection: lower shape id first; nothing between two bodies
        // that both sleep, or that are both static or kinematic.
        if (shapeB.ShapeId < shapeA.ShapeId)
        {
            (shapeA, shapeB) = (shapeB, shapeA);
        }

        var bodyA = shapeA.RigidBody;
        var bodyB = shapeB.RigidBody;
        ref var dataA = ref bodyA.Data;
        ref var dataB = ref bodyB.Data;
        if ((!dataA.IsActive && !dataB.IsActive) || (dataA.MotionType != MotionType.Dynamic && dataB.MotionType != MotionType.Dynamic))
        {
            return true;
        }

        Core(shapeA, dataA.Position, dataA.Orientation, out var a0, out var a1, out var radiusA);
        Core(shapeB, dataB.Position, dataB.Orientation, out var b0, out var b1, out var radiusB);
        if (!TryContact(a0, a1, radiusA, b0, b1, radiusB, out var pointA, out var pointB, out var normal))
        {
            return true;
        }

        world.RegisterContact(shapeA.ShapeId, shapeB.ShapeId, bodyA, bodyB, pointA, pointB, normal);
        return true;
    }

    /// <summary>
    /// The contact of two round shapes given by their core segments (a sphere's core is its centre twice) and
    /// radii: false when they do not overlap; else the deepest point of each inside the other and the unit normal
    /// from the first towards the second.
    /// </summary>
    public static bool TryContact(
        Vector3 a0, Vector3 a1, float radiusA, Vector3 b0, Vector3 b1, float radiusB,
        out Vector3 pointA, out Vector3 pointB, out Vector3 normal)
    {
        ClosestPoints(a0, a1, b0, b1, out var onA, out var onB);
        var between = onB - onA;
        var distanceSquared = between.LengthSquared();
        var reach = radiusA + radiusB;
        if (!(distanceSquared < reach * reach))
        {
            pointA = pointB = normal = default;
            return false;
        }

        normal = distanceSquared > CoincidentSquared ? between / MathF.Sqrt(distanceSquared) : Vector3.UnitY;
        pointA = onA + (normal * radiusA);
        pointB = onB - (normal * radiusB);
        return true;
    }

    /// <summary>The closest points of segments [a0, a1] and [b0, b1] (either may be a single point).</summary>
    public static void ClosestPoints(Vector3 a0, Vector3 a1, Vector3 b0, Vector3 b1, out Vector3 onA, out Vector3 onB)
    {
        var da = a1 - a0;
        var db = b1 - b0;
        var r = a0 - b0;
        var lengthA = Vector3.Dot(da, da);
        var lengthB = Vector3.Dot(db, db);
        var f = Vector3.Dot(db, r);
        float s;
        float t;
        if (lengthA <= CoincidentSquared && lengthB <= CoincidentSquared)
        {
            s = 0f;
            t = 0f;
        }
        else if (lengthA <= CoincidentSquared)
        {
            s = 0f;
            t = Math.Clamp(f / lengthB, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(da, r);
            if (lengthB <= CoincidentSquared)
            {
                t = 0f;
                s = Math.Clamp(-c / lengthA, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(da, db);
                var denominator = (lengthA * lengthB) - (b * b);

                // Parallel segments: any point of the overlap is closest; start from a0's end.
                s = denominator > CoincidentSquared * lengthA * lengthB ? Math.Clamp(((b * f) - (c * lengthB)) / denominator, 0f, 1f) : 0f;
                t = ((b * s) + f) / lengthB;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / lengthA, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / lengthA, 0f, 1f);
                }
            }
        }

        onA = a0 + (da * s);
        onB = b0 + (db * t);
    }

    private static bool IsRound(RigidBodyShape shape) => shape is ColliderSphereShape or ColliderCapsuleShape;

    /// <summary>A round shape's core segment in world space (along its body's local y axis for a capsule) and radius.</summary>
    private static void Core(RigidBodyShape shape, in JVector position, in JQuaternion orientation, out Vector3 from, out Vector3 to, out float radius)
    {
        Vector3 centre = position;
        if (shape is ColliderCapsuleShape capsule)
        {
            var half = Vector3.Transform(new Vector3(0f, 0.5f * capsule.Length, 0f), (Quaternion)orientation);
            from = centre - half;
            to = centre + half;
            radius = capsule.Radius;
            return;
        }

        from = centre;
        to = centre;
        radius = ((SphereShape)shape).Radius;
    }
}
