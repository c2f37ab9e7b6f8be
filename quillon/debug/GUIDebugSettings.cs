namespace Quillon;

/// <summary>
/// The inspector's settings, loaded from the resource "GUIDebugSettings": the size of a row's cells
/// and their text style. A new instance holds the defaults used when that resource is missing.
/// </summary>
[Serializable]
public class GUIDebugSettings
{
    /// <summary>Height of each cell (label or value), in GUI pixels.</summary>
    public float guiItemHeight = 72f;

    /// <summary>Width of each cell, in GUI pixels.</summary>
    public float guiItemWidth = 144f;

    /// <summary>Text style of every cell.</summary>
    public GUIStyleSettings guiStyle = new();
}
