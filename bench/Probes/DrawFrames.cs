using System.Diagnostics;
using System.Runtime.InteropServices;
using Bench.Drawing;

namespace Bench.Probes;

/// <summary>
/// Frames of the drawing benchmark's scene timed one by one, each waited for until the driver has finished it:
/// the median and mean of the renderer's frame, still and moving, and of the plain loop, and the processor time a
/// frame took on all of the process's threads (the driver's rasteriser threads too). Quicker to run than the
/// benchmark, to compare two builds in the same minutes. It can save the renderer's frame first, to compare the
/// pictures of two builds. Frames are multisampled as the game's window does it (off the screen where it can be);
/// <c>windowMultisample</c> asks the window for multisampling of its own instead, as the game did before.
/// </summary>
public static class DrawFrames
{
    private const uint WindowSamples = 0x80A9;

    public static string Run(int ragdolls, int frames, bool withPlain, string? screenshot = null, bool windowMultisample = false)
    {
        var bench = new DrawingBenchmark { Ragdolls = ragdolls, WindowMultisample = windowMultisample };
        bench.Setup();
        try
        {
            if (screenshot is not null)
            {
                bench.SaveRendererFrame(screenshot);
            }

            // The window's own samples a pixel, as GL reports them: a display may open no multisampled window though asked.
            GlGetIntegerv(WindowSamples, out var samples);
            var multisampling = bench.OffScreen ? "multisampled off the screen" : "window asked for multisampling";
            var lines = new List<string> { $"{ragdolls} ragdolls, {frames} frames each, {multisampling}, window's samples {samples}" };
            lines.Add(Time("renderer", bench.Renderer, frames));
            lines.Add(Time("renderer, bodies moving", bench.RendererMoving, frames));
            if (withPlain)
            {
                lines.Add(Time("plain loop", bench.Plain, frames));
            }

            return string.Join(Environment.NewLine, lines);
        }
        finally
        {
            bench.Cleanup();
        }
    }

    private static string Time(string name, Action frame, int frames)
    {
        for (var i = 0; i < 10; i++)
        {
            frame();
        }

        GlFinish();
        var times = new double[frames];
        using var process = Process.GetCurrentProcess();
        var processorBefore = process.TotalProcessorTime;
        for (var i = 0; i < frames; i++)
        {
            var started = Stopwatch.GetTimestamp();
            frame();
            GlFinish();
            times[i] = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        }

        process.Refresh();
        var processor = (process.TotalProcessorTime - processorBefore).TotalMilliseconds / frames;
        Array.Sort(times);
        return $"  {name,-24} median {times[frames / 2],6:F2} ms   mean {times.Average(),6:F2} ms   processor time {processor,6:F2} ms";
    }

    [DllImport("libGL.so.1", EntryPoint = "glFinish")]
    private static extern void GlFinish();

    [DllImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static extern void GlGetIntegerv(uint name, out int value);
}
