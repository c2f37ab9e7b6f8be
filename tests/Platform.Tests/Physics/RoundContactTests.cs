using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Platform.Physics;
using Platform.Scene;

namespace Platform.Tests.Physics;

public sealed class RoundContactTests : IDisposable
{
    private readonly PhysicsFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Pairs of round shapes (half length 0: a sphere; else a capsule along its local y axis), each placed and turned
    /// about z by an angle in degrees: overlapping deeply, overlapping slightly, touching end caps, crossing and lying
    /// side by side, and apart.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float, float, float, float, float> Pairs => new()
    {
        // radius A, half length A, x, y, turn A | radius B, half length B, x, y, turn B
        { 0.30f, 0f, 0f, 0f, 0f, 0.20f, 0f, 0.40f, 0.10f, 0f },
        { 0.30f, 0f, 0f, 0f, 0f, 0.20f, 0f, 0.49f, 0f, 0f },
        { 0.30f, 0f, 0f, 0f, 0f, 0.20f, 0f, 0.60f, 0f, 0f },
        { 0.13f, 0f, 0f, 0f, 0f, 0.06f, 0.16f, 0.15f, -0.05f, 20f },
        { 0.13f, 0f, 0f, 0.30f, 0f, 0.06f, 0.16f, 0.02f, 0f, 0f },
        { 0.08f, 0.22f, 0f, 0f, 0f, 0.07f, 0.21f, 0.05f, 0.10f, 90f },
        { 0.08f, 0.22f, 0f, 0f, 0f, 0.08f, 0.22f, 0.12f, 0.05f, 0f },
        { 0.08f, 0.22f, 0f, 0f, 30f, 0.07f, 0.21f, 0.10f, 0.30f, -40f },
        { 0.08f, 0.22f, 0f, 0f, 0f, 0.07f, 0.21f, 0.20f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void A_round_pair_touches_where_jitters_own_test_finds_the_contact(
        float radiusA, float halfA, float xA, float yA, float turnA, float radiusB, float halfB, float xB, float yB, float turnB)
    {
        var positionA = new Vector3(xA, yA, 0.01f);
        var positionB = new Vector3(xB, yB, -0.02f);
        var rotationA = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, float.DegreesToRadians(turnA));
        var rotationB = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, float.DegreesToRadians(turnB));
        var axisA = Vector3.Transform(new Vector3(0, halfA, 0), rotationA);
        var axisB = Vector3.Transform(new Vector3(0, halfB, 0), rotationB);

        var touches = RoundContact.TryContact(positionA - axisA, positionA + axisA, radiusA, positionB - axisB, positionB + axisB, radiusB, out var pointA, out var pointB, out var normal);

        // Jitter's general test, refined all the way (no shallow shortcut), is the reference.
        var collides = NarrowPhase.MprEpa(Shape(radiusA, halfA), Shape(radiusB, halfB), (JQuaternion)rotationA, (JQuaternion)rotationB, (JVector)positionA, (JVector)positionB, out var jitterA, out var jitterB, out var jitterNormal, out var jitterDepth, 0f);
        Assert.Equal(collides, touches);
        if (!touches)
        {
            return;
        }

        Assert.True(Vector3.Dot(normal, jitterNormal) > 0.999f, $"normal {normal}, Jitter's {(Vector3)jitterNormal}");
        Assert.Equal(jitterDepth, Vector3.Dot(pointA - pointB, normal), 3);
        Assert.Equal(1f, normal.Length(), 4);

        // Each point lies on its own shape's surface, the first inside the second and the second inside the first.
        Assert.Equal(radiusA, Distance(pointA, positionA, axisA), 3);
        Assert.Equal(radiusB, Distance(pointB, positionB, axisB), 3);
        Assert.True(Distance(pointA, positionB, axisB) <= radiusB + 1e-4f);
        Assert.True(Distance(pointB, positionA, axisA) <= radiusA + 1e-4f);

        // Where the contact is unique (not two shapes lying side by side), it is where Jitter puts it.
        if (MathF.Abs(Vector3.Dot(Vector3.Normalize(axisA + new Vector3(0, 0, 1e-9f)), Vector3.Normalize(axisB + new Vector3(0, 0, 1e-9f)))) < 0.99f || halfA == 0f || halfB == 0f)
        {
            Assert.True(Vector3.Distance(pointA, jitterA) < 2e-3f, $"point on A {pointA}, Jitter's {(Vector3)jitterA}");
            Assert.True(Vector3.Distance(pointB, jitterB) < 2e-3f, $"point on B {pointB}, Jitter's {(Vector3)jitterB}");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ball_or_a_rod_dropped_on_two_fixed_rods_comes_to_rest_on_them(bool rod)
    {
        // A ball falls between two rods along z, 0.4 apart; a rod along z falls across two rods along x.
        Collider falling;
        float restHeight;
        if (rod)
        {
            Capsule("near", new Vector3(0, 1, -0.3f), 0.1f, 1f, direction: 0);
            Capsule("far", new Vector3(0, 1, 0.3f), 0.1f, 1f, direction: 0);
            falling = Capsule("rod", new Vector3(0.05f, 1.6f, 0.02f), 0.08f, 1f, direction: 1);
            falling.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
            restHeight = 1f + 0.1f + 0.08f;
        }
        else
        {
            Capsule("left", new Vector3(-0.2f, 1, 0), 0.1f, 1f, direction: 2);
            Capsule("right", new Vector3(0.2f, 1, 0), 0.1f, 1f, direction: 2);
            falling = PhysicsFixture.Sphere("ball", new Vector3(0.01f, 1.6f, 0.02f), 0.15f);

            // The ball's centre is the two radii (0.25) from each rod's axis, 0.2 to the side: 0.15 above them.
            restHeight = 1.15f;
        }

        var body = PhysicsFixture.Body(falling);
        _f.Steps(120);

        // The solver lets a resting body sink about a centimetre into what holds it, as Jitter's own contacts do.
        Assert.InRange(body.Transform.Position.Y, restHeight - 0.015f, restHeight + 0.002f);
        Assert.True(body.Velocity.Length() < 0.05f, $"still moving at {body.Velocity}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Bodies_let_go_by_their_joint_push_apart_though_neither_moved(bool round)
    {
        var a = PhysicsFixture.Body(Part("a", Vector3.Zero, round), gravity: false);
        var b = PhysicsFixture.Body(Part("b", new Vector3(0.3f, 0, 0), round), gravity: false);
        var joint = b.SceneObject.AddComponent<BallSocketJoint>();
        joint.connectedBody = a;
        joint.anchor = new Vector3(-0.15f, 0, 0);
        _f.Steps(30);
        Assert.True(a.Velocity.Length() + b.Velocity.Length() < 1e-3f, "joined bodies pushed each other");

        joint.Enabled = false;
        _f.Steps(30);
        Assert.True(Vector3.Distance(a.Transform.Position, b.Transform.Position) > 0.35f, "the overlapping bodies stayed inside each other");
    }

    private static CapsuleCollider Capsule(string name, Vector3 position, float radius, float height, int direction)
    {
        var capsule = PhysicsFixture.Object(name, position).AddComponent<CapsuleCollider>();
        capsule.radius = radius;
        capsule.height = height;
        capsule.direction = direction;
        return capsule;
    }

    private static Collider Part(string name, Vector3 position, bool round) => round
        ? PhysicsFixture.Sphere(name, position, 0.25f)
        : PhysicsFixture.Box(name, position, new Vector3(0.5f, 0.5f, 0.5f));

    private static RigidBodyShape Shape(float radius, float half) => half > 0f ? new CapsuleShape(radius, 2f * half) : new SphereShape(radius);

    /// <summary>Distance from a point to the core segment centre ± axis.</summary>
    private static float Distance(Vector3 point, Vector3 centre, Vector3 axis)
    {
        RoundContact.ClosestPoints(point, point, centre - axis, centre + axis, out _, out var onCore);
        return Vector3.Distance(point, onCore);
    }
}
