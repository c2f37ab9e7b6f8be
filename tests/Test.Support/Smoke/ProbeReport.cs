namespace Desktop.Smoke;

/// <summary>
/// What the smoke program tells the test about its screenshot: the window size, the probes, the label's
/// rectangle and pairs of probes of which the first must be the darker.
/// </summary>
public sealed record ProbeReport(int Width, int Height, IReadOnlyList<Probe> Probes, TextArea Label, IReadOnlyList<Contrast> Contrasts);
