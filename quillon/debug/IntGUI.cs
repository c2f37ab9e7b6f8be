using Platform.Gui;

namespace Quillon;

/// <summary>An inspector entry for a whole number, in the current culture.</summary>
public class IntGUI : GenericGUI<int>
{
    public IntGUI(string label, GetUpdatedValue getValueEvent, GuiLayoutOption[] guiLayoutOptions, GUIStyleSettings skinSettings)
        : base(label, getValueEvent, guiLayoutOptions, skinSettings)
    {
    }
}
