using System.Numerics;
using Platform.UI;

namespace Platform.Gui;

/// <summary>One control, space or group recorded by the layout pass, and where the layout put it.</summary>
internal struct GuiLayoutEntry
{
    public GuiLayoutEntryKind Kind;

    /// <summary>For a cell its rectangle's size; for a space its length; for a group the room its content takes.</summary>
    public Vector2 Size;

    /// <summary>Fixed sizes from layout options, NaN when free.</summary>
    public float FixedWidth;

    public float FixedHeight;

    public RectOffset Margin;

    /// <summary>For a space: whether it lies in a horizontal group.</summary>
    public bool Horizontal;

    /// <summary>The room taken in the parent group: the size plus margins.</summary>
    public Vector2 Outer;

    /// <summary>The rectangle the layout gave it (GUI coordinates).</summary>
    public Rect Rect;
}
