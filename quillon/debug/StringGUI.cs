using Platform.Gui;

namespace Quillon;

/// <summary>An inspector entry for a text value.</summary>
public class StringGUI : GenericGUI<string>
{
    public StringGUI(string label, GetUpdatedValue getValueEvent, GuiLayoutOption[] guiLayoutOptions, GUIStyleSettings skinSettings)
        : base(label, getValueEvent, guiLayoutOptions, skinSettings)
    {
    }
}
