using System.Numerics;

namespace Platform.Rendering;

/// <summary>Draws one of the built-in shapes with its materials.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>The shape drawn.</summary>
    public PrimitiveMesh mesh = PrimitiveMesh.Box;

    /// <summary>Scales the shape's base size per axis (see <see cref="PrimitiveMesh"/>), before the transform's scale.</summary>
    public Vector3 size = Vector3.One;

    /// <summary>The shape's extent per axis in the object's local space: the base size of <see cref="mesh"/> times <see cref="size"/>.</summary>
    public Vector3 LocalExtents => BaseExtents(mesh) * size;

    /// <summary>The extent per axis of a shape at its base size.</summary>
    public static Vector3 BaseExtents(PrimitiveMesh mesh) => mesh switch
    {
        PrimitiveMesh.Capsule or PrimitiveMesh.Cylinder => new Vector3(1f, 2f, 1f),
        PrimitiveMesh.Plane => new Vector3(10f, 0f, 10f),
        PrimitiveMesh.Quad => new Vector3(1f, 1f, 0f),
        _ => Vector3.One,
    };
}
