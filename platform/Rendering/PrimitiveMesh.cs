namespace Platform.Rendering;

/// <summary>
/// The built-in shapes, each centred on its object, at these sizes before <see cref="MeshRenderer.size"/> and
/// the transform's scale: Box 1×1×1; Sphere diameter 1; Capsule and Cylinder diameter 1 and height 2 along y;
/// Plane 10×10 in the xz plane facing +y; Quad 1×1 in the xy plane facing −z (towards a default camera).
/// </summary>
public enum PrimitiveMesh
{
    Box,
    Sphere,
    Capsule,
    Cylinder,
    Plane,
    Quad,
}
