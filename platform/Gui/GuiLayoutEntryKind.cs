namespace Platform.Gui;

/// <summary>What one recorded step of the automatic layout is.</summary>
internal enum GuiLayoutEntryKind
{
    Cell,
    Space,
    BeginHorizontal,
    BeginVertical,
    End,
}
