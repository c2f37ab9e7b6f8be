using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Jitter2.Unmanaged;

namespace Platform.Physics;

/// <summary>
/// A ball socket with a swing cone and a twist range, solved as one constraint: the pivot of each body stays on the
/// other's, the joint axis of the first body may tilt from the second's up to the swing limit, and the first body may
/// turn about that axis up to the twist limit either way, from the relative pose at <see cref="Initialize"/>.
/// </summary>
/// <remarks>
/// The same as a ball socket, a cone limit and a twist limit side by side, with the same softness and bias, but the
/// solver visits the two bodies once instead of three times, and the limits share the orientations. A ragdoll spends
/// most of its solve in joints, and most of that in visits and limits: one figure has a dozen joints, and hanging
/// figures rest on their limits.
/// </remarks>
internal sealed unsafe class LimitedSocket : Constraint<LimitedSocket.SocketData>
{
    /// <summary>Softness of the socket (Jitter's ball socket default).</summary>
    public const float DefaultSocketSoftness = 1e-5f;

    /// <summary>Share of the pivots' gap closed per substep (Jitter's ball socket default).</summary>
    public const float DefaultSocketBias = 0.2f;

    /// <summary>Softness of the swing and twist limits (Jitter's cone and twist defaults).</summary>
    public const float DefaultLimitSoftness = 1e-3f;

    /// <summary>Share of a limit's overshoot taken back per substep (Jitter's cone and twist defaults).</summary>
    public const float DefaultLimitBias = 0.2f;

    private const int SwingActive = 1;
    private const int TwistActive = 2;

    private static readonly uint Dispatch = RegisterFullConstraint(&Prepare, &Iterate);

    [StructLayout(LayoutKind.Sequential)]
    public struct SocketData
    {
        // The header every constraint shares with Jitter's own.
        internal int Internal;
        public uint DispatchId;
        public ulong ConstraintId;
        public JHandle<RigidBodyData> Body1;
        public JHandle<RigidBodyData> Body2;

        public Vector3 LocalAnchor1;
        public Vector3 LocalAnchor2;
        public Vector3 Arm1;
        public Vector3 Arm2;
        public JSymmetricMatrix SocketMass;
        public Vector3 SocketImpulse;
        public Vector3 SocketBias;

        public Vector3 LocalAxis1;
        public Vector3 LocalAxis2;

        // Relative orientation at rest, inverted: conj(q1 at rest) q2 at rest, conjugated.
        public Quaternion RestOffset;

        public float CosSwingLimit;
        public float SwingLimit;
        public float SwingMass;
        public float SwingImpulse;
        public float SwingBias;
        public Vector3 SwingAxis;

        public float TwistLimit;
        public float TwistTanHalfSquared;
        public float TwistMass;
        public float TwistImpulse;
        public float TwistBias;
        public Vector3 TwistAxis;

        public float SocketSoftness;
        public float SocketBiasFactor;
        public float LimitSoftness;
        public float LimitBiasFactor;
        public int Active;
    }

    protected override void Create()
    {
        base.Create();
        DispatchId = Dispatch;
    }

    /// <summary>
    /// Joins the bodies at <paramref name="anchor"/> (world space) with their joint axis along <paramref name="axis"/>
    /// (world space, unit length), the swing up to <paramref name="swingLimit"/> and the twist up to
    /// <paramref name="twistLimit"/> radians; a negative limit leaves that motion free.
    /// </summary>
    public void Initialize(JVector anchor, JVector axis, float swingLimit, float twistLimit)
    {
        ref var data = ref Data;
        ref var body1 = ref data.Body1.Data;
        ref var body2 = ref data.Body2.Data;
        var q1 = AsQuaternion(ref body1.Orientation);
        var q2 = AsQuaternion(ref body2.Orientation);
        var worldAnchor = (Vector3)anchor;
        var worldAxis = (Vector3)axis;

        data.LocalAnchor1 = Rotate(Quaternion.Conjugate(q1), worldAnchor - AsVector(ref body1.Position));
        data.LocalAnchor2 = Rotate(Quaternion.Conjugate(q2), worldAnchor - AsVector(ref body2.Position));
        data.LocalAxis1 = Rotate(Quaternion.Conjugate(q1), worldAxis);
        data.LocalAxis2 = Rotate(Quaternion.Conjugate(q2), worldAxis);
        data.RestOffset = Quaternion.Conjugate(Quaternion.Conjugate(q1) * q2);
        data.CosSwingLimit = swingLimit >= 0f ? MathF.Cos(swingLimit) : -2f;
        data.SwingLimit = swingLimit;
        data.TwistLimit = twistLimit >= 0f ? twistLimit : -1f;
        data.TwistTanHalfSquared = twistLimit >= 0f ? MathF.Tan(twistLimit / 2f) * MathF.Tan(twistLimit / 2f) : 0f;
        data.SocketSoftness = DefaultSocketSoftness;
        data.SocketBiasFactor = DefaultSocketBias;
        data.LimitSoftness = DefaultLimitSoftness;
        data.LimitBiasFactor = DefaultLimitBias;
        ResetWarmStart();
    }

    public override void ResetWarmStart()
    {
        ref var data = ref Data;
        data.SocketImpulse = Vector3.Zero;
        data.SwingImpulse = 0f;
        data.TwistImpulse = 0f;
    }

    /// <summary>The pivot as carried by the first body, in world space.</summary>
    public Vector3 Anchor1
    {
        get
        {
            ref var data = ref Data;
            ref var body = ref data.Body1.Data;
            return AsVector(ref body.Position) + Rotate(AsQuaternion(ref body.Orientation), data.LocalAnchor1);
        }
    }

    /// <summary>The pivot as carried by the second body, in world space.</summary>
    public Vector3 Anchor2
    {
        get
        {
            ref var data = ref Data;
            ref var body = ref data.Body2.Data;
            return AsVector(ref body.Position) + Rotate(AsQuaternion(ref body.Orientation), data.LocalAnchor2);
        }
    }

    /// <summary>How far the first body's axis is tilted from the second's, in radians.</summary>
    public float SwingAngle
    {
        get
        {
            ref var data = ref Data;
            var (a1, a2) = Axes(AsQuaternion(ref data.Body1.Data.Orientation), AsQuaternion(ref data.Body2.Data.Orientation), ref data);
            return MathF.Acos(Math.Clamp(Vector3.Dot(a1, a2), -1f, 1f));
        }
    }

    /// <summary>How far the second body is turned about the axis from its rest pose relative to the first, in radians (signed).</summary>
    public float TwistAngle => Twist(ref Data);

    /// <summary>Share of the pivots' gap closed per substep.</summary>
    public float SocketBias
    {
        get => Data.SocketBiasFactor;
        set => Data.SocketBiasFactor = value;
    }

    /// <summary>Share of a limit's overshoot taken back per substep.</summary>
    public float LimitBias
    {
        get => Data.LimitBiasFactor;
        set => Data.LimitBiasFactor = value;
    }

    // Fully optimised from the first call: the solver runs these a few hundred times a step from the first frame on,
    // and the tiered compiler leaves them unoptimised for the first plays of a short level.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Prepare(ref ConstraintData constraint, in TimeStep step)
    {
        ref var data = ref Unsafe.As<ConstraintData, SocketData>(ref constraint);
        ref var body1 = ref data.Body1.Data;
        ref var body2 = ref data.Body2.Data;
        // Softness is per substep, the bias per step: a share of the error is taken back over the whole step.
        var idt = step.InverseSubstepDt;
        var stepIdt = step.InverseStepDt;
        var q1 = AsQuaternion(ref body1.Orientation);
        var q2 = AsQuaternion(ref body2.Orientation);
        ref var inertia1 = ref body1.InverseInertiaWorld;
        ref var inertia2 = ref body2.InverseInertiaWorld;
        ref var w1 = ref AsVector(ref body1.AngularVelocity);
        ref var w2 = ref AsVector(ref body2.AngularVelocity);

        // The socket: K = (1/m1 + 1/m2) - [r1] I1 [r1] - [r2] I2 [r2], softened, inverted.
        var r1 = Rotate(q1, data.LocalAnchor1);
        var r2 = Rotate(q2, data.LocalAnchor2);
        data.Arm1 = r1;
        data.Arm2 = r2;
        var soft = data.SocketSoftness * idt;
        var k = JSymmetricMatrix.CreateScale(body1.InverseMassVector + body2.InverseMassVector)
            + JSymmetricMatrix.Transform(inertia1, JMatrix.CreateCrossProduct(r1))
            + JSymmetricMatrix.Transform(inertia2, JMatrix.CreateCrossProduct(r2));
        k.M11 += soft;
        k.M22 += soft;
        k.M33 += soft;

        // Singular only when neither body can move; then the socket pushes nothing.
        if (!JSymmetricMatrix.Inverse(k, out data.SocketMass))
        {
            data.SocketMass = default;
        }

        var gap = AsVector(ref body2.Position) + r2 - AsVector(ref body1.Position) - r1;
        data.SocketBias = gap * (data.SocketBiasFactor * stepIdt);
        PushSocket(ref body1, ref body2, r1, r2, data.SocketImpulse);

        var active = 0;
        var limitSoft = data.LimitSoftness * idt;
        var (a1, a2) = Axes(q1, q2, ref data);

        // The swing: the tilt s between the axes must stay within the limit; with n the unit axis of a1 x a2,
        // d/dt s = -(w1 - w2).n, so C = limit - s grows at (w1 - w2).n.
        var cos = Vector3.Dot(a1, a2);
        if (cos < data.CosSwingLimit)
        {
            var n = Vector3.Cross(a1, a2);
            var sin = n.Length();
            n = sin > 1e-6f ? n / sin : Perpendicular(a1);
            if (Vector3.Dot(n, data.SwingAxis) < 0f)
            {
                data.SwingImpulse = 0f;
            }

            active |= SwingActive;
            data.SwingAxis = n;
            data.SwingMass = AngularMass(ref inertia1, ref inertia2, n, limitSoft);
            data.SwingBias = (data.SwingLimit - MathF.Atan2(sin, cos)) * data.LimitBiasFactor * stepIdt;
            Push(ref w1, ref w2, ref inertia1, ref inertia2, n, data.SwingImpulse);
        }

        if ((active & SwingActive) == 0)
        {
            data.SwingImpulse = 0f;
        }

        // The twist, about the axis halfway between the bodies': C = limit - |angle| must stay at or above zero. The turn
        // since rest has the angle 2 atan(along / w), so it is past the limit just when |along| > tan(limit / 2) w.
        if (data.TwistLimit >= 0f)
        {
            var d = TurnSinceRest(q1, q2, ref data, out var along);
            var bisector = a1 + a2;
            float length;
            if (along * along > data.TwistTanHalfSquared * d.W * d.W && (length = bisector.Length()) > 1e-6f)
            {
                var angle = 2f * MathF.Atan2(along, d.W);

                // The angle grows at t.(w2 - w1); past +limit, d/dt C = t.(w1 - w2), past -limit the opposite.
                var t = bisector * ((angle > 0f ? 1f : -1f) / length);
                if (Vector3.Dot(t, data.TwistAxis) < 0f)
                {
                    data.TwistImpulse = 0f;
                }

                active |= TwistActive;
                data.TwistAxis = t;
                data.TwistMass = AngularMass(ref inertia1, ref inertia2, t, limitSoft);
                data.TwistBias = -(MathF.Abs(angle) - data.TwistLimit) * data.LimitBiasFactor * stepIdt;
                Push(ref w1, ref w2, ref inertia1, ref inertia2, t, data.TwistImpulse);
            }
        }

        if ((active & TwistActive) == 0)
        {
            data.TwistImpulse = 0f;
        }

        data.Active = active;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Iterate(ref ConstraintData constraint, in TimeStep step)
    {
        ref var data = ref Unsafe.As<ConstraintData, SocketData>(ref constraint);
        ref var body1 = ref data.Body1.Data;
        ref var body2 = ref data.Body2.Data;
        var idt = step.InverseSubstepDt;
        ref var inertia1 = ref body1.InverseInertiaWorld;
        ref var inertia2 = ref body2.InverseInertiaWorld;
        ref var v1 = ref AsVector(ref body1.Velocity);
        ref var w1 = ref AsVector(ref body1.AngularVelocity);
        ref var v2 = ref AsVector(ref body2.Velocity);
        ref var w2 = ref AsVector(ref body2.AngularVelocity);

        var relative = v2 + Vector3.Cross(w2, data.Arm2) - v1 - Vector3.Cross(w1, data.Arm1);
        var p = -Mul(ref data.SocketMass, relative + data.SocketBias + (data.SocketImpulse * (data.SocketSoftness * idt)));
        data.SocketImpulse += p;
        PushSocket(ref body1, ref body2, data.Arm1, data.Arm2, p);

        var active = data.Active;
        if (active == 0)
        {
            return;
        }

        var limitSoft = data.LimitSoftness * idt;
        if ((active & SwingActive) != 0)
        {
            SolveLimit(ref w1, ref w2, ref inertia1, ref inertia2, data.SwingAxis, data.SwingMass, data.SwingBias, ref data.SwingImpulse, limitSoft);
        }

        if ((active & TwistActive) != 0)
        {
            SolveLimit(ref w1, ref w2, ref inertia1, ref inertia2, data.TwistAxis, data.TwistMass, data.TwistBias, ref data.TwistImpulse, limitSoft);
        }
    }

    /// <summary>
    /// One iteration of a limit: the impulse along <paramref name="axis"/> that brings (w1 - w2).axis to the bias's
    /// pace, softened, its total kept pushing outwards only.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void SolveLimit(ref Vector3 w1, ref Vector3 w2, ref JSymmetricMatrix inertia1, ref JSymmetricMatrix inertia2, Vector3 axis, float mass, float bias, ref float impulse, float soft)
    {
        var lambda = -mass * (Vector3.Dot(w1 - w2, axis) + bias + (impulse * soft));
        var total = MathF.Max(impulse + lambda, 0f);
        Push(ref w1, ref w2, ref inertia1, ref inertia2, axis, total - impulse);
        impulse = total;
    }

    /// <summary>The socket's impulse <paramref name="p"/> at the arms: taken from the first body, given to the second.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void PushSocket(ref RigidBodyData body1, ref RigidBodyData body2, Vector3 r1, Vector3 r2, Vector3 p)
    {
        AsVector(ref body1.Velocity) -= AsVector(ref body1.InverseMassVector) * p;
        AsVector(ref body1.AngularVelocity) -= Mul(ref body1.InverseInertiaWorld, Vector3.Cross(r1, p));
        AsVector(ref body2.Velocity) += AsVector(ref body2.InverseMassVector) * p;
        AsVector(ref body2.AngularVelocity) += Mul(ref body2.InverseInertiaWorld, Vector3.Cross(r2, p));
    }

    /// <summary>The softened effective mass of the two bodies' turn about <paramref name="axis"/> (a unit vector).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float AngularMass(ref JSymmetricMatrix inertia1, ref JSymmetricMatrix inertia2, Vector3 axis, float soft) =>
        1f / (Vector3.Dot(axis, Mul(ref inertia1, axis) + Mul(ref inertia2, axis)) + soft);

    /// <summary>A unit vector at right angles to <paramref name="v"/> (a unit vector).</summary>
    private static Vector3 Perpendicular(Vector3 v) =>
        Vector3.Normalize(MathF.Abs(v.X) < 0.57f ? Vector3.Cross(v, Vector3.UnitX) : Vector3.Cross(v, Vector3.UnitY));

    /// <summary>An angular impulse <paramref name="amount"/> along <paramref name="axis"/> on the first body, the opposite on the second.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Push(ref Vector3 w1, ref Vector3 w2, ref JSymmetricMatrix inertia1, ref JSymmetricMatrix inertia2, Vector3 axis, float amount)
    {
        var impulse = axis * amount;
        w1 += Mul(ref inertia1, impulse);
        w2 -= Mul(ref inertia2, impulse);
    }

    /// <summary>The joint axis as each body carries it, in world space, the bodies turned by <paramref name="q1"/> and <paramref name="q2"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static (Vector3 A1, Vector3 A2) Axes(Quaternion q1, Quaternion q2, ref SocketData data) =>
        (Rotate(q1, data.LocalAxis1), Rotate(q2, data.LocalAxis2));

    /// <summary>
    /// The second body's turn about the joint axis since rest, relative to the first: their relative rotation since
    /// rest, in the first body's frame, split into a swing and a turn about the axis; the turn's angle, positive the
    /// right-hand way about the axis.
    /// </summary>
    private static float Twist(ref SocketData data)
    {
        var d = TurnSinceRest(AsQuaternion(ref data.Body1.Data.Orientation), AsQuaternion(ref data.Body2.Data.Orientation), ref data, out var along);
        return 2f * MathF.Atan2(along, d.W);
    }

    /// <summary>
    /// The second body's turn since rest in the first body's frame, the one of its two signs with a non-negative
    /// scalar part, and <paramref name="along"/> its vector part along the joint axis.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Quaternion TurnSinceRest(Quaternion q1, Quaternion q2, ref SocketData data, out float along)
    {
        // q2 = q1 d rest: d = conj(q1) q2 conj(rest) is the second body's turn since rest, in the first body's frame.
        var d = Quaternion.Conjugate(q1) * q2 * data.RestOffset;
        if (d.W < 0f)
        {
            d = Quaternion.Negate(d);
        }

        along = (d.X * data.LocalAxis1.X) + (d.Y * data.LocalAxis1.Y) + (d.Z * data.LocalAxis1.Z);
        return d;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 Mul(ref JSymmetricMatrix m, Vector3 v) => new(
        (m.M11 * v.X) + (m.M12 * v.Y) + (m.M13 * v.Z),
        (m.M12 * v.X) + (m.M22 * v.Y) + (m.M23 * v.Z),
        (m.M13 * v.X) + (m.M23 * v.Y) + (m.M33 * v.Z));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 Rotate(Quaternion q, Vector3 v)
    {
        var u = new Vector3(q.X, q.Y, q.Z);
        var t = 2f * Vector3.Cross(u, v);
        return v + (q.W * t) + Vector3.Cross(u, t);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ref Vector3 AsVector(ref JVector v) => ref Unsafe.As<JVector, Vector3>(ref v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Quaternion AsQuaternion(ref JQuaternion q) => Unsafe.As<JQuaternion, Quaternion>(ref q);
}
