namespace Desktop.Smoke;

/// <summary>Two probes of the same surface, the first of which must come out darker (a shadow falls on it).</summary>
public sealed record Contrast(string Name, Probe Darker, Probe Lighter);
