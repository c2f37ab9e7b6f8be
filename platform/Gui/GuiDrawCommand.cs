using Platform.Rendering;
using Platform.UI;

namespace Platform.Gui;

/// <summary>
/// One thing the repaint pass asked to draw, in GUI coordinates: pixels from the screen's top-left
/// corner with y going down, <see cref="Rect"/>'s X and Y being the rectangle's top-left corner.
/// </summary>
public readonly struct GuiDrawCommand
{
    internal GuiDrawCommand(GuiDrawKind kind, Rect rect, string? text, GuiStyle style, Color color, GuiTexture? texture, bool active)
    {
        Kind = kind;
        Rect = rect;
        Text = text;
        Style = style;
        Color = color;
        Texture = texture;
        Active = active;
    }

    public GuiDrawKind Kind { get; }

    /// <summary>Where to draw, top-left origin, y down.</summary>
    public Rect Rect { get; }

    /// <summary>The text to draw, or null.</summary>
    public string? Text { get; }

    public GuiStyle Style { get; }

    /// <summary>The GUI tint in force when the control was recorded; multiplies every colour drawn.</summary>
    public Color Color { get; }

    /// <summary>The picture of a texture command, or null.</summary>
    public GuiTexture? Texture { get; }

    /// <summary>True for a button held down by the pointer.</summary>
    public bool Active { get; }
}
