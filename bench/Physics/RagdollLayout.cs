using System.Numerics;

namespace Bench.Physics;

/// <summary>
/// The eleven capsules of one hanging figure and how they are joined, relative to the hand that holds
/// it by the head. Both sides of the physics benchmark build their bodies from this one list.
/// </summary>
public static class RagdollLayout
{
    public const float HandRadius = 0.08f;
    public const float SwingLimitDegrees = 70f;
    public const float TwistLimitDegrees = 40f;

    /// <summary>One part: its joint (at the capsule's top end) relative to the hand, size, mass and parent part (-1 = the hand).</summary>
    public readonly record struct Part(Vector3 Top, float Length, float Radius, float Mass, int Parent)
    {
        /// <summary>The capsule's centre relative to the hand.</summary>
        public Vector3 Center => Top - new Vector3(0, Length / 2f, 0);
    }

    public static IReadOnlyList<Part> Parts { get; } = Build();

    private static Part[] Build()
    {
        var parts = new List<Part>();
        var neck = new Vector3(0, -0.1f, 0);
        parts.Add(new Part(neck, 0.3f, 0.12f, 4f, -1));
        var chestTop = neck - new Vector3(0, 0.32f, 0);
        parts.Add(new Part(chestTop, 0.45f, 0.16f, 15f, 0));
        var pelvisTop = chestTop - new Vector3(0, 0.47f, 0);
        parts.Add(new Part(pelvisTop, 0.3f, 0.15f, 10f, 1));
        foreach (var side in new[] { -1f, 1f })
        {
            var shoulder = chestTop + new Vector3(side * 0.3f, -0.05f, 0);
            parts.Add(new Part(shoulder, 0.3f, 0.06f, 2f, 1));
            parts.Add(new Part(shoulder - new Vector3(0, 0.32f, 0), 0.28f, 0.05f, 1.5f, parts.Count - 1));
            var hip = pelvisTop + new Vector3(side * 0.12f, -0.32f, 0);
            parts.Add(new Part(hip, 0.42f, 0.08f, 7f, 2));
            parts.Add(new Part(hip - new Vector3(0, 0.44f, 0), 0.42f, 0.06f, 4f, parts.Count - 1));
        }

        return parts.ToArray();
    }

    /// <summary>Where hand <paramref name="index"/> is at physics step <paramref name="step"/>: each swings and bobs on its own phase.</summary>
    public static Vector3 HandPosition(int index, int step)
    {
        var t = step / 60f;
        var phase = index * 0.7f;
        return new Vector3(
            (index * 3f) + (1.2f * MathF.Sin((t * 2.2f) + phase)),
            3f + (0.4f * MathF.Sin((t * 2.5f) + phase)),
            0.8f * MathF.Sin((t * 1.5f) + phase));
    }
}
