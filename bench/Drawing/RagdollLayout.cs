using System.Numerics;
using Platform.Rendering;

namespace Bench.Drawing;

/// <summary>Ten hanging ragdolls of eleven bodies each (three boxes, eight capsules) in two rows facing the camera.</summary>
public static class RagdollLayout
{
    public const int Ragdolls = 10;

    public const int PartsPerRagdoll = 11;

    private static readonly Color[] s_colors =
    [
        new(0.9f, 0.25f, 0.2f), new(0.2f, 0.45f, 0.9f), new(0.25f, 0.75f, 0.3f), new(0.95f, 0.75f, 0.15f), new(0.6f, 0.3f, 0.8f),
    ];

    /// <summary>Every part of every ragdoll, ragdoll by ragdoll.</summary>
    public static RagdollPart[] Parts()
    {
        var parts = new List<RagdollPart>(Ragdolls * PartsPerRagdoll);
        for (var r = 0; r < Ragdolls; r++)
        {
            var root = new Vector3(((r % 5) - 2f) * 1.1f, r < 5 ? 3.2f : 1.6f, r < 5 ? 2f : 0f);
            var sway = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (r - 4.5f) * 0.06f);
            var color = s_colors[r % s_colors.Length];
            void Add(PrimitiveMesh mesh, Vector3 size, Vector3 offset, float tilt = 0f) =>
                parts.Add(new RagdollPart(mesh, size, root + Vector3.Transform(offset, sway), sway * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tilt), color));

            Add(PrimitiveMesh.Box, new Vector3(0.3f, 0.3f, 0.3f), new Vector3(0f, 0.55f, 0f));
            Add(PrimitiveMesh.Box, new Vector3(0.45f, 0.45f, 0.25f), new Vector3(0f, 0.15f, 0f));
            Add(PrimitiveMesh.Box, new Vector3(0.4f, 0.25f, 0.22f), new Vector3(0f, -0.22f, 0f));
            for (var side = -1; side <= 1; side += 2)
            {
                Add(PrimitiveMesh.Capsule, new Vector3(0.12f, 0.16f, 0.12f), new Vector3(side * 0.32f, 0.2f, 0f), side * 0.3f);
                Add(PrimitiveMesh.Capsule, new Vector3(0.11f, 0.15f, 0.11f), new Vector3(side * 0.42f, -0.12f, 0f), side * 0.15f);
                Add(PrimitiveMesh.Capsule, new Vector3(0.15f, 0.2f, 0.15f), new Vector3(side * 0.12f, -0.55f, 0f), side * 0.05f);
                Add(PrimitiveMesh.Capsule, new Vector3(0.13f, 0.2f, 0.13f), new Vector3(side * 0.14f, -0.95f, 0f));
            }
        }

        return parts.ToArray();
    }
}
