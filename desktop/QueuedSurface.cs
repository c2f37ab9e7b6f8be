using System.Numerics;
using Raylib_cs;
using Color = Platform.Rendering.Color;

namespace Platform.Desktop;

/// <summary>One mesh to draw this frame with everything its draw call needs, kept by value in the draw list.</summary>
internal struct QueuedSurface
{
    public Mesh Mesh;
    public Matrix4x4 Model;
    public Color Color;
    public Vector3 Emission;

    /// <summary>1 for lit surfaces, 0 for flat ones.</summary>
    public float Lighting;
    public Texture2D Texture;

    /// <summary>Drawn from both sides (sprites, mirrored ones too).</summary>
    public bool DoubleSided;
    public int SortingOrder;

    /// <summary>Distance in front of the camera along its view direction; see-through surfaces are drawn far to near.</summary>
    public float Depth;
}
