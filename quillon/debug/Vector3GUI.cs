using System.Globalization;
using System.Numerics;
using Platform.Gui;

namespace Quillon;

/// <summary>An inspector entry for a 3D vector, shown as X:1.5 Y:-2 Z:0 on every device (point as separator, up to 7 significant digits).</summary>
public class Vector3GUI : GenericGUI<Vector3>
{
    public Vector3GUI(string label, GetUpdatedValue getValueEvent, GuiLayoutOption[] guiLayoutOptions, GUIStyleSettings skinSettings)
        : base(label, getValueEvent, guiLayoutOptions, skinSettings)
    {
    }

    protected override string GetValue()
    {
        var v = GETValueEvent();
        return string.Create(CultureInfo.InvariantCulture, $"X:{v.X:G7} Y:{v.Y:G7} Z:{v.Z:G7}");
    }
}
