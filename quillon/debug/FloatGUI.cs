using Platform.Gui;

namespace Quillon;

/// <summary>An inspector entry for a float, in the general format of the current culture (up to 7 significant digits).</summary>
public class FloatGUI : GenericGUI<float>
{
    public FloatGUI(string label, GetUpdatedValue getValueEvent, GuiLayoutOption[] guiLayoutOptions, GUIStyleSettings skinSettings)
        : base(label, getValueEvent, guiLayoutOptions, skinSettings)
    {
    }
}
