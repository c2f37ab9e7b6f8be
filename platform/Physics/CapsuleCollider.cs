using System.Numerics;
using Jitter2.Collision.Shapes;
using Platform.Scene;

namespace Platform.Physics;

/// <summary>
/// A capsule collider: total length <see cref="height"/> (caps included) along the local axis
/// <see cref="direction"/> (0 = x, 1 = y, 2 = z), <see cref="radius"/> thick, around <see cref="Collider.center"/>.
/// The scale along the axis scales the height; the larger of the other two scales the radius.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private static readonly Quaternion AlongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
    private static readonly Quaternion AlongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    /// <summary>Radius in local units.</summary>
    public float radius = 0.5f;

    /// <summary>End-to-end length in local units, caps included; shorter than two radii gives a sphere.</summary>
    public float height = 2f;

    /// <summary>The local axis the capsule runs along: 0 = x, 1 = y, 2 = z (anything else counts as y).</summary>
    public int direction = 1;

    private float _builtRadius;
    private float _builtHeight;
    private int _builtDirection;

    internal override Quaternion AxisRotation => direction switch
    {
        0 => AlongX,
        2 => AlongZ,
        _ => Quaternion.Identity,
    };

    internal override RigidBodyShape CreatePrimitive(Vector3 absScale, bool owned, bool trigger)
    {
        Measure(absScale, out var r, out var halfSegment);
        r = Dimension(r);
        var length = halfSegment * 2f;
        return owned ? new ColliderCapsuleShape(this, r, length, trigger) : new CapsuleShape(r, length);
    }

    internal override void ResizePrimitive(RigidBodyShape primitive, Vector3 absScale)
    {
        Measure(absScale, out var r, out var halfSegment);
        var capsule = (CapsuleShape)primitive;
        capsule.Radius = Dimension(r);
        capsule.Length = halfSegment * 2f;
    }

    internal override bool SizeChanged() => radius != _builtRadius || height != _builtHeight || direction != _builtDirection;

    internal override void RememberSize()
    {
        _builtRadius = radius;
        _builtHeight = height;
        _builtDirection = direction;
    }

    internal override Bounds ComputeBounds(Transform transform)
    {
        Measure(Vector3.Abs(transform.LossyScale), out var r, out var halfSegment);
        var axis = Vector3.Transform(LocalAxis, transform.Rotation);
        var extents = (Vector3.Abs(axis) * halfSegment) + new Vector3(r);
        return new Bounds(transform.TransformPoint(center), extents * 2f);
    }

    private Vector3 LocalAxis => direction switch
    {
        0 => Vector3.UnitX,
        2 => Vector3.UnitZ,
        _ => Vector3.UnitY,
    };

    /// <summary>Scaled radius and half the length of the straight part between the caps.</summary>
    private void Measure(Vector3 absScale, out float r, out float halfSegment)
    {
        float along, across;
        switch (direction)
        {
            case 0:
                along = absScale.X;
                across = MathF.Max(absScale.Y, absScale.Z);
                break;
            case 2:
                along = absScale.Z;
                across = MathF.Max(absScale.X, absScale.Y);
                break;
            default:
                along = absScale.Y;
                across = MathF.Max(absScale.X, absScale.Z);
                break;
        }

        r = MathF.Abs(radius) * across;
        halfSegment = MathF.Max((MathF.Abs(height) * along * 0.5f) - r, 0f);
    }
}
