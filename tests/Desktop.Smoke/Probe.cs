namespace Desktop.Smoke;

/// <summary>A pixel of the screenshot (origin top-left) and a colour, channels 0..1, that must (or must not) be there.</summary>
public sealed record Probe(string Name, float X, float Y, float R, float G, float B, ProbeKind Kind);
