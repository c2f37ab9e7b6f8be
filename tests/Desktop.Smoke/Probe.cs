namespace Desktop.Smoke;

/// <summary>
/// A pixel of the screenshot (origin top-left) and the colour that should be there, channels 0..1. A lit probe
/// is shaded by the light, so only its hue is known; an unlit one must match closely.
/// </summary>
public sealed record Probe(string Name, float X, float Y, float R, float G, float B, bool Lit);
