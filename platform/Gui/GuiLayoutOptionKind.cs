namespace Platform.Gui;

/// <summary>Which size a <see cref="GuiLayoutOption"/> fixes.</summary>
internal enum GuiLayoutOptionKind
{
    Width,
    Height,
}
