namespace Platform.Gui;

/// <summary>What a <see cref="GuiDrawCommand"/> draws.</summary>
public enum GuiDrawKind
{
    /// <summary>A framed panel with optional text.</summary>
    Box,

    /// <summary>Text, with the style's background if it has one.</summary>
    Label,

    /// <summary>A pressable frame with optional text.</summary>
    Button,

    /// <summary>A picture stretched over the rectangle.</summary>
    Texture,
}
