/*
 * Compares ShapeGap.Apart with Jitter's full narrow-phase test, which serves as the reference. The
 * gap test may fail to prove a real gap but must not claim one where the shapes touch, so a wrong
 * claim fails at once while missed gaps only have to stay below a share. Colliders are built once
 * through the fixture, then thousands of poses are written straight into their Jitter bodies
 * without stepping the world.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Platform.Physics;

namespace Platform.Tests.Physics;

public sealed class ShapeGapTests : IDisposable
{
    private readonly PhysicsFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// A chest-sized box against a second shape, both posed at random (a fixed seed) within reach of each other:
    /// whatever the gap test proves apart, Jitter's own test finds apart, and it proves most separated pairs apart.
    /// </summary>
    [Theory]
    [InlineData("box")]
    [InlineData("turned box")]
    [InlineData("ball")]
    [InlineData("rod")]
    [InlineData("bar")]
    public void What_the_gap_test_proves_apart_jitters_test_finds_apart(string kind)
    {
        var chest = PhysicsFixture.Body(PhysicsFixture.Box("chest", Vector3.Zero, new Vector3(0.36f, 0.45f, 0.2f)), gravity: false);
        var other = PhysicsFixture.Body(Shape(kind), gravity: false);
        // Runs before the shapes and Jitter bodies are read, since the code below takes both as
        // present.
        _f.World.EnsureStructure();
        var shapeA = chest.GetComponent<Collider>()!.Shape!;
        var shapeB = other.GetComponent<Collider>()!.Shape!;
        var random = new Random(17);
        int apart = 0, proven = 0, touching = 0;
        for (var i = 0; i < 4000; i++)
        {
            // A reach of zero keeps the chest at the origin and only turns it; the other body also
            // moves, up to 0.5 in x and y and 0.3 in z.
            Place(chest, random, 0f);
            Place(other, random, 0.5f);
            ref var a = ref chest.Body!.Data;
            ref var b = ref other.Body!.Data;
            var touches = NarrowPhase.MprEpa(shapeA, shapeB, a.Orientation, b.Orientation, a.Position, b.Position, out _, out _, out _, out _);
            // Apart receives no pose, unlike the reference call, so it depends on the poses Place
            // wrote to the bodies.
            var provenApart = ShapeGap.Apart(shapeA, shapeB);
            Assert.False(touches && provenApart, $"{kind} at {(Vector3)b.Position}: proven apart, yet Jitter finds a contact");
            // The answer must not depend on the order of the two shapes.
            Assert.Equal(provenApart, ShapeGap.Apart(shapeB, shapeA));
            touching += touches ? 1 : 0;
            apart += touches ? 0 : 1;
            proven += provenApart ? 1 : 0;
        }

        // Guards against an empty pass: if nearly all poses touched, or nearly all were apart, the
        // checks in the loop would show little.
        Assert.True(touching > 400 && apart > 400, $"{touching} touching, {apart} apart: the poses test too little");
        // With 2000 separated poses, for example, more than 1200 must be proven apart.
        Assert.True(proven > apart * 0.6, $"{proven} of {apart} separated pairs proven apart");
    }

    [Fact]
    public void Shapes_a_hair_apart_are_not_proven_apart_and_round_pairs_are_left_alone()
    {
        var box = PhysicsFixture.Body(PhysicsFixture.Box("box", Vector3.Zero, Vector3.One), gravity: false);
        // Box half edge 0.5 plus radius 0.2 would just touch; the extra half margin leaves a real
        // gap that is too small to be proven.
        var ball = PhysicsFixture.Body(PhysicsFixture.Sphere("ball", new Vector3(0.5f + 0.2f + (ShapeGap.Margin / 2f), 0, 0), 0.2f), gravity: false);
        var far = PhysicsFixture.Body(PhysicsFixture.Sphere("far", new Vector3(5f, 0, 0), 0.2f), gravity: false);
        _f.World.EnsureStructure();
        var boxShape = box.GetComponent<Collider>()!.Shape!;
        var ballShape = ball.GetComponent<Collider>()!.Shape!;
        var farShape = far.GetComponent<Collider>()!.Shape!;

        Assert.False(ShapeGap.Apart(boxShape, ballShape));
        Assert.True(ShapeGap.Apart(boxShape, farShape));
        // The two balls are over 4 apart from centre to centre, yet the answer is false: for a
        // round pair, false means unproven, not touching.
        Assert.False(ShapeGap.Apart(ballShape, farShape));
    }

    private static Collider Shape(string kind)
    {
        switch (kind)
        {
            case "box":
                return PhysicsFixture.Box(kind, Vector3.One, new Vector3(0.3f, 0.25f, 0.3f));
            case "turned box":
                var box = PhysicsFixture.Box(kind, Vector3.One, new Vector3(0.3f, 0.2f, 0.25f));
                // The offset centre puts the shape away from its body's origin, so a gap test that
                // ignored the offset would disagree with Jitter.
                box.center = new Vector3(0.05f, -0.1f, 0.02f);
                box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f);
                return box;
            case "ball":
                return PhysicsFixture.Sphere(kind, Vector3.One, 0.13f);
            default:
                var capsule = PhysicsFixture.Object(kind, Vector3.One).AddComponent<CapsuleCollider>();
                capsule.radius = 0.06f;
                capsule.height = 0.32f;
                capsule.direction = kind == "rod" ? 1 : 0;
                capsule.center = kind == "rod" ? Vector3.Zero : new Vector3(0f, 0.08f, 0f);
                return capsule;
        }
    }

    /// <summary>
    /// Takes seven draws whatever the reach, so with the fixed seed an added or reordered draw
    /// changes all later poses and the counts checked against them.
    /// </summary>
    private static void Place(RigidBody body, Random random, float reach)
    {
        var position = new Vector3(Next(random) * reach, Next(random) * reach, Next(random) * reach * 0.6f);
        // The small z offset gives a valid axis even if all three draws are zero, where
        // normalizing would otherwise yield NaN.
        var axis = Vector3.Normalize(new Vector3(Next(random), Next(random), Next(random)) + new Vector3(0, 0, 1e-3f));
        body.Body!.Position = (JVector)position;
        body.Body.Orientation = (JQuaternion)Quaternion.CreateFromAxisAngle(axis, Next(random) * MathF.PI);
    }

    /// <summary>
    /// Maps 0..1 to -1..1, upper end excluded: 0 gives -1, 0.5 gives 0 and 0.75 gives 0.5.
    /// </summary>
    private static float Next(Random random) => (2f * random.NextSingle()) - 1f;
}
