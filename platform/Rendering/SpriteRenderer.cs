using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// Draws a picture on a quad in the object's xy plane, facing −z, centred on the object. Its materials are
/// optional; without one the host draws with the "Sprite" shader.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    /// <summary>The picture's name, or null to draw a plain quad of <see cref="color"/>.</summary>
    public string? sprite;

    /// <summary>Tint multiplied into the picture.</summary>
    public Color color = Color.White;

    /// <summary>Mirrors the picture left to right.</summary>
    public bool flipX;

    /// <summary>Mirrors the picture top to bottom.</summary>
    public bool flipY;

    /// <summary>The quad's width and height in local units, before the transform's scale.</summary>
    public Vector2 size = Vector2.One;

    /// <summary>Sprites with a higher order are drawn over those with a lower one.</summary>
    public int sortingOrder;
}
