namespace Desktop.Smoke;

/// <summary>What the smoke program tells the test about its screenshot: the window size and the probes.</summary>
public sealed record ProbeReport(int Width, int Height, IReadOnlyList<Probe> Probes);
