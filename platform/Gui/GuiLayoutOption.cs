namespace Platform.Gui;

/// <summary>A fixed size for one control or group of the automatic layout; made by <see cref="GuiLayout.Width"/> and <see cref="GuiLayout.Height"/>.</summary>
public readonly struct GuiLayoutOption
{
    internal GuiLayoutOption(GuiLayoutOptionKind kind, float value)
    {
        Kind = kind;
        Value = value;
    }

    internal GuiLayoutOptionKind Kind { get; }

    /// <summary>The size in GUI pixels.</summary>
    public float Value { get; }
}
