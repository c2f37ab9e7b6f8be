using Platform.UI;

namespace Platform.Desktop.Fonts;

/// <summary>The laid-out glyphs of one label, rebuilt only when its text, size, rectangle or settings change.</summary>
internal sealed class LabelTextCache
{
    private int _runsVersion = -1;
    private float _fontSize;
    private float _width;
    private float _height;
    private TextAnchor _alignment;
    private bool _wrap;
    private bool _bold;

    public TextLayout Layout { get; } = new();

    /// <summary>Brings the layout up to date for <paramref name="label"/> drawn at <paramref name="fontSize"/> pixels in a <paramref name="width"/> × <paramref name="height"/> rectangle.</summary>
    public void Update(TextLabel label, float fontSize, float width, float height, IGlyphMetrics metrics)
    {
        var runs = label.Runs;
        if (label.RunsVersion == _runsVersion && fontSize == _fontSize && width == _width && height == _height
            && label.alignment == _alignment && label.wrap == _wrap && label.bold == _bold)
        {
            return;
        }

        _runsVersion = label.RunsVersion;
        _fontSize = fontSize;
        _width = width;
        _height = height;
        _alignment = label.alignment;
        _wrap = label.wrap;
        _bold = label.bold;
        Layout.Build(runs, fontSize, width, height, label.wrap, label.alignment, label.bold, metrics);
    }
}
