namespace Platform.UI;

/// <summary>
/// Text drawn in its rectangle in the element's colour. The text may mark bold stretches with
/// <c>&lt;b&gt;…&lt;/b&gt;</c> (see <see cref="RichText"/>); <see cref="bold"/> makes all of it bold.
/// Labels let the pointer through unless <see cref="Graphic.raycastTarget"/> is turned on.
/// </summary>
public class TextLabel : Graphic
{
    /// <summary>The text, markup included.</summary>
    public string text = string.Empty;

    /// <summary>Size of the font in canvas units (multiplied by the canvas scale for pixels).</summary>
    public int fontSize = 14;

    /// <summary>Where the lines sit in the rectangle.</summary>
    public TextAnchor alignment = TextAnchor.UpperLeft;

    /// <summary>Breaks lines at the rectangle's right edge; without it only line feeds break lines.</summary>
    public bool wrap = true;

    /// <summary>Draws every run in the bold weight.</summary>
    public bool bold;

    private readonly List<TextRun> _runs = new(2);
    private string? _parsed;

    public TextLabel() => raycastTarget = false;

    /// <summary>The same value as <see cref="text"/>; null is stored as empty text.</summary>
    public string Text
    {
        get => text;
        set => text = value ?? string.Empty;
    }

    /// <summary>
    /// The text split into runs by its bold markup, re-read only after the text changed. The runs
    /// carry the markup's weight only; <see cref="bold"/> is applied when the label is drawn.
    /// </summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            var current = text ?? string.Empty;
            if (!ReferenceEquals(current, _parsed))
            {
                if (_parsed is null || !string.Equals(current, _parsed, StringComparison.Ordinal))
                {
                    RichText.Parse(current, _runs);
                    RunsVersion++;
                }

                _parsed = current;
            }

            return _runs;
        }
    }

    /// <summary>Goes up each time <see cref="Runs"/> is read after a change of the text, so a drawing cache knows to rebuild.</summary>
    public int RunsVersion { get; private set; }
}
