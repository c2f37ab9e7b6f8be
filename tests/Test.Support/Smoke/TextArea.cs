namespace Desktop.Smoke;

/// <summary>A label's rectangle in the screenshot (origin top-left, pixels) and the colour its glyphs are drawn in.</summary>
public sealed record TextArea(string Text, float X, float Y, float Width, float Height, float R, float G, float B);
