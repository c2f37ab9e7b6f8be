/*
 * Checks the haptics service that records impulses instead of playing them. Each impulse is
 * counted by kind, listed with the frame it happened in, and announced through an event. The frame
 * comes from the clock passed in, or from the current engine when none is given.
 */
using Platform.Services;
using Platform.Tests.Core;

namespace Platform.Tests.Services;

public sealed class HapticsTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData("", 0, 0)]
    [InlineData("L", 1, 0)]
    [InlineData("LML", 2, 1)]
    [InlineData("MMMM", 0, 4)]
    public void Impulses_are_counted_per_kind_and_listed_with_their_frame(string sequence, int light, int medium)
    {
        var haptics = new RecordingHaptics(_f.Engine.Clock);
        var heard = new List<HapticImpulse>();
        haptics.Impulse += heard.Add;
        var expected = new List<HapticImpulse>();

        foreach (var c in sequence)
        {
            // Running a frame before each impulse gives every one its own frame number, so "LML"
            // is recorded at frames 1, 2 and 3.
            _f.Frame();
            var frame = _f.Engine.Clock.FrameCount;
            if (c == 'L')
            {
                haptics.LightImpact();
                expected.Add(new HapticImpulse(HapticKind.Light, frame));
            }
            else
            {
                haptics.MediumImpact();
                expected.Add(new HapticImpulse(HapticKind.Medium, frame));
            }
        }

        Assert.Equal(light, haptics.LightCount);
        Assert.Equal(medium, haptics.MediumCount);
        Assert.Equal(expected, haptics.Impulses);
        // The handler must hear the same impulses in the same order as the list holds them.
        Assert.Equal(expected, heard);

        haptics.Clear();
        // Clear resets the counters as well as the list.
        Assert.Equal(0, haptics.LightCount + haptics.MediumCount);
        Assert.Empty(haptics.Impulses);
    }

    [Fact]
    public void Without_a_clock_the_frame_comes_from_this_threads_engine()
    {
        _f.Frames(3);
        var haptics = new RecordingHaptics();

        haptics.MediumImpact();

        // Three frames have run in the fixture's engine, so its clock supplies frame 3.
        Assert.Equal(new HapticImpulse(HapticKind.Medium, 3), Assert.Single(haptics.Impulses));
    }
}
