namespace Platform.UI;

/// <summary>A stretch of text drawn in one weight, with its markup removed.</summary>
public readonly struct TextRun : IEquatable<TextRun>
{
    public TextRun(string text, bool bold)
    {
        Text = text;
        Bold = bold;
    }

    /// <summary>The characters to draw; never null.</summary>
    public string Text { get; }

    /// <summary>True when the run lies inside bold markup.</summary>
    public bool Bold { get; }

    public bool Equals(TextRun other) => Bold == other.Bold && string.Equals(Text, other.Text, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is TextRun other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Text, Bold);

    public static bool operator ==(TextRun left, TextRun right) => left.Equals(right);

    public static bool operator !=(TextRun left, TextRun right) => !left.Equals(right);

    public override string ToString() => Bold ? $"<b>{Text}</b>" : Text;
}
