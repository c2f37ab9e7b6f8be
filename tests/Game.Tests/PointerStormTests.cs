using Bench.Probes;

namespace Game.Tests;

/// <summary>Random and odd pointer events (off the screen, huge, not finite) never break the game or leave a level without end.</summary>
public sealed class PointerStormTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_storm_of_pointer_events_leaves_every_level_able_to_end(int seed)
    {
        var report = PointerStorm.Run(1500, seed);

        Assert.True(report.Clean, report.ToString());
        Assert.Equal(1500, report.Events);
        Assert.Equal(3, report.Levels);
        Assert.InRange(report.Refused, 1, 1500);
    }
}
