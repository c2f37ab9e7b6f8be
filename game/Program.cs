// Entry point of the game. Until the window host lands, this runs the game scene headless for a
// few seconds and reports that it did.
using Platform.Hosting;

var host = new HeadlessHost();
host.RunSeconds(2f);
Console.WriteLine($"Ran {host.Engine.Clock.FrameCount} frames headless (no window yet).");
host.Dispose();
