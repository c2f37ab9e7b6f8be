namespace Platform.UI;

/// <summary>How a <see cref="CanvasScaler"/> chooses its canvas's scale factor.</summary>
public enum ScaleMode
{
    /// <summary>A fixed factor: one canvas unit is <see cref="CanvasScaler.scaleFactor"/> pixels whatever the screen size.</summary>
    ConstantPixelSize,

    /// <summary>The canvas grows and shrinks with the screen relative to a reference resolution.</summary>
    ScaleWithScreenSize,

    /// <summary>A canvas unit keeps a fixed physical size, from the screen's dots per inch.</summary>
    ConstantPhysicalSize,
}
