using Platform.Rendering;
using Platform.UI;

namespace Platform.Gui;

/// <summary>
/// How one kind of immediate-mode GUI control looks and takes space: font, text colour and alignment,
/// background, and the margin (space kept around the control by the automatic layout), padding
/// (space between the control's edge and its content), border (the outline drawn inside the edge)
/// and overflow (how far the background is drawn beyond the rectangle), all in GUI pixels.
/// </summary>
public sealed class GuiStyle
{
    /// <summary>Font size in pixels.</summary>
    public int fontSize = 16;

    public RectOffset margin;

    public RectOffset padding;

    public RectOffset border;

    public RectOffset overflow;

    /// <summary>Colour of the text.</summary>
    public Color textColor = Color.White;

    /// <summary>Fill behind the content; clear draws none.</summary>
    public Color background = Color.Clear;

    /// <summary>Colour of the border outline.</summary>
    public Color borderColor = Color.Clear;

    /// <summary>Where the text sits inside the padding.</summary>
    public TextAnchor alignment = TextAnchor.UpperLeft;

    /// <summary>Breaks text at the right edge of the content area.</summary>
    public bool wordWrap;

    /// <summary>Draws the text bold.</summary>
    public bool bold;

    public GuiStyle()
    {
    }

    /// <summary>A copy of <paramref name="other"/> that can be changed without changing it.</summary>
    public GuiStyle(GuiStyle other)
    {
        ArgumentNullException.ThrowIfNull(other);
        fontSize = other.fontSize;
        margin = other.margin;
        padding = other.padding;
        border = other.border;
        overflow = other.overflow;
        textColor = other.textColor;
        background = other.background;
        borderColor = other.borderColor;
        alignment = other.alignment;
        wordWrap = other.wordWrap;
        bold = other.bold;
    }
}
