using System.Numerics;

namespace Platform.Desktop;

/// <summary>
/// Triangle geometry in the engine's left-handed world, ready to upload: per-vertex positions, normals and
/// texture coordinates, and 16-bit indices three per triangle.
/// </summary>
/// <remarks>
/// Triangles are wound so that <c>cross(b − a, c − a)</c> points into the shape: seen from outside through the
/// left-handed view and projection of <see cref="Rendering.Camera"/>, they come out counter-clockwise on the
/// screen, which is what the default back-face culling keeps.
/// </remarks>
public sealed class MeshData
{
    public MeshData(float[] positions, float[] normals, float[] texCoords, ushort[] indices)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(texCoords);
        ArgumentNullException.ThrowIfNull(indices);
        if (positions.Length % 3 != 0 || normals.Length != positions.Length || texCoords.Length / 2 != positions.Length / 3 || indices.Length % 3 != 0)
        {
            throw new ArgumentException("Positions and normals need three floats per vertex, texture coordinates two, indices three per triangle.");
        }

        Positions = positions;
        Normals = normals;
        TexCoords = texCoords;
        Indices = indices;
    }

    /// <summary>x, y, z per vertex.</summary>
    public float[] Positions { get; }

    /// <summary>Unit normal per vertex, pointing out of the shape.</summary>
    public float[] Normals { get; }

    /// <summary>u, v per vertex.</summary>
    public float[] TexCoords { get; }

    /// <summary>Three vertex indices per triangle.</summary>
    public ushort[] Indices { get; }

    public int VertexCount => Positions.Length / 3;

    public int TriangleCount => Indices.Length / 3;

    public Vector3 Position(int vertex) => new(Positions[vertex * 3], Positions[(vertex * 3) + 1], Positions[(vertex * 3) + 2]);

    public Vector3 Normal(int vertex) => new(Normals[vertex * 3], Normals[(vertex * 3) + 1], Normals[(vertex * 3) + 2]);
}
