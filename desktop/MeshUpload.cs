using Raylib_cs;

namespace Platform.Desktop;

/// <summary>Copies <see cref="MeshData"/> into raylib-owned memory and onto the graphics card.</summary>
internal static unsafe class MeshUpload
{
    /// <summary>An uploaded mesh; <see cref="Raylib.UnloadMesh"/> frees it and its memory.</summary>
    public static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh
        {
            VertexCount = data.VertexCount,
            TriangleCount = data.TriangleCount,
        };

        // raylib frees these with its own allocator, so they come from it.
        mesh.Vertices = Copy(data.Positions);
        mesh.Normals = Copy(data.Normals);
        mesh.TexCoords = Copy(data.TexCoords);
        mesh.Indices = Raylib.New<ushort>((uint)data.Indices.Length);
        data.Indices.AsSpan().CopyTo(new Span<ushort>(mesh.Indices, data.Indices.Length));
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static float* Copy(float[] values)
    {
        var target = Raylib.New<float>((uint)values.Length);
        values.AsSpan().CopyTo(new Span<float>(target, values.Length));
        return target;
    }
}
