namespace Platform.UI;

/// <summary>A rectangle filled with a picture or, without one, with its colour.</summary>
public class Image : Graphic
{
    /// <summary>Name of the picture to draw, or null for a plain coloured rectangle.</summary>
    public string? spriteName;
}
