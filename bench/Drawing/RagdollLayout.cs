/*
 * Each pose is computed from the ragdoll's index alone, with nothing random, so the same count
 * gives the same parts in the same order.
 */
using System.Numerics;
using Platform.Rendering;

namespace Bench.Drawing;

/// <summary>Hanging ragdolls of eleven bodies each (three boxes, eight capsules) in rows of five facing the camera, each pair of rows further back.</summary>
public static class RagdollLayout
{
    /// <summary>
    /// Three boxes plus four capsules on each of two sides; it presizes the list in Parts, so keep
    /// it in step with the Add calls.
    /// </summary>
    public const int PartsPerRagdoll = 11;

    private static readonly Color[] s_colors =
    [
        new(0.9f, 0.25f, 0.2f), new(0.2f, 0.45f, 0.9f), new(0.25f, 0.75f, 0.3f), new(0.95f, 0.75f, 0.15f), new(0.6f, 0.3f, 0.8f),
    ];

    /// <summary>Every part of <paramref name="ragdolls"/> ragdolls, ragdoll by ragdoll; the first ten stand where they always did.</summary>
    public static RagdollPart[] Parts(int ragdolls)
    {
        var parts = new List<RagdollPart>(ragdolls * PartsPerRagdoll);
        for (var r = 0; r < ragdolls; r++)
        {
            var upper = r % 10 < 5;
            // Integer division comes first, so ten ragdolls share one depth: r = 23 gives 2 * 2.5
            // = 5.
            var back = r / 10 * 2.5f;
            var root = new Vector3(((r % 5) - 2f) * 1.1f, (upper ? 3.2f : 1.6f) + (back * 0.3f), (upper ? 2f : 0f) + back);
            // The angle follows r, not the column: -0.27 rad at r = 0, 0.27 at r = 9, and still
            // growing beyond.
            var sway = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (r - 4.5f) * 0.06f);
            var color = s_colors[r % s_colors.Length];
            // Sway turns the offset about root, so the ragdoll leans as one; tilt is applied
            // before it, about the part's own centre.
            void Add(PrimitiveMesh mesh, Vector3 size, Vector3 offset, float tilt = 0f) =>
                parts.Add(new RagdollPart(mesh, size, root + Vector3.Transform(offset, sway), sway * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tilt), color));

            Add(PrimitiveMesh.Box, new Vector3(0.3f, 0.3f, 0.3f), new Vector3(0f, 0.55f, 0f));
            Add(PrimitiveMesh.Box, new Vector3(0.45f, 0.45f, 0.25f), new Vector3(0f, 0.15f, 0f));
            Add(PrimitiveMesh.Box, new Vector3(0.4f, 0.25f, 0.22f), new Vector3(0f, -0.22f, 0f));
            for (var side = -1; side <= 1; side += 2)
            {
                // A capsule's Y is half its height, X its full width: this one is 0.32 tall and
                // 0.12 wide.
                Add(PrimitiveMesh.Capsule, new Vector3(0.12f, 0.16f, 0.12f), new Vector3(side * 0.32f, 0.2f, 0f), side * 0.3f);
                Add(PrimitiveMesh.Capsule, new Vector3(0.11f, 0.15f, 0.11f), new Vector3(side * 0.42f, -0.12f, 0f), side * 0.15f);
                Add(PrimitiveMesh.Capsule, new Vector3(0.15f, 0.2f, 0.15f), new Vector3(side * 0.12f, -0.55f, 0f), side * 0.05f);
                Add(PrimitiveMesh.Capsule, new Vector3(0.13f, 0.2f, 0.13f), new Vector3(side * 0.14f, -0.95f, 0f));
            }
        }

        return parts.ToArray();
    }
}
