using Platform.Scene;

namespace Platform.Tests.Gui;

/// <summary>A behaviour whose GUI step runs whatever the test gives it.</summary>
public sealed class GuiProbe : Behaviour
{
    public Action? Body { get; set; }

    protected internal override void OnGui() => Body?.Invoke();
}
