using System.Globalization;
using Platform.Gui;

namespace Quillon;

/// <summary>
/// An inspector entry for a value of type T: a row of two cells, the label and the value's text,
/// asked from the callback each time the row is drawn. The generic text is the value's own text form
/// (a float in the general format with up to 7 significant digits, in the current culture); a null
/// value shows as empty text.
/// </summary>
public class GenericGUI<T> : IGUI
{
    protected readonly string label;
    protected readonly GuiLayoutOption[] guiLayoutOptions;
    protected readonly GUIStyleSettings skinSettings;
    protected readonly GetUpdatedValue GETValueEvent;

    public GenericGUI(string label, GetUpdatedValue getValueEvent, GuiLayoutOption[] guiLayoutOptions, GUIStyleSettings skinSettings)
    {
        this.label = label;
        GETValueEvent = getValueEvent;
        this.guiLayoutOptions = guiLayoutOptions;
        this.skinSettings = skinSettings;
    }

    /// <summary>Yields the entry's current value.</summary>
    public delegate T GetUpdatedValue();

    /// <summary>Draws the label and the value in a horizontal group, in a fresh copy of the skin's label style.</summary>
    public virtual void DrawRow()
    {
        GuiLayout.BeginHorizontal();
        var style = new GuiStyle(Gui.Skin.label)
        {
            fontSize = skinSettings.fontSize,
            margin = skinSettings.margin,
            border = skinSettings.border,
            overflow = skinSettings.overflow,
            padding = skinSettings.padding,
        };
        GuiLayout.Label(label, style, guiLayoutOptions);
        GuiLayout.Label(GetValue(), style, guiLayoutOptions);
        GuiLayout.EndHorizontal();
    }

    /// <summary>The value's text, from one call of the callback.</summary>
    protected virtual string GetValue() => GETValueEvent() switch
    {
        null => string.Empty,
        float number => number.ToString("G7", CultureInfo.CurrentCulture),
        var value => value.ToString() ?? string.Empty,
    };
}
