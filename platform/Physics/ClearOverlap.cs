using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>
/// The overlap of a sphere with a sphere, a capsule or a box (each perhaps offset and turned on its body), worked out
/// in closed form where it is clear: when the shapes sink into each other, or stand apart, by more than
/// <see cref="Margin"/>, at the end of a step or all along the straight paths of the step. Nearer to touching, and for
/// other shapes, the answer is left to the narrow phase, so a clear answer is always the narrow phase's own; it spares
/// the trigger test most of its overlap tests and sweeps (a hand sits on its own wrist every step, and passes its other
/// hand and its chest at some distance).
/// </summary>
internal static class ClearOverlap
{
    /// <summary>
    /// How deep (in units) two shapes must sink into each other, or how far apart they must stand, for the answer to be
    /// clear: far above the rounding of the closed forms and the tolerance of the narrow phase.
    /// </summary>
    public const float Margin = 0.01f;

    /// <summary>1 when the two attached shapes clearly overlap, -1 when they are clearly apart, 0 when it is not clear.</summary>
    public static int Of(RigidBodyShape a, RigidBodyShape b)
    {
        if (Sphere(a, out var centre, out var radius))
        {
            return Against(centre, radius, b);
        }

        return Sphere(b, out centre, out radius) ? Against(centre, radius, a) : 0;
    }

    /// <summary>
    /// Whether a sphere and a sphere, capsule or box that move straight by <paramref name="displacementA"/> and
    /// <paramref name="displacementB"/> over the step (ending where their bodies are now, without turning) meet on the
    /// way: 1 when they clearly do (then the narrow phase's sweep finds them meeting within the step), -1 when they
    /// clearly stay apart all the way (then it cannot), 0 when it is not clear.
    /// </summary>
    public static int AlongPaths(RigidBodyShape a, Vector3 displacementA, RigidBodyShape b, Vector3 displacementB)
    {
        if (Sphere(a, out var centre, out var radius))
        {
            return Along(centre, radius, displacementA - displacementB, b);
        }

        return Sphere(b, out centre, out radius) ? Along(centre, radius, displacementB - displacementA, a) : 0;
    }

    /// <summary>
    /// Whether a sphere whose centre moved by <paramref name="relative"/> against the other shape (to where it is now)
    /// sinks into it by more than the margin somewhere on the way (1), keeps clear of it by more than the margin all the
    /// way (-1), or neither (0).
    /// </summary>
    private static int Along(Vector3 centre, float radius, Vector3 relative, RigidBodyShape other)
    {
        var start = centre - relative;
        float atLeast, atMost;
        switch (Frame(other, out var origin, out var turn))
        {
            case SphereShape sphere:
                atLeast = atMost = SegmentDistance(start, centre, origin, origin) - sphere.Radius;
                break;
            case CapsuleShape capsule:
                var axis = new Vector3(turn.M21, turn.M22, turn.M23) * (capsule.Length * 0.5f);
                atLeast = atMost = SegmentDistance(start, centre, origin - axis, origin + axis) - capsule.Radius;
                break;
            case BoxShape box:
                var half = (Vector3)box.Size * 0.5f;
                var from = Local(start - origin, turn);
                var to = Local(centre - origin, turn);

                // A path that misses the box grown by the sphere and the margin on every side is clear at once.
                if (!SegmentMeetsBox(from, to, half + new Vector3(radius + Margin)))
                {
                    return -1;
                }

                NearestOnPathToBox(from, to, half, out atLeast, out atMost);
                break;
            default:
                return 0;
        }

        // The margin stands for the rounding of the closed forms and the tolerance of the sweep.
        return atMost - radius < -Margin ? 1 : atLeast - radius > Margin ? -1 : 0;
    }

    /// <summary>
    /// Bounds on the least signed distance from a box (half extents <paramref name="half"/>, in its local axes) to the
    /// segment from <paramref name="from"/> to <paramref name="to"/>: the least is at least <paramref name="atLeast"/>
    /// and at most <paramref name="atMost"/>. The distance of a point moving along a line to a convex shape is convex
    /// in its place on the line, so a golden-section search closes in on its least; the bracket left at the end bounds
    /// how far the true least can lie below the best found, as the distance changes no faster than the point moves.
    /// </summary>
    private static void NearestOnPathToBox(Vector3 from, Vector3 to, Vector3 half, out float atLeast, out float atMost)
    {
        const float Golden = 0.618034f;
        const int Rounds = 24;
        var low = 0f;
        var high = 1f;
        var left = high - (Golden * (high - low));
        var right = low + (Golden * (high - low));
        var atLeft = ToBoxLocal(Vector3.Lerp(from, to, left), half);
        var atRight = ToBoxLocal(Vector3.Lerp(from, to, right), half);
        for (var i = 0; i < Rounds; i++)
        {
            if (atLeft <= atRight)
            {
                high = right;
                right = left;
                atRight = atLeft;
                left = high - (Golden * (high - low));
                atLeft = ToBoxLocal(Vector3.Lerp(from, to, left), half);
            }
            else
            {
                low = left;
                left = right;
                atLeft = atRight;
                right = low + (Golden * (high - low));
                atRight = ToBoxLocal(Vector3.Lerp(from, to, right), half);
            }
        }

        atMost = MathF.Min(MathF.Min(atLeft, atRight), MathF.Min(ToBoxLocal(from, half), ToBoxLocal(to, half)));
        atLeast = atMost - (((high - low) * Vector3.Distance(from, to)) + 1e-5f);
    }

    private static int Against(Vector3 centre, float radius, RigidBodyShape other)
    {
        var distance = Frame(other, out var origin, out var turn) switch
        {
            SphereShape sphere => Vector3.Distance(centre, origin) - sphere.Radius,
            CapsuleShape capsule => ToCapsule(centre, capsule, origin, turn),
            BoxShape box => ToBox(centre, box, origin, turn),
            _ => float.NaN,
        };

        var gap = distance - radius;
        return gap < -Margin ? 1 : gap > Margin ? -1 : 0;
    }

    /// <summary>The centre and radius of a sphere shape on its body; false for any other shape.</summary>
    private static bool Sphere(RigidBodyShape shape, out Vector3 centre, out float radius)
    {
        if (Frame(shape, out centre, out _) is SphereShape sphere)
        {
            radius = sphere.Radius;
            return true;
        }

        radius = 0f;
        return false;
    }

    /// <summary>
    /// The plain primitive of an attached shape (itself, or the one an offset shape holds), with the world position of
    /// its origin and its world turn (rows: its local axes); null when the shape has no body. An offset shape's turn is
    /// a pure rotation, as colliders build them.
    /// </summary>
    private static RigidBodyShape? Frame(RigidBodyShape shape, out Vector3 origin, out Matrix4x4 turn)
    {
        origin = default;
        turn = default;
        if (shape.RigidBody is not { } body)
        {
            return null;
        }

        Vector3 position = body.Position;
        Quaternion orientation = body.Orientation;
        var bodyTurn = Matrix4x4.CreateFromQuaternion(orientation);
        if (shape is TransformedShape placed)
        {
            var inner = placed.OriginalShape;
            if (inner is TransformedShape)
            {
                return null;
            }

            origin = position + Vector3.Transform((Vector3)placed.Translation, orientation);
            turn = ToMatrix(placed.Transformation) * bodyTurn;
            return inner;
        }

        origin = position;
        turn = bodyTurn;
        return shape;
    }

    /// <summary>Distance from a point to the segment of a capsule (its axis is the primitive's local y).</summary>
    private static float ToCapsule(Vector3 point, CapsuleShape capsule, Vector3 origin, Matrix4x4 turn)
    {
        var axis = new Vector3(turn.M21, turn.M22, turn.M23);
        var half = capsule.Length * 0.5f;
        var along = Math.Clamp(Vector3.Dot(point - origin, axis), -half, half);
        return Vector3.Distance(point, origin + (axis * along)) - capsule.Radius;
    }

    /// <summary>Distance from a point to a box (negative inside, by at least the depth to its nearest face).</summary>
    private static float ToBox(Vector3 point, BoxShape box, Vector3 origin, Matrix4x4 turn) =>
        ToBoxLocal(Local(point - origin, turn), (Vector3)box.Size * 0.5f);

    /// <summary>Signed distance from a point in a box's local axes to the box of half extents <paramref name="half"/>: negative inside, by the depth to its nearest face.</summary>
    private static float ToBoxLocal(Vector3 local, Vector3 half)
    {
        var outside = Vector3.Max(Vector3.Abs(local) - half, Vector3.Zero);
        if (outside != Vector3.Zero)
        {
            return outside.Length();
        }

        var inside = half - Vector3.Abs(local);
        return -MathF.Min(inside.X, MathF.Min(inside.Y, inside.Z));
    }

    /// <summary>An offset from a primitive's origin in its local axes.</summary>
    private static Vector3 Local(Vector3 offset, Matrix4x4 turn) => new(
        Vector3.Dot(offset, new Vector3(turn.M11, turn.M12, turn.M13)),
        Vector3.Dot(offset, new Vector3(turn.M21, turn.M22, turn.M23)),
        Vector3.Dot(offset, new Vector3(turn.M31, turn.M32, turn.M33)));

    /// <summary>The shortest distance between the segments from <paramref name="p1"/> to <paramref name="q1"/> and from <paramref name="p2"/> to <paramref name="q2"/>.</summary>
    private static float SegmentDistance(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        RoundContact.ClosestPoints(p1, q1, p2, q2, out var onFirst, out var onSecond);
        return Vector3.Distance(onFirst, onSecond);
    }

    private static bool SegmentMeetsBox(Vector3 from, Vector3 to, Vector3 half)
    {
        var enter = 0f;
        var leave = 1f;
        var direction = to - from;
        for (var axis = 0; axis < 3; axis++)
        {
            var start = from[axis];
            var step = direction[axis];
            var extent = half[axis];
            if (MathF.Abs(step) < 1e-12f)
            {
                if (start < -extent || start > extent)
                {
                    return false;
                }

                continue;
            }

            // Where the segment crosses the two faces across this axis, in its own measure from 0 to 1.
            var t1 = (-extent - start) / step;
            var t2 = (extent - start) / step;
            enter = MathF.Max(enter, MathF.Min(t1, t2));
            leave = MathF.Min(leave, MathF.Max(t1, t2));
            if (enter > leave)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// A Jitter matrix (which turns column vectors) as a System.Numerics one (which turns row vectors): the same turn,
    /// with the primitive's local axes as its rows.
    /// </summary>
    private static Matrix4x4 ToMatrix(in JMatrix m) => new(
        m.M11, m.M21, m.M31, 0f,
        m.M12, m.M22, m.M32, 0f,
        m.M13, m.M23, m.M33, 0f,
        0f, 0f, 0f, 1f);
}
