/*
 * Runs one fixed physics scene twice in the same process and requires the end states to match
 * exactly. Run builds the scene in a fixture of its own, drives it for 300 steps with inputs that
 * depend on the step number alone, and returns the final poses as integers. The test then compares
 * the two lists index by index, so bodies must be listed in the same order in both runs.
 */
using System.Numerics;
using Platform.Physics;

namespace Platform.Tests.Physics;

public sealed class DeterminismTests
{
    [Fact]
    public void Two_runs_of_the_same_scene_end_bit_for_bit_equal()
    {
        var first = Run();
        var second = Run();
        Assert.Equal(first.Count, second.Count);
        for (var i = 0; i < first.Count; i++)
        {
            // Comparing integers is stricter than comparing floats: 0 and -0 differ here, while
            // two NaNs with the same bits match.
            Assert.True(first[i] == second[i], $"value {i} differs: {BitConverter.Int32BitsToSingle(first[i]):R} vs {BitConverter.Int32BitsToSingle(second[i]):R}");
        }
    }

    /// <summary>A stack of crates knocked over by a ball, a ragdoll swung by a hand, a trigger: every pose as raw bits.</summary>
    private static List<int> Run()
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30));
        var bodies = new List<RigidBody>();
        for (var i = 0; i < 6; i++)
        {
            bodies.Add(PhysicsFixture.Body(PhysicsFixture.Box("crate" + i, new Vector3(4 + (0.05f * i), 0.5f + (1.01f * i), 0), Vector3.One)));
        }

        var ball = PhysicsFixture.Body(PhysicsFixture.Sphere("ball", new Vector3(-2, 3, 0), 0.4f));
        ball.Velocity = new Vector3(8, 0, 0);
        bodies.Add(ball);
        PhysicsFixture.Box("water", new Vector3(4, 1, 0), new Vector3(2, 1, 2), "Water", trigger: true).SceneObject.AddComponent<TriggerLog>();
        var doll = Ragdoll.Build(new Vector3(-4, 3.5f, 2));
        bodies.AddRange(doll.Parts);

        for (var i = 0; i < 300; i++)
        {
            // Time is computed from the step index rather than summed, so the hand's path carries
            // no accumulated rounding.
            var t = i * PhysicsFixture.Dt;
            doll.Hand.Transform.Position = new Vector3(-4 + MathF.Sin(t * 3), 3.5f, 2 + MathF.Sin(t * 2));
            if (i == 100)
            {
                ball.AddForce(new Vector3(0, 300, 0));
            }

            f.Steps();
        }

        var bits = new List<int>();
        foreach (var body in bodies)
        {
            var p = body.Transform.Position;
            var q = body.Transform.Rotation;
            foreach (var v in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W })
            {
                bits.Add(BitConverter.SingleToInt32Bits(v));
            }
        }

        return bits;
    }
}
