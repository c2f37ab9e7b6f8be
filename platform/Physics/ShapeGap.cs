using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>
/// A quick proof that a box and another box, sphere or capsule are apart, for pairs whose bounding boxes overlap but
/// whose shapes do not: a figure's arms hang beside its chest and its legs below, a hand's worth from touching, all
/// the time. Jitter's general test needs a microsecond or more to find such a pair apart; a gap along one of the boxes'
/// axes, or along the line between the centres, is found in a few dozen operations. Pairs it cannot prove apart go on
/// to Jitter's test, so every contact Jitter finds is still found, as it finds it.
/// </summary>
internal static class ShapeGap
{
    /// <summary>The gap that counts as apart: far above the rounding of the shapes' poses, far below any contact.</summary>
    public const float Margin = 1e-3f;

    /// <summary>True when the two shapes are provably more than <see cref="Margin"/> apart; false when unsure.</summary>
    public static bool Apart(RigidBodyShape shapeA, RigidBodyShape shapeB)
    {
        if (!TryDescribe(shapeA, out var a) || !TryDescribe(shapeB, out var b) || !(a.IsBox || b.IsBox))
        {
            return false;
        }

        var between = b.Centre - a.Centre;
        if ((a.IsBox && (Gap(a, b, between, a.X) || Gap(a, b, between, a.Y) || Gap(a, b, between, a.Z)))
            || (b.IsBox && (Gap(a, b, between, b.X) || Gap(a, b, between, b.Y) || Gap(a, b, between, b.Z))))
        {
            return true;
        }

        var length = between.Length();
        return length > 1e-6f && Gap(a, b, between, between / length);
    }

    /// <summary>Whether the shapes' extents along the unit <paramref name="axis"/> leave more than the margin between them.</summary>
    private static bool Gap(in Solid a, in Solid b, Vector3 between, Vector3 axis) =>
        MathF.Abs(Vector3.Dot(between, axis)) > Extent(a, axis) + Extent(b, axis) + Margin;

    /// <summary>How far the solid reaches from its centre along the unit <paramref name="axis"/>.</summary>
    private static float Extent(in Solid s, Vector3 axis) => s.IsBox
        ? (MathF.Abs(Vector3.Dot(axis, s.X)) * s.Half.X) + (MathF.Abs(Vector3.Dot(axis, s.Y)) * s.Half.Y) + (MathF.Abs(Vector3.Dot(axis, s.Z)) * s.Half.Z)
        : (MathF.Abs(Vector3.Dot(axis, s.Y)) * s.Half.Y) + s.Half.X;

    /// <summary>A box, sphere or capsule of ours in world space; false for any other shape.</summary>
    private static bool TryDescribe(RigidBodyShape shape, out Solid solid)
    {
        solid = default;
        if (shape.RigidBody is not { } body)
        {
            return false;
        }

        ref var data = ref body.Data;
        Quaternion turn = data.Orientation;
        Vector3 position = data.Position;
        switch (shape)
        {
            case ColliderBoxShape box:
                return Box(box, position, Vector3.Transform(Vector3.UnitX, turn), Vector3.Transform(Vector3.UnitY, turn), Vector3.Transform(Vector3.UnitZ, turn), out solid);
            case ColliderCapsuleShape or ColliderSphereShape:
                return Round(shape, position, Vector3.Transform(Vector3.UnitY, turn), out solid);
            case ColliderTransformedShape transformed:
                {
                    var m = transformed.Transformation;
                    var centre = position + Vector3.Transform(transformed.Translation, turn);
                    var x = Vector3.Transform(new Vector3(m.M11, m.M21, m.M31), turn);
                    var y = Vector3.Transform(new Vector3(m.M12, m.M22, m.M32), turn);
                    var z = Vector3.Transform(new Vector3(m.M13, m.M23, m.M33), turn);
                    return transformed.OriginalShape is BoxShape inner ? Box(inner, centre, x, y, z, out solid) : Round(transformed.OriginalShape, centre, y, out solid);
                }

            default:
                return false;
        }
    }

    private static bool Box(BoxShape box, Vector3 centre, Vector3 x, Vector3 y, Vector3 z, out Solid solid)
    {
        solid = new Solid { IsBox = true, Centre = centre, X = x, Y = y, Z = z, Half = (Vector3)box.Size * 0.5f };
        return true;
    }

    private static bool Round(RigidBodyShape shape, Vector3 centre, Vector3 axis, out Solid solid)
    {
        switch (shape)
        {
            case CapsuleShape capsule:
                solid = new Solid { Centre = centre, Y = axis, Half = new Vector3(capsule.Radius, 0.5f * capsule.Length, 0f) };
                return true;
            case SphereShape sphere:
                solid = new Solid { Centre = centre, Y = axis, Half = new Vector3(sphere.Radius, 0f, 0f) };
                return true;
            default:
                solid = default;
                return false;
        }
    }

    /// <summary>A box (centre, unit axes, half sizes) or a capsule (centre, unit axis in Y, radius in Half.X, half length in Half.Y).</summary>
    private struct Solid
    {
        public bool IsBox;
        public Vector3 Centre;
        public Vector3 X;
        public Vector3 Y;
        public Vector3 Z;
        public Vector3 Half;
    }
}
