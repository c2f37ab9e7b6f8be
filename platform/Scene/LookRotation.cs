using System.Numerics;

namespace Platform.Scene;

/// <summary>
/// Rotations that aim the forward axis (+z) along a direction, for the left-handed world: x right, y up,
/// z forward, so the right axis of a rotation is the cross product of its up and forward axes.
/// </summary>
public static class LookRotation
{
    // Below this squared length a direction is treated as zero, and an up hint as parallel to forward.
    private const float Epsilon = 1e-12f;

    /// <summary>
    /// The rotation whose forward axis points along <paramref name="forward"/> and whose up axis lies in the
    /// plane of <paramref name="forward"/> and <paramref name="up"/>, as near <paramref name="up"/> as it can.
    /// A zero <paramref name="forward"/> gives the identity; an up hint that is zero or parallel to
    /// <paramref name="forward"/> gives the shortest turn from +z onto <paramref name="forward"/>.
    /// </summary>
    public static Quaternion Create(Vector3 forward, Vector3 up)
    {
        var forwardLengthSquared = forward.LengthSquared();
        if (!(forwardLengthSquared > Epsilon))
        {
            return Quaternion.Identity;
        }

        var f = forward / MathF.Sqrt(forwardLengthSquared);
        var right = Vector3.Cross(up, f);
        var rightLengthSquared = right.LengthSquared();
        if (!(rightLengthSquared > Epsilon * up.LengthSquared()))
        {
            return FromForward(f);
        }

        right /= MathF.Sqrt(rightLengthSquared);
        var u = Vector3.Cross(f, right);

        // Rows are the images of the unit axes: Vector3.Transform(UnitX, q) == right, and so on.
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    /// <summary><see cref="Create(Vector3, Vector3)"/> with world up (0, 1, 0) as the hint.</summary>
    public static Quaternion Create(Vector3 forward) => Create(forward, Vector3.UnitY);

    // The shortest arc from +z onto the unit vector f.
    private static Quaternion FromForward(Vector3 f)
    {
        var dot = f.Z;
        if (dot < -0.999999f)
        {
            // Straight backwards: any half turn about an axis at right angles to z serves; y keeps up up.
            return new Quaternion(0f, 1f, 0f, 0f);
        }

        var axis = Vector3.Cross(Vector3.UnitZ, f);
        return Quaternion.Normalize(new Quaternion(axis, 1f + dot));
    }
}
