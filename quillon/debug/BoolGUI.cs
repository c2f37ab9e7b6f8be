using Platform.Gui;

namespace Quillon;

/// <summary>An inspector entry for a true-or-false value, shown as True or False.</summary>
public class BoolGUI : GenericGUI<bool>
{
    public BoolGUI(string label, GetUpdatedValue getValueEvent, GuiLayoutOption[] guiLayoutOptions, GUIStyleSettings skinSettings)
        : base(label, getValueEvent, guiLayoutOptions, skinSettings)
    {
    }
}
