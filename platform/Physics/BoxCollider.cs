using System.Numerics;
using Jitter2.Collision.Shapes;
using Platform.Scene;

namespace Platform.Physics;

/// <summary>A box collider: <see cref="size"/> full edge lengths around <see cref="Collider.center"/>, in the object's local axes.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Full edge lengths in local units (scaled with the object).</summary>
    public Vector3 size = Vector3.One;

    private Vector3 _builtSize;

    internal override RigidBodyShape CreatePrimitive(Vector3 absScale, bool owned, bool trigger)
    {
        var jsize = Scaled(absScale);
        return owned ? new ColliderBoxShape(this, jsize, trigger) : new BoxShape(jsize);
    }

    internal override void ResizePrimitive(RigidBodyShape primitive, Vector3 absScale) => ((BoxShape)primitive).Size = Scaled(absScale);

    internal override bool SizeChanged() => size != _builtSize;

    internal override void RememberSize() => _builtSize = size;

    internal override Bounds ComputeBounds(Transform transform)
    {
        var half = Vector3.Abs(size * transform.LossyScale) * 0.5f;
        var m = Matrix4x4.CreateFromQuaternion(transform.Rotation);

        // The box's half extents along each world axis are the absolute rotated axes weighted by the half sizes.
        var extents = new Vector3(
            (MathF.Abs(m.M11) * half.X) + (MathF.Abs(m.M21) * half.Y) + (MathF.Abs(m.M31) * half.Z),
            (MathF.Abs(m.M12) * half.X) + (MathF.Abs(m.M22) * half.Y) + (MathF.Abs(m.M32) * half.Z),
            (MathF.Abs(m.M13) * half.X) + (MathF.Abs(m.M23) * half.Y) + (MathF.Abs(m.M33) * half.Z));
        return new Bounds(transform.TransformPoint(center), extents * 2f);
    }

    private Jitter2.LinearMath.JVector Scaled(Vector3 absScale)
    {
        var scaled = Vector3.Abs(size) * absScale;
        return new Jitter2.LinearMath.JVector(Dimension(scaled.X), Dimension(scaled.Y), Dimension(scaled.Z));
    }
}
