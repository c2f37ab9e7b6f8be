using System.Numerics;
using Platform.Rendering;

namespace Bench.Drawing;

/// <summary>One body of a benchmark ragdoll: its shape, size (the renderer's size field), world pose and colour.</summary>
public readonly record struct RagdollPart(PrimitiveMesh Mesh, Vector3 Size, Vector3 Position, Quaternion Rotation, Color Color);
