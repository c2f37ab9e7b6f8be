using Platform.Rendering;
using Platform.UI;

namespace Platform.Gui;

/// <summary>The styles the GUI controls use when they are given none.</summary>
public sealed class GuiSkin
{
    /// <summary>Plain text.</summary>
    public GuiStyle label = new()
    {
        margin = new RectOffset(4, 4, 2, 2),
        padding = new RectOffset(2, 2, 1, 1),
        textColor = new Color(0.92f, 0.92f, 0.92f),
    };

    /// <summary>Pressable controls.</summary>
    public GuiStyle button = new()
    {
        margin = new RectOffset(4, 4, 2, 2),
        padding = new RectOffset(8, 8, 4, 4),
        border = new RectOffset(1, 1, 1, 1),
        textColor = Color.White,
        background = new Color(0.26f, 0.28f, 0.32f, 0.92f),
        borderColor = new Color(0.55f, 0.58f, 0.64f),
        alignment = TextAnchor.MiddleCenter,
    };

    /// <summary>Framed panels behind other controls.</summary>
    public GuiStyle box = new()
    {
        margin = new RectOffset(4, 4, 4, 4),
        padding = new RectOffset(6, 6, 4, 4),
        border = new RectOffset(1, 1, 1, 1),
        textColor = Color.White,
        background = new Color(0f, 0f, 0f, 0.6f),
        borderColor = new Color(0.4f, 0.4f, 0.4f, 0.8f),
        alignment = TextAnchor.UpperCenter,
    };
}
