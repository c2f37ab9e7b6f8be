/*
 * Warms up an engine that has a frame rate readout and a closed inspector with one value, then
 * requires that 100 further frames allocate no bytes on the test's thread.
 */
using Platform.Gui;
using Platform.Resources;
using Platform.Scene;
using Platform.UI;

namespace Quillon.Tests.Debug;

public sealed class DebugAllocationTests : IDisposable
{
    private readonly EngineFixture _f = new(800, 600);

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_steady_frame_rate_readout_and_a_closed_inspector_allocate_nothing_per_frame()
    {
        _f.Engine.Resources = new ResourceStore(Path.Combine(_f.Folder, "no-resources"));
        GuiSystem.Of(_f.Engine);
        var label = new SceneObject("Readout").AddComponent<TextLabel>();
        new SceneObject("FPS").AddComponent<FPSCounter>().With("fpsText", label);
        GUIDebugger.Instance.AddFloat("scale", () => _f.Engine.Clock.TimeScale, out _);
        // Lets the readout settle and one-time allocations happen first; otherwise they would
        // count against the steady frames.
        _f.Frames(300);

        var before = GC.GetAllocatedBytesForCurrentThread();
        _f.Frames(100);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("MS: 16.7\nFPS:  60", label.text);
    }
}
