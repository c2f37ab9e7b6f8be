namespace Desktop.Smoke;

/// <summary>
/// A pixel of the screenshot (origin top-left) and a colour, channels 0..1, that must (or must not) be there.
/// For a probe on a solid object, <see cref="Object"/> names it and <see cref="Hit"/> is what the camera's ray
/// through that pixel hit, so the object drawn at a pixel is the one a click there picks.
/// </summary>
public sealed record Probe(string Name, float X, float Y, float R, float G, float B, ProbeKind Kind, string? Object = null, string? Hit = null);
