namespace Platform.Gui;

/// <summary>The GUI pass being run: the behaviours' GUI steps run once for each, every frame.</summary>
public enum GuiEventType
{
    /// <summary>No pass is running; GUI calls do nothing.</summary>
    None,

    /// <summary>The controls say how much room they need; nothing is drawn and no control is clicked.</summary>
    Layout,

    /// <summary>The controls get their rectangles, record what to draw and report clicks.</summary>
    Repaint,
}
