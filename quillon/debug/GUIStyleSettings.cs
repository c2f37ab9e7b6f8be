using Platform.Gui;

namespace Quillon;

/// <summary>The text style of the inspector's cells: font size and the four offsets of the cell style, in GUI pixels.</summary>
[Serializable]
public class GUIStyleSettings
{
    /// <summary>Font size of the cell text.</summary>
    public int fontSize = 24;

    /// <summary>Border of the cell style.</summary>
    public RectOffset border;

    /// <summary>Space between the cell's edge and its text.</summary>
    public RectOffset padding;

    /// <summary>Space kept around the cell.</summary>
    public RectOffset margin;

    /// <summary>How far the cell's background reaches beyond its rectangle.</summary>
    public RectOffset overflow;
}
