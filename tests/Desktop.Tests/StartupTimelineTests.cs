/*
 * Checks the round trip between a StartupTimeline's written report and TryParse. Marks from two
 * threads must come back in order as Unix milliseconds, lines of any other tested shape are
 * refused, and a hand-written line gives known sums. Offsets in the line count from the process
 * start at its end.
 */
using Platform.Desktop;

namespace Desktop.Tests;

/// <summary>The start-up report line: what the game prints with --report-startup and the start-up probe reads back.</summary>
public sealed class StartupTimelineTests
{
    [Fact]
    public void The_report_reads_back_as_the_moments_in_order_on_the_clock_of_the_system()
    {
        var timeline = new StartupTimeline();
        var before = (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;
        timeline.Mark("main");
        Thread.Sleep(20);
        // Join ends this mark before the next one is made, so the expected order does not depend
        // on scheduling.
        var other = new Thread(() => timeline.Mark("scene"));
        other.Start();
        other.Join();
        timeline.Mark(StartupTimeline.Presented);
        var after = (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;

        Assert.True(StartupTimeline.TryParse(timeline.Report(), out var moments));

        Assert.Equal(["main", "scene", StartupTimeline.Presented], moments.ConvertAll(m => m.Name));

        // Written to a tenth of a millisecond, each moment falls between the clock reads around the marks.
        foreach (var (name, unixMs) in moments)
        {
            Assert.InRange(unixMs, before - 0.2, after + 0.2);
        }

        // The lower bound is the 20 ms sleep less 0.2 ms for the rounding of the written figures.
        Assert.InRange(moments[1].UnixMs - moments[0].UnixMs, 19.8, after - before + 0.2);
        Assert.True(moments[2].UnixMs >= moments[1].UnixMs);
    }

    [Theory]
    [InlineData("")]
    [InlineData("[info] User-interface font: DejaVuSans.ttf.")]
    [InlineData("startup: main 41.0, presented 312.5 ms")]
    [InlineData("startup: main 41.0, presented 312.5 ms; process start now Unix ms")]
    [InlineData("startup: main forty, presented 312.5 ms; process start 1766500000123.4 Unix ms")]
    [InlineData("startup: ms; process start 1766500000123.4 Unix ms")]
    public void Any_other_line_is_not_a_report(string line)
    {
        Assert.False(StartupTimeline.TryParse(line, out _));
    }

    [Fact]
    public void A_written_line_is_read_with_its_own_start()
    {
        Assert.True(StartupTimeline.TryParse("startup: main 41.0, window 200.5, presented 312.5 ms; process start 1766500000000.0 Unix ms", out var moments));

        // Start plus offset: 1766500000000.0 + 200.5 gives 1766500000200.5, which a double holds
        // exactly.
        Assert.Equal([("main", 1766500000041.0), ("window", 1766500000200.5), ("presented", 1766500000312.5)], moments);
    }
}
