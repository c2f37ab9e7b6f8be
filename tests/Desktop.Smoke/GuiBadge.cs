using Platform;
using Platform.Gui;
using Platform.Scene;
using Platform.UI;

namespace Desktop.Smoke;

/// <summary>An immediate-mode GUI box in the bottom-left corner, so the picture shows that the window draws the GUI.</summary>
public sealed class GuiBadge : Behaviour
{
    /// <summary>The box, in GUI coordinates (top-left origin, y down), for a screen <paramref name="height"/> pixels high.</summary>
    public static Rect Area(float height) => new(16f, height - 96f, 80f, 80f);

    private readonly GuiStyle _style = new() { background = SmokeScene.GuiColor };

    protected override void OnGui() => Gui.Box(Area(Platform.Engine.Current.Screen.Height), null, _style);
}
